/*
 * Drives the marquee strip by queuing admin announcements through the chat hub or firing marquee
 * events, then stepping simulated frames and reading the label, the root object and the move
 * tween. The constructor builds one strip that the helpers share. Announce feeds the queue, Until
 * runs frames up to a condition, and X samples the label's position. Since the strip works through
 * its queue over time, the order of announcements, events and frames in each test matters.
 */
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The marquee overlay of the content layout: announcements scroll one after another, at 100 units a second, over the strip's width and their own.</summary>
public sealed class MarqueeWndTests : HudTestScope
{
    private readonly UI_MarqueeWnd _marquee;

    public MarqueeWndTests()
    {
        // A copy of the template, as the window manager makes every overlay.
        var template = Corvale.Engine.Layout.LayoutLoader.LoadTemplate(ContentLayout("ui_message", "ui_message_marquee"), "ui_message_marquee")!;
        var copy = Corvale.Engine.Objects.SceneObject.Instantiate(template, Panel);
        copy.SetActive(true);
        _marquee = copy.GetComponent<UI_MarqueeWnd>()!;
        Frame(0.02f);
    }

    private void Announce(string text) =>
        Hub.CChat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.Admin, m_strText = text });

    private float X => _marquee.lblContent!.Transform.LocalPosition.X;

    /// <summary>Runs frames until the label shows <paramref name="text"/> and returns the seconds that took.</summary>
    private float Until(Func<bool> done, float limit = 60)
    {
        // The condition is tested before the first frame, so one that already holds returns 0.
        // Otherwise the result is a multiple of the 0.05 s step and may run up to one step past
        // the real moment.
        var t = 0f;
        while (!done() && t < limit)
        {
            Frame(0.05f);
            t += 0.05f;
        }

        // Separates the two ways out of the loop: running out of time fails here instead of
        // returning a misleading duration.
        Assert.True(done(), $"still waiting after {limit} s");
        return t;
    }

    [Fact]
    public void Two_announcements_scroll_one_after_the_other_in_their_order_and_the_strip_then_closes()
    {
        Assert.False(_marquee.root!.ActiveSelf);
        Announce("First news");
        Announce("Second news");
        Assert.True(_marquee.root.ActiveSelf);
        Assert.True(_marquee.isDisplaying);

        Until(() => _marquee.lblContent!.Text == "First news");
        Until(() => _marquee.lblContent!.Text == "Second news");
        Until(() => !_marquee.root.ActiveSelf);
        Assert.False(_marquee.isDisplaying);
        // A null answer stands for an empty queue, so both texts were taken out and not merely
        // shown.
        Assert.Null(Hub.CChat.GetOneAdminInfo());
    }

    [Theory]
    [InlineData("Hi")]
    [InlineData("A much longer announcement that is far wider than the whole strip of the marquee, it goes on and on and on and on and on")]
    public void A_text_travels_the_strips_width_and_its_own_at_a_hundred_units_a_second(string text)
    {
        Announce(text);
        Until(() => _marquee.lblContent!.Text == text);
        var width = _marquee.lblContent!.Width;
        var move = _marquee.tweenMoveTo!;
        // The sample layout's strip is 590 wide.
        Assert.Equal(590, _marquee.panelWidth);
        // One sum gives both target and duration, which keeps the speed equal for short and long
        // texts: a label 50 wide goes to -640 in 6.4 s.
        Assert.Equal(-(590 + width), move.ToPosition.X, 1);
        Assert.Equal((590 + width) / 100f, move.DurationSeconds, 3);

        var start = X;
        Seconds(1);
        // Compared after rounding to whole units, because frame steps need not land exactly on one
        // second.
        Assert.Equal(start - 100, X, 0);
    }

    [Fact]
    public void During_a_dance_the_strip_is_unseen_but_still_takes_the_announcements()
    {
        Events.FireNow(null, IsOpenMarqueeEventArgs.Create(false));
        Announce("During the dance");
        Assert.Equal(0, _marquee.rootPanel!.Alpha);
        // Alpha 0 hides the strip without stopping it: the root still closes by itself and the
        // queue ends empty.
        Until(() => !_marquee.root!.ActiveSelf);
        Assert.Null(Hub.CChat.GetOneAdminInfo());

        Events.FireNow(null, IsOpenMarqueeEventArgs.Create(true));
        Assert.Equal(1, _marquee.rootPanel.Alpha);
    }

    [Fact]
    public void Logging_in_again_clears_a_running_strip_and_leaves_the_queued_texts_for_the_next_announcement()
    {
        Announce("one");
        Announce("two");
        Until(() => _marquee.lblContent!.Text == "one");
        // By now "one" has left the queue for the label while "two" still waits, so the clean
        // event ends the first and leaves the second.
        Events.FireNow(null, CleanMarqueeEventArgs.Create());
        Assert.False(_marquee.isDisplaying);
        Until(() => !_marquee.root!.ActiveSelf);

        // Waiting shows that the leftover "two" does not reopen the strip; it takes the next
        // announcement, and "two" then comes before "three".
        Seconds(2);
        Assert.False(_marquee.root!.ActiveSelf);
        Announce("three");
        Until(() => _marquee.lblContent!.Text == "two");
        Until(() => _marquee.lblContent!.Text == "three");
    }

    [Fact]
    public void An_empty_queue_when_the_strip_has_opened_closes_it_at_once()
    {
        // Opens the strip without queuing a text, so it counts as displaying until it finds
        // nothing to show.
        Events.FireNow(null, ShowMarqueeEventArgs.Create());
        Assert.True(_marquee.isDisplaying);
        Until(() => !_marquee.root!.ActiveSelf, 2);
        Assert.Equal("", _marquee.lblContent!.Text);
    }
}
