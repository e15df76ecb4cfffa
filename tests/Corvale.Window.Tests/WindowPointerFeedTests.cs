using Corvale.Engine.Input;
using Xunit.Abstractions;

namespace Corvale.Window.Tests;

/// <summary>
/// Pointer changes sent through the display while the window runs at 60 frames a second are stamped by the window's
/// poll feed when they reach the window, not at the next frame, with the pointer's place.
/// </summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class WindowPointerFeedTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const int Presses = 12;

    [Fact]
    public void Button_changes_are_stamped_when_they_reach_the_window_not_at_the_next_frame()
    {
        var window = fixture.Window;
        using var feed = window.OpenPollPointerFeed();
        DisplaySends.PointAt(70, 50);
        var (sent, _) = DisplaySends.WhileDrawing(fixture, feed.Start, feed.Stop, Presses, 5, "mousedown", "mouseup", "1");

        var into = new TimedPointer[256];
        var n = feed.Drain(into);
        var buttons = into[..n].ToArray().Where(c => c.Change != PointerChange.Move).ToArray();
        Assert.Equal(sent.Select(s => (s.Down ? PointerChange.Down : PointerChange.Up, 0, 70f, 50f)),
            buttons.Select(c => (c.Change, c.Button, c.Position.X, c.Position.Y)));

        var afterStart = sent.Select((s, i) => DisplaySends.Ms(buttons[i].Timestamp - s.Start)).ToArray();
        var afterEnd = sent.Select((s, i) => DisplaySends.Ms(buttons[i].Timestamp - s.End)).Order().ToArray();
        output.WriteLine($"stamp after the xdotool run ended p50 {afterEnd[afterEnd.Length / 2]:F2} ms, max {afterEnd[^1]:F2} ms");

        // Stamped at frame time, most changes would come a good part of a frame (16.7 ms) after they reached the window.
        Assert.All(afterStart, ms => Assert.True(ms >= 0, $"stamped {ms:F2} ms before it was sent"));
        Assert.True(afterEnd[afterEnd.Length / 2] <= 4, $"half the changes stamped more than {afterEnd[afterEnd.Length / 2]:F2} ms after xdotool had sent them");
    }
}
