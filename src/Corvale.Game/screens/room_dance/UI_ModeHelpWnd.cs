using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The mode help: one button per note mode, each opening that mode's help page.</summary>
public sealed partial class UI_ModeHelpWnd : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnVOSHelp { get; private set; }
    [Link] public SceneObject? btnBubbleHelp { get; private set; }
    [Link] public SceneObject? btnQuellanHelp { get; private set; }
    [Link] public SceneObject? btnTrackHelp { get; private set; }

    /// <summary>Opens the window, from the wait room's or the training camp's help button.</summary>
    public static void Open() => UIManager.ShowUISync(UIFlag.ui_mode_help, UIFlag.ui_mode_help, UIFlag.none, false, null, UIFlag.none);

    /// <summary>What a mode button hands to the page: only the Track page carries the title sprite.</summary>
    public static HelpExData PageFor(DanceModeType mode) =>
        new() { helpMode = mode, type = mode == DanceModeType.Track ? EmojiType.TrackHelp : EmojiType.None };

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_mode_help;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnVOSHelp, () => UI_ModeHelpCellWnd.CreateWnd(PageFor(DanceModeType.VOS)));
        MessageBoxOverlay.Bind(btnBubbleHelp, () => UI_ModeHelpCellWnd.CreateWnd(PageFor(DanceModeType.Bubble)));
        MessageBoxOverlay.Bind(btnQuellanHelp, () => UI_ModeHelpCellWnd.CreateWnd(PageFor(DanceModeType.Quellan)));
        MessageBoxOverlay.Bind(btnTrackHelp, () => UI_ModeHelpCellWnd.CreateWnd(PageFor(DanceModeType.Track)));
    }
}
