/*
 * Checks the message overlays (box, system box, tips, wait mask, loading bar) through the calls
 * game code makes on UIMessageMgr. Each test first loads the overlays it needs, then calls the
 * facade and reads the state of the overlay. Message boxes travel through the event queue, so they
 * appear only after Drain, while tips, the wait mask, the loading bar and the hide requests act
 * inside the call. Time passes only through Seconds, so the delays are checked from both sides of
 * their limits.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class MessageOverlayTests : UiTestScope
{
    private UI_MessageBoxWnd Box() => LoadOverlay("ui_message_box").GetComponent<UI_MessageBoxWnd>()!;

    private UI_SystemMessageBox SystemBox() => LoadOverlay("ui_system_message_box").GetComponent<UI_SystemMessageBox>()!;

    private UI_Message_TipsWnd Tips() => LoadOverlay("ui_message_tips").GetComponent<UI_Message_TipsWnd>()!;

    private UI_MsgWaitWnd Wait() => LoadOverlay("ui_message_wait").GetComponent<UI_MsgWaitWnd>()!;

    /// <summary>
    /// Takes the base type MessageBoxOverlay and reads the label as it stands, colour tags
    /// included.
    /// </summary>
    private static string Content(MessageBoxOverlay box) => box.m_Content!.Text;

    /// <summary>
    /// Pins the order callers can rely on: the box is requested first, yet it is the only one of
    /// the three not yet visible when the calls return. The queued event reaches it in Drain.
    /// </summary>
    [Fact]
    public void The_box_waits_for_the_next_frame_while_tips_and_the_wait_mask_act_inside_the_call()
    {
        var box = Box();
        var tips = Tips();
        var wait = Wait();

        UIMessageMgr.ShowMessageBoxOnlyOK("saved", null);
        UIMessageMgr.ShowMessageTips("hello");
        UIMessageMgr.ShowMsgWait(true, false);

        Assert.False(box.IsShowing);
        Assert.True(tips.IsShowing);
        Assert.Equal("hello", tips.m_Conent!.Text);
        Assert.Equal(1, wait.Count);

        Drain();
        Assert.True(box.IsShowing);
        // The box wraps its text in a white colour tag, and the title falls back to Notice because
        // this call passes none.
        Assert.Equal("[FFFFFF]saved[-]", Content(box));
        Assert.Equal("Notice", box.m_Tip!.Text);
        Assert.True(box.m_OnlyOKRoot!.ActiveSelf);
        Assert.False(box.m_OKAndCancelRoot!.ActiveSelf);
    }

    /// <summary>
    /// The two requests share one box, so the second replaces text, buttons and callbacks together.
    /// Closing an OKAndCancel box counts as cancel, so the list holds only c: neither a from the
    /// replaced box nor b from the OK button.
    /// </summary>
    [Fact]
    public void Of_two_boxes_in_one_frame_the_last_shows_and_the_first_callbacks_never_run()
    {
        var box = Box();
        var calls = new List<string>();
        UIMessageMgr.ShowMessageBox(MsgBoxType.OK, "A", () => calls.Add("a"));
        UIMessageMgr.ShowMessageBox(MsgBoxType.OKAndCancel, "B", () => calls.Add("b"), () => calls.Add("c"));
        Drain();

        Assert.Equal("[FFFFFF]B[-]", Content(box));
        Assert.True(box.m_OKAndCancelRoot!.ActiveSelf);
        box.OnClickClose();

        Assert.Equal(["c"], calls);
        Assert.False(box.IsShowing);
    }

    /// <summary>
    /// Closing means OK where there is no cancel choice (OK and None), cancel for OKAndCancel, and
    /// nothing for ScrollTip. Both callbacks are passed for each kind, so the kind alone decides.
    /// </summary>
    [Theory]
    [InlineData(MsgBoxType.OK, "ok")]
    [InlineData(MsgBoxType.OKAndCancel, "cancel")]
    [InlineData(MsgBoxType.None, "ok")]
    [InlineData(MsgBoxType.ScrollTip, "")]
    public void The_close_button_runs_what_the_kind_says(MsgBoxType kind, string expected)
    {
        var box = Box();
        var calls = new List<string>();
        UIMessageMgr.ShowMessageBox(kind, "title", "text", () => calls.Add("ok"), () => calls.Add("cancel"));
        Drain();

        box.OnClickClose();
        // The second click must add nothing: a callback runs at most once for each showing.
        box.OnClickClose();

        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, calls);
    }

    /// <summary>
    /// A scroll box uses its own label, without the colour wrapping, and leaves the normal content
    /// empty, so text from an earlier box cannot show behind it. Both button roots and the currency
    /// part stay off.
    /// </summary>
    [Fact]
    public void A_scroll_box_puts_the_plain_text_in_the_scroll_area_and_shows_no_buttons()
    {
        var box = Box();
        UIMessageMgr.ShowScrollMessageBox("Rules", "line [b]one[/b]");
        Drain();

        Assert.Equal("Rules", box.m_Tip!.Text);
        Assert.Equal("", Content(box));
        Assert.True(box.ScrollTip!.ActiveSelf);
        Assert.Equal("line [b]one[/b]", box.ScrollTipContent!.Text);
        Assert.False(box.m_OnlyOKRoot!.ActiveSelf);
        Assert.False(box.m_OKAndCancelRoot!.ActiveSelf);
        Assert.False(box.m_Currency!.ActiveSelf);
    }

    [Fact]
    public void Buttons_run_their_callbacks_and_a_hide_request_runs_none()
    {
        var box = Box();
        var calls = new List<string>();
        UIMessageMgr.ShowMessageBoxOKCancel("q", () => calls.Add("ok"), () => calls.Add("cancel"));
        Drain();
        // The click goes through the listener on the button object, so this also proves that the
        // box has bound its buttons.
        box.m_BtnOK!.GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal(["ok"], calls);

        // Showing the box again must replace the callbacks of the first round: only cancel2 may
        // join the list, not cancel.
        UIMessageMgr.ShowMessageBoxOKCancel("q", () => calls.Add("ok2"), () => calls.Add("cancel2"));
        Drain();
        box.m_BtnCancel!.GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal(["ok", "cancel2"], calls);

        UIMessageMgr.ShowMessageBoxOnlyOK("q", () => calls.Add("late"));
        Drain();
        UIMessageMgr.HideMessageBoxImmediate();
        Assert.False(box.IsShowing);
        // The hide dropped the pending callback as well as the window, so a late close click finds
        // nothing to run.
        box.OnClickClose();
        Assert.Equal(["ok", "cancel2"], calls);
    }

    /// <summary>
    /// Were the two boxes to listen to the same events, the second request would replace the first
    /// and one hide would close both. Here both are open after one Drain, and hiding the system box
    /// leaves the other alone.
    /// </summary>
    [Fact]
    public void The_system_box_is_a_separate_box_on_its_own_events()
    {
        var box = Box();
        var system = SystemBox();
        UIMessageMgr.ShowMessageBoxOnlyOK("one", null);
        UIMessageMgr.ShowSystemMessageBoxOKCancel("two", null, null);
        Drain();

        Assert.True(box.IsShowing);
        Assert.True(system.IsShowing);
        Assert.Equal(SystemMsgBoxType.OKAndCancel, system.currentBoxType);

        UIMessageMgr.HideSystemMessageBoxImmediate();
        Assert.True(box.IsShowing);
        Assert.False(system.IsShowing);
    }

    /// <summary>
    /// The scale-in takes 0.2 s and the stay 2 s, so the tip ends at about 2.2 s. The checks fall
    /// at 0.1 s (still growing), 2.15 s (full size, still shown) and 2.35 s (gone).
    /// </summary>
    [Fact]
    public void A_tip_stays_two_seconds_after_its_scale_in()
    {
        var tips = Tips();
        UIMessageMgr.ShowMessageTips("one");
        Seconds(0.1f);
        Assert.InRange(tips.m_BG!.Transform.LocalScale.Y, 0.01f, 0.99f);

        Seconds(2.05f);
        Assert.True(tips.IsShowing);
        Assert.Equal(1f, tips.m_BG.Transform.LocalScale.Y, 3);
        Seconds(0.2f);
        Assert.False(tips.IsShowing);
    }

    /// <summary>
    /// The second tip comes once during the stay of the first (1.0 s) and once just before its end
    /// (2.1 s). In both cases it must get its own full 2.2 s, counted from its own call.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.1f)]
    public void A_new_tip_is_not_hidden_early_by_the_timer_of_the_tip_before_it(float secondTipAt)
    {
        var tips = Tips();
        UIMessageMgr.ShowMessageTips("one");
        Seconds(secondTipAt);
        UIMessageMgr.ShowMessageTips("two");

        // The first tip's hide would have fallen at 2.2 s, inside the second tip's scale-in or stay.
        Seconds(0.2f + 1.95f);
        // This is 2.15 s after the second call, just short of its end; the next 0.2 s carry it
        // past.
        Assert.True(tips.IsShowing);
        Assert.Equal("two", tips.m_Conent!.Text);
        Assert.Equal(1f, tips.m_BG!.Transform.LocalScale.Y, 3);

        Seconds(0.2f);
        Assert.False(tips.IsShowing);
    }

    /// <summary>
    /// Two raises and one lower leave a count of one, so the spinner still comes, between 0.9 s and
    /// 1.1 s. The last lower hides it at once.
    /// </summary>
    [Fact]
    public void The_wait_spinner_shows_after_a_second_and_counts_raises_and_lowers()
    {
        var wait = Wait();
        UIMessageMgr.ShowMsgWait(true, false);
        UIMessageMgr.ShowMsgWait(true, false);
        UIMessageMgr.ShowMsgWait(false, false);
        Seconds(0.9f);
        Assert.False(wait.IsSpinnerShown);
        Seconds(0.2f);
        Assert.True(wait.IsSpinnerShown);

        UIMessageMgr.ShowMsgWait(false, false);
        Assert.Equal(0, wait.Count);
        Assert.False(wait.IsSpinnerShown);

        // A lower too many stops at zero; a count of -1 would swallow the next raise.
        UIMessageMgr.ShowMsgWait(false, false);
        Assert.Equal(0, wait.Count);
    }

    /// <summary>
    /// The time-out runs from the first raise. The second raise, at 19.9 s, lifts the count to two,
    /// and by 20.2 s the time-out has cleared the whole count and opened the system box with its
    /// relogin question.
    /// </summary>
    [Fact]
    public void A_wait_left_raised_ends_after_twenty_seconds_in_the_relogin_box()
    {
        var wait = Wait();
        var system = SystemBox();
        UIMessageMgr.ShowMsgWait(true, false);
        Seconds(19.9f, 0.1f);
        Assert.Equal(1, wait.Count);
        Assert.True(wait.IsSpinnerShown);

        // A raise restarts the spinner delay but not the time-out.
        UIMessageMgr.ShowMsgWait(true, false);
        Seconds(0.3f, 0.1f);
        Drain();

        Assert.Equal(0, wait.Count);
        Assert.False(wait.IsSpinnerShown);
        Assert.True(system.IsShowing);
        Assert.Equal(SystemMsgBoxType.OKAndCancel, system.currentBoxType);
        Assert.Contains(ReloginBox.ReloginKey, system.m_Content!.Text);
    }

    /// <summary>
    /// The second argument of ShowMsgWait drops the whole count, here three, instead of lowering it
    /// by one. The empty mask has its own switch, so it survives this and goes only with its own
    /// call.
    /// </summary>
    [Fact]
    public void An_immediate_hide_clears_every_raise_and_the_empty_mask_is_apart_from_the_count()
    {
        var wait = Wait();
        for (var i = 0; i < 3; i++)
        {
            UIMessageMgr.ShowMsgWait(true, false);
        }

        Seconds(1.2f);
        UIMessageMgr.ShowMsgEmptyMask(true);
        Assert.True(wait.m_EmptyMask!.ActiveSelf);
        UIMessageMgr.ShowMsgWait(false, true);

        Assert.Equal(0, wait.Count);
        Assert.False(wait.IsSpinnerShown);
        Assert.True(wait.m_EmptyMask.ActiveSelf);
        UIMessageMgr.ShowMsgEmptyMask(false);
        Assert.False(wait.m_EmptyMask.ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_never_moves_back_and_closes_itself_when_it_reaches_the_end()
    {
        var loading = LoadOverlay("ui_message_loading").GetComponent<UI_LoadingWnd>()!;
        UIMessageMgr.ShowLoadingWnd(40, false);
        Assert.True(loading.IsShowing);
        Assert.Equal(UI_LoadingWnd.DefaultText, loading.m_lblTips!.Text);

        // A smaller target than the current one is ignored: the bar settles at 0.4, not 0.3.
        UIMessageMgr.ShowLoadingWnd(30, false);
        Seconds(2.1f);
        Assert.Equal(0.4f, loading.m_Bar!.Value, 3);

        // The bar still has to travel from 0.4 to the end, so the window stays open at 0.9 s and
        // is closed by 1.1 s. Closing also sets the bar back to zero for the next use.
        UIMessageMgr.ShowLoadingWnd(100, true);
        Seconds(0.9f);
        Assert.True(loading.IsShowing);
        Seconds(0.2f);
        Assert.False(loading.IsShowing);
        Assert.Equal(0f, loading.m_Bar.Value);
    }

    /// <summary>
    /// The counterpart of the auto-close case: with false, a full bar waits for HideLoadingWnd,
    /// which hides it inside the call.
    /// </summary>
    [Fact]
    public void Without_auto_close_the_full_bar_stays_until_it_is_hidden()
    {
        var loading = LoadOverlay("ui_message_loading").GetComponent<UI_LoadingWnd>()!;
        UIMessageMgr.ShowLoadingWnd(100, false);
        Seconds(1.5f);
        Assert.True(loading.IsShowing);
        Assert.Equal(1f, loading.m_Bar!.Value);

        UIMessageMgr.HideLoadingWnd();
        Assert.False(loading.IsShowing);
    }

    /// <summary>
    /// Covers two situations: a bus with no overlay loaded, then no bus at all. Neither may create
    /// an overlay or log a warning or worse.
    /// </summary>
    [Fact]
    public void Facade_calls_without_a_bus_or_an_overlay_are_dropped_quietly()
    {
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        UIMessageMgr.ShowMsgWait(true, false);
        UIMessageMgr.ShowMessageBoxOnlyOK("x", null);
        // Only the box event waits in the queue; the wait event was already handled inside its
        // call.
        Assert.Equal(1, Events.EventCount);
        Drain();

        Assert.Equal(0, Events.EventCount);
        Assert.Null(SceneObject.FindObjectOfType<MessageBoxOverlay>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<UI_MsgWaitWnd>(includeInactive: true));

        AppInterface.EventModule = null!;
        var inUse = InUse();
        UIMessageMgr.ShowMessageTips("nobody");
        UIMessageMgr.ShowSystemMessageBoxOnlyOK("nobody", null);

        // Both events went back to their pools at once: nothing waits on the old bus or holds them.
        Assert.Equal(inUse, InUse());
        Assert.Equal(0, Events.EventCount);
        Assert.Null(SceneObject.FindObjectOfType<UI_Message_TipsWnd>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<UI_SystemMessageBox>(includeInactive: true));
        Assert.DoesNotContain(log.Entries, e => e.Level >= Corvale.Engine.Diagnostics.LogLevel.Warning);

        // Counts the events of the two kinds sent without a bus that are still taken from their
        // pools. An event that was not given back would raise the sum.
        static int InUse() => ReferencePool.GetAllReferencePoolInfos()
            .Where(i => i.Type == typeof(ShowMessageTipsEventArgs) || i.Type == typeof(ShowSystemMessageBoxEventArgs))
            .Sum(i => i.UsingReferenceCount);
    }

    /// <summary>
    /// The second LoadMsgUI must find the six overlays already there, and CleanAllWnd must leave
    /// them alone. The single UI_MessageBoxWnd in the scene shows that no duplicate was created
    /// behind the panel table.
    /// </summary>
    [Fact]
    public void The_overlays_load_once_from_their_package_and_stay_active()
    {
        WriteUiBundle(UIManager.MsgPackageName,
            ("ui_message_box", ContentLayout("ui_message", "ui_message_box")),
            ("ui_message_tips", ContentLayout("ui_message", "ui_message_tips")),
            ("ui_message_wait", ContentLayout("ui_message", "ui_message_wait")),
            ("ui_message_loading", ContentLayout("ui_message", "ui_message_loading")),
            ("ui_system_message_box", ContentLayout("ui_message", "ui_system_message_box")),
            ("ui_message_marquee", ContentLayout("ui_message", "ui_message_marquee")));

        UIManager.LoadMsgUI();
        UIManager.LoadMsgUI();
        UIManager.CleanAllWnd();

        var panels = UIManager.Instance.MsgPanels;
        Assert.Equal(6, panels.Count);
        Assert.All(panels.Values, p => Assert.True(p.ActiveSelf));
        Assert.Single(SceneObject.FindObjectsOfType<UI_MessageBoxWnd>());
        Assert.Equal("ui_message_box", panels[UIFlag.ui_message_box].Name);
    }
}
