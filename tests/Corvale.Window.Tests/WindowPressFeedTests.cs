using Corvale.Engine.Input;
using Corvale.Engine.Render;
using Xunit.Abstractions;

namespace Corvale.Window.Tests;

/// <summary>
/// Keys sent through the display while the window runs at 60 frames a second are stamped when they reach the
/// window, not at the next frame: the window polls the display about every millisecond between frames.
/// </summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class WindowPressFeedTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const int Presses = 20;

    [Fact]
    public void Key_changes_are_stamped_when_they_reach_the_window_not_at_the_next_frame()
    {
        var window = fixture.Window;
        using var feed = window.OpenPressFeed([KeyCode.D, KeyCode.F]);
        DisplaySends.PointAt(20, 20);
        var (sent, fps) = DisplaySends.WhileDrawing(fixture, feed.Start, feed.Stop, Presses, 14, "keydown", "keyup", "d");

        var into = new TimedPress[256];
        var n = feed.Drain(into);
        Assert.Equal(sent.Select(s => (KeyCode.D, s.Down)), into[..n].Select(p => (p.Key, p.Down)));

        var afterStart = sent.Select((s, i) => DisplaySends.Ms(into[i].Timestamp - s.Start)).Order().ToArray();
        var afterEnd = sent.Select((s, i) => DisplaySends.Ms(into[i].Timestamp - s.End)).Order().ToArray();
        output.WriteLine($"{fps:F1} fps; stamp after the xdotool run began p50 {afterStart[afterStart.Length / 2]:F2} ms, " +
            $"p99 {afterStart[^1]:F2} ms; after it ended p50 {afterEnd[afterEnd.Length / 2]:F2} ms, p99 {afterEnd[^1]:F2} ms");

        // Stamped at frame time, most changes would come a good part of a frame (16.7 ms) after they reached the
        // window. The median says so whatever the machine's load; a busy machine may hold the window thread for a
        // single poll, and how often that happens is measured by press-timing-window, not judged here.
        Assert.All(afterStart, ms => Assert.True(ms >= 0, $"stamped {ms:F2} ms before it was sent"));
        Assert.True(afterEnd[afterEnd.Length / 2] <= 4, $"half the changes stamped more than {afterEnd[afterEnd.Length / 2]:F2} ms after xdotool had sent them");
        Assert.InRange(fps, 1, 65);
    }

    [Fact]
    public void A_tap_that_begins_and_ends_between_two_polls_still_arrives_as_a_press_and_a_release()
    {
        var window = fixture.Window;
        using var feed = window.OpenPressFeed([KeyCode.J]);
        DisplaySends.PointAt(20, 20);
        fixture.Invoke(() =>
        {
            window.Draw(new RenderList());
            feed.Start();
        });

        // Nothing polls while the key goes down and up: the next poll finds it up, as it was.
        Executable.ExecutableTests.Xdotool("keydown", "j", "keyup", "j");
        Thread.Sleep(50);
        fixture.Invoke(window.PollInput);
        fixture.Invoke(feed.Stop);

        var into = new TimedPress[8];
        var n = feed.Drain(into);
        Assert.Equal([(KeyCode.J, true), (KeyCode.J, false)], into[..n].Select(p => (p.Key, p.Down)));
        Assert.Equal(into[0].Timestamp, into[1].Timestamp);
    }
}
