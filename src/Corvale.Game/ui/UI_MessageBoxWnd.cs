using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>The message box overlay: one box above every window, filled by <see cref="UIMessageMgr.ShowMessageBox(MsgBoxType, string, string, Action?, Action?)"/>.</summary>
public sealed partial class UI_MessageBoxWnd : MessageBoxOverlay, ILayoutBound
{
    public MsgBoxType currentBoxType => (MsgBoxType)CurrentBoxKind;

    protected override int ShowEventId => ShowMessageBoxEventArgs.EventId;

    protected override int HideEventId => HideMessageBoxEventArgs.EventId;

    protected override (int Kind, string Tips, string Content, Action? Ok, Action? Cancel) Read(GameEventArgs e)
    {
        var a = (ShowMessageBoxEventArgs)e;
        return ((int)a.BoxType, a.Tips, a.Content, a.OK, a.Cancel);
    }
}
