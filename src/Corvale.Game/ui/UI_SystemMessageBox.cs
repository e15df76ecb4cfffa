using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>The system box overlay: the same box as the message box on its own events, so both can be up at once.</summary>
public sealed partial class UI_SystemMessageBox : MessageBoxOverlay, ILayoutBound
{
    public SystemMsgBoxType currentBoxType => (SystemMsgBoxType)CurrentBoxKind;

    protected override int ShowEventId => ShowSystemMessageBoxEventArgs.EventId;

    protected override int HideEventId => HideSystemMessageBoxEventArgs.EventId;

    protected override (int Kind, string Tips, string Content, Action? Ok, Action? Cancel) Read(GameEventArgs e)
    {
        var a = (ShowSystemMessageBoxEventArgs)e;
        return ((int)a.BoxType, a.Tips, a.Content, a.OK, a.Cancel);
    }
}
