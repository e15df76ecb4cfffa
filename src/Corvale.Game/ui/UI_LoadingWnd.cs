/*
 * Shows, updates and hides the loading screen in answer to ShowLoadingEventArgs, from Awake until
 * OnDestroy. A show event makes OnLoading fetch the picture if the root was hidden, then set the
 * bar and the text. The bar's finish and a hide event both end in OnEnd, which does nothing while
 * autoClose is false.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// The loading screen: a background picture, a gliding bar and a line of text. With auto-close it hides itself
/// once the bar reaches 100 %.
/// </summary>
public sealed partial class UI_LoadingWnd : Behaviour, ILayoutBound
{
    public const string DefaultText = "Loading.....";

    [Link] public SceneObject? m_Root { get; private set; }
    [Link] public UI_ProgressBar? m_Bar { get; private set; }
    [Link] public UiTexture? m_TxBG { get; private set; }
    [Link] public UiLabel? m_lblTips { get; private set; }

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
            // OnEnd returns early without auto-close, so an explicit hide has to switch it on
            // first.
            autoClose = true;
            OnEnd();
            return;
        }

        if (m_Root is { ActiveSelf: false })
        {
            LoadBackground();
            m_Root.SetActive(true);
        }

        // Set before the bar moves, so a finish raised by the bar obeys this event's choice.
        autoClose = a.AutoClose;
        m_Bar?.SetPercent(a.Rate);
        if (m_lblTips is not null)
        {
            m_lblTips.Text = string.IsNullOrEmpty(a.Content) ? DefaultText : a.Content;
        }
    }

    /// <summary>
    /// An item whose load threw stays in curImageAsset, so nothing is retried until
    /// ReleaseBackground clears it.
    /// </summary>
    private void LoadBackground()
    {
        if (curImageAsset is not null)
        {
            return;
        }

        var item = new ImageAssetItem(UIDefined.Str_BGTxFolderName, UIDefined.Bg_Loading);
        // Stored before Load, so the callback's identity check passes even if it runs at once.
        curImageAsset = item;
        try
        {
            item.Load(() =>
            {
                // A picture that arrives after ReleaseBackground, or after a newer item took its
                // place, is ignored.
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

    /// <summary>
    /// Clearing curImageAsset lets the next show load the picture again.
    /// </summary>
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
