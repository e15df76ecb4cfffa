/*
 * Opens a help window whose text is chosen by the help type, which CreateWnd hands to OnShowWnd
 * through the window data.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>A help text by help type, from the help table, scaled open.</summary>
[UIWindow(UIFlag.ui_help)]
public sealed partial class UI_HelpWnd : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UiLabel? labContent { get; private set; }
    [Link] public TweenScale? ts { get; private set; }
    public HelpType type;

    public static void CreateWnd(HelpType type)
    {
        // None opens no window.
        if (type != HelpType.None)
        {
            UIManager.ShowUISync(UIFlag.ui_help, type);
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Data of another kind, or none, falls back to None instead of throwing. If the table has
        // no row for the type, the label keeps its text.
        type = wndData.exData is HelpType t ? t : HelpType.None;
        if (Config_t_help.Instance?.GetConfig(type) is { } row && labContent is not null)
        {
            labContent.Text = row.f_text;
        }

        ts?.PlayForward();
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnClose, Close);

    public override SceneObject? BackButton => btnClose;

    /// <summary>
    /// Has to name the same flag as the class's UIWindow attribute and CreateWnd.
    /// </summary>
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_help;
}
