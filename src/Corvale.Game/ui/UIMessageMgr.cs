/*
 * Turns static calls into pooled event objects and hands them to the event module, so callers need
 * no reference to a window. The shorter overloads fill in an empty tip or a null callback and
 * funnel into one full method for ordinary boxes and one for system boxes. Those two end in Queue,
 * while tips, masks, loading and the hide calls end in Now. The class keeps no state of its own.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>
/// The one way to ask for tips, boxes, the wait mask and the loading screen. Each call only fires an event, so it
/// works before any overlay exists (an event nobody listens to is dropped). Boxes are queued for the next frame;
/// everything else acts inside the call.
/// </summary>
public static class UIMessageMgr
{
    /// <summary>
    /// Lookup key for Localization.Get, so changing it also changes which translation is found.
    /// </summary>
    public const string UnopenedKey = "功能未开放，敬请期待！";

    /// <summary>
    /// Read anew on each call because it may be null; Now and Queue then drop the event.
    /// </summary>
    private static IEventModule? Bus => AppInterface.EventModule;

    public static void ShowMessageTips(string content) => Now(ShowMessageTipsEventArgs.Create(content ?? ""));

    public static void ShowSystemUnopenedMsgTip() => ShowMessageTips(Localization.Get(UnopenedKey));

    public static void ShowMsgWait(bool isShow, bool hideImmediate) => Now(ShowMessageWaitEventArgs.Create(isShow, hideImmediate));

    public static void ShowMsgEmptyMask(bool isShow) => Now(ShowEmptyMaskEventArgs.Create(isShow));

    /// <summary>
    /// Full form that the other ordinary-box overloads reach. A null tip or content becomes an
    /// empty string, while null callbacks are passed on as they are.
    /// </summary>
    public static void ShowMessageBox(MsgBoxType type, string tip, string content, Action? ok, Action? cancel) =>
        Queue(ShowMessageBoxEventArgs.Create(type, tip ?? "", content ?? "", ok, cancel));

    public static void ShowMessageBox(MsgBoxType type, string content, Action? ok, Action? cancel) =>
        ShowMessageBox(type, "", content, ok, cancel);

    public static void ShowMessageBox(MsgBoxType type, string content, Action? ok) => ShowMessageBox(type, "", content, ok, null);

    /// <summary>
    /// Only the type of the third argument separates this from the overload with two actions, so a
    /// bare null there is ambiguous and does not compile.
    /// </summary>
    public static void ShowMessageBox(MsgBoxType type, string tip, string content, Action? ok) => ShowMessageBox(type, tip, content, ok, null);

    public static void ShowMessageBoxOnlyOK(string content, Action? ok) => ShowMessageBox(MsgBoxType.OK, "", content, ok, null);

    public static void ShowMessageBoxOKCancel(string content, Action? ok, Action? cancel) =>
        ShowMessageBox(MsgBoxType.OKAndCancel, "", content, ok, cancel);

    public static void ShowScrollMessageBox(string tip, string content) => ShowMessageBox(MsgBoxType.ScrollTip, tip, content, null, null);

    /// <summary>
    /// Acts at once while boxes wait in the queue, so a box requested earlier in the same frame is
    /// still shown after this call.
    /// </summary>
    public static void HideMessageBoxImmediate() => Now(HideMessageBoxEventArgs.Create());

    public static void ShowSystemMessageBox(SystemMsgBoxType type, string tip, string content, Action? ok, Action? cancel) =>
        Queue(ShowSystemMessageBoxEventArgs.Create(type, tip ?? "", content ?? "", ok, cancel));

    public static void ShowSystemMessageBox(SystemMsgBoxType type, string content, Action? ok, Action? cancel) =>
        ShowSystemMessageBox(type, "", content, ok, cancel);

    public static void ShowSystemMessageBox(SystemMsgBoxType type, string content, Action? ok) =>
        ShowSystemMessageBox(type, "", content, ok, null);

    public static void ShowSystemMessageBox(SystemMsgBoxType type, string tip, string content, Action? ok) =>
        ShowSystemMessageBox(type, tip, content, ok, null);

    public static void ShowSystemMessageBoxOnlyOK(string content, Action? ok) =>
        ShowSystemMessageBox(SystemMsgBoxType.OK, "", content, ok, null);

    public static void ShowSystemMessageBoxOKCancel(string content, Action? ok, Action? cancel) =>
        ShowSystemMessageBox(SystemMsgBoxType.OKAndCancel, "", content, ok, cancel);

    public static void ShowSystemScrollMessageBox(string tip, string content) =>
        ShowSystemMessageBox(SystemMsgBoxType.ScrollTip, tip, content, null, null);

    public static void HideSystemMessageBoxImmediate() => Now(HideSystemMessageBoxEventArgs.Create());

    public static void ShowLoadingWnd(float rate, bool bAutoClose) => Now(ShowLoadingEventArgs.Create(true, rate, bAutoClose, ""));

    public static void HideLoadingWnd() => Now(ShowLoadingEventArgs.Create(false, 0, false, ""));

    private static void Now(GameEventArgs e)
    {
        if (Bus is { } bus)
        {
            bus.FireNow(null, e);
        }
        else
        {
            // Without an event module nobody takes over the pooled object, so it goes back to the
            // pool here.
            ReferencePool.Release(e);
        }
    }

    private static void Queue(GameEventArgs e)
    {
        if (Bus is { } bus)
        {
            bus.Fire(null, e);
        }
        else
        {
            ReferencePool.Release(e);
        }
    }
}
