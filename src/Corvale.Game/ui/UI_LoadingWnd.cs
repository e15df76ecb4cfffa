using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// The loading screen: a background picture, a gliding bar and a line of text. With auto-close it hides itself
/// once the bar reaches 100 %.
/// </summary>
public sealed class UI_LoadingWnd : Behaviour, ILayoutBound
{
    /// <summary>The fields a layout may set on this window.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_LoadingWnd>("UI_LoadingWnd")
            .Ref<SceneObject>("m_Root", c => c.m_Root, (c, v) => c.m_Root = v)
            .Ref<UI_ProgressBar>("m_Bar", c => c.m_Bar, (c, v) => c.m_Bar = v)
            .Ref<UiTexture>("m_TxBG", c => c.m_TxBG, (c, v) => c.m_TxBG = v)
            .Ref<UiLabel>("m_lblTips", c => c.m_lblTips, (c, v) => c.m_lblTips = v);

    public const string DefaultText = "Loading.....";

    public SceneObject? m_Root;
    public UI_ProgressBar? m_Bar;
    public UiTexture? m_TxBG;
    public UiLabel? m_lblTips;

    private ImageAssetItem? curImageAsset;
    private bool autoClose = true;

    public bool IsShowing => m_Root is { ActiveSelf: true };

    protected override void Awake()
    {
        m_Root?.SetActive(false);
        if (m_Bar is not null)
        {
            m_Bar.onFinish = OnEnd;
        }

        AppInterface.EventModule?.Subscribe(ShowLoadingEventArgs.EventId, OnLoading);
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(ShowLoadingEventArgs.EventId, OnLoading);
        ReleaseBackground();
    }

    private void OnLoading(object? sender, GameEventArgs e)
    {
        var a = (ShowLoadingEventArgs)e;
        if (!a.IsShow)
        {
            autoClose = true;
            OnEnd();
            return;
        }

        if (m_Root is { ActiveSelf: false })
        {
            LoadBackground();
            m_Root.SetActive(true);
        }

        autoClose = a.AutoClose;
        m_Bar?.SetPercent(a.Rate);
        if (m_lblTips is not null)
        {
            m_lblTips.Text = string.IsNullOrEmpty(a.Content) ? DefaultText : a.Content;
        }
    }

    private void LoadBackground()
    {
        if (curImageAsset is not null)
        {
            return;
        }

        var item = new ImageAssetItem(UIDefined.Str_BGTxFolderName, UIDefined.Bg_Loading);
        curImageAsset = item;
        try
        {
            item.Load(() =>
            {
                if (ReferenceEquals(curImageAsset, item) && m_TxBG is not null && item.TexObject is TextureAsset tex)
                {
                    m_TxBG.MainTexture = tex.TextureId;
                }
            });
        }
        catch (Exception ex)
        {
            // The screen works without its picture.
            Log.Warning("Loading background unavailable: " + ex.Message);
        }
    }

    private void OnEnd()
    {
        if (!autoClose)
        {
            return;
        }

        m_Bar?.ResetPercent();
        m_Root?.SetActive(false);
        ReleaseBackground();
    }

    private void ReleaseBackground()
    {
        curImageAsset?.Destroy();
        curImageAsset = null;
        if (m_TxBG is not null)
        {
            m_TxBG.MainTexture = 0;
        }
    }
}
