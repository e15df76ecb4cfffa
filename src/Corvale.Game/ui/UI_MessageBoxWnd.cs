using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>The message box overlay: one box above every window, filled by <see cref="UIMessageMgr.ShowMessageBox(MsgBoxType, string, string, Action?, Action?)"/>.</summary>
public sealed class UI_MessageBoxWnd : MessageBoxOverlay, ILayoutBound
{
    /// <summary>The fields a layout may set on this window.</summary>
    public static void BindLayout(LayoutRegistry r) => BindBox(r.Register<UI_MessageBoxWnd>("UI_MessageBoxWnd"));

    public MsgBoxType currentBoxType => (MsgBoxType)CurrentBoxKind;

    protected override int ShowEventId => ShowMessageBoxEventArgs.EventId;

    protected override int HideEventId => HideMessageBoxEventArgs.EventId;

    protected override (int Kind, string Tips, string Content, Action? Ok, Action? Cancel) Read(GameEventArgs e)
    {
        var a = (ShowMessageBoxEventArgs)e;
        return ((int)a.BoxType, a.Tips, a.Content, a.OK, a.Cancel);
    }
}
