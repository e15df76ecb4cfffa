using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>A help text by help type, from the help table, scaled open.</summary>
[UIWindow(UIFlag.ui_help)]
public sealed class UI_HelpWnd : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_HelpWnd>("UI_HelpWnd")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<UiLabel>("labContent", c => c.labContent, (c, v) => c.labContent = v)
            .Ref<TweenScale>("ts", c => c.ts, (c, v) => c.ts = v);

    public SceneObject? btnClose;
    public UiLabel? labContent;
    public TweenScale? ts;
    public HelpType type;

    public static void CreateWnd(HelpType type)
    {
        if (type != HelpType.None)
        {
            UIManager.ShowUISync(UIFlag.ui_help, type);
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        type = wndData.exData is HelpType t ? t : HelpType.None;
        if (Config_t_help.Instance?.GetConfig(type) is { } row && labContent is not null)
        {
            labContent.Text = row.f_text;
        }

        ts?.PlayForward();
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnClose, Close);

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_help;
}
