using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Xunit.Abstractions;

namespace Corvale.Window.Tests;

/// <summary>
/// The raw pointer feed stamps xdotool's button changes and moves as the display sends them, even while the window
/// thread is busy and polls nothing, with the pointer's place in the game's window; a press and a release sent back
/// to back are both there; presses outside the game's window are not passed on.
/// </summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class RawPointerFeedTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const int Clicks = 5;

    private static string WindowId() =>
        Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Clicks_and_drags_are_stamped_while_they_are_sent_though_the_window_thread_is_busy()
    {
        using var feed = RaylibWindow.OpenRawPointerFeed(out var reason) ?? throw new InvalidOperationException("no raw pointer feed: " + reason);
        var id = WindowId();
        Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "40", "30");
        fixture.Invoke(() => fixture.Window.Draw(new RenderList()));
        feed.Start();

        // Each click sends its press and its release back to back in one xdotool run, while the window thread sleeps
        // through it; the last one drags to the right while the button is held.
        var sent = new List<(long Start, long End)>();
        for (var i = 0; i < Clicks; i++)
        {
            using var busy = new ManualResetEventSlim();
            var window = new Thread(() => fixture.Invoke(() =>
            {
                busy.Set();
                Thread.Sleep(60);
            }));
            window.Start();
            busy.Wait();
            Thread.Sleep(5 + (i * 3));
            var start = Stopwatch.GetTimestamp();
            if (i < Clicks - 1)
            {
                Executable.ExecutableTests.Xdotool("click", "1");
            }
            else
            {
                // The feed asks where the pointer is as each change comes: the changes of a drag come a little apart, as a hand makes them.
                Executable.ExecutableTests.Xdotool("mousedown", "1", "sleep", "0.01", "mousemove", "--window", id, "90", "30", "sleep", "0.01", "mouseup", "1");
            }

            sent.Add((start, Stopwatch.GetTimestamp()));
            window.Join();
        }

        Thread.Sleep(30);
        feed.Stop();
        var into = new TimedPointer[64];
        var n = feed.Drain(into);
        var changes = into[..n];
        var expected = Enumerable.Range(0, Clicks - 1).SelectMany(_ => new[] { (PointerChange.Down, 0, 40f), (PointerChange.Up, 0, 40f) })
            .Concat([(PointerChange.Down, 0, 40f), (PointerChange.Move, -1, 90f), (PointerChange.Up, 0, 90f)]);
        Assert.Equal(expected, changes.ToArray().Select(c => (c.Change, c.Button, c.Position.X)));
        Assert.All(changes.ToArray(), c => Assert.Equal(30f, c.Position.Y));

        // Each click's changes lie within its xdotool run.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var k = 0;
        var (early, late) = (0.0, 0.0);
        for (var i = 0; i < Clicks; i++)
        {
            for (var c = 0; c < (i < Clicks - 1 ? 2 : 3); c++, k++)
            {
                early = Math.Max(early, Ms(sent[i].Start - changes[k].Timestamp));
                late = Math.Max(late, Ms(changes[k].Timestamp - sent[i].End));
            }
        }

        output.WriteLine($"at most {early:F2} ms before the xdotool run began, {late:F2} ms after it ended");
        Assert.True(early <= 0.6, $"a change was stamped {early:F2} ms before it was sent");
        Assert.True(late <= 0.6, $"a change was stamped {late:F2} ms after xdotool had sent it");
        Assert.True(changes.ToArray().Zip(changes[1..].ToArray()).All(p => p.First.Timestamp <= p.Second.Timestamp), "the stamps go back in time");
    }

    [Fact]
    public void A_press_outside_the_game_window_is_not_passed_on_and_a_drag_out_of_it_ends_with_its_release()
    {
        using var feed = RaylibWindow.OpenRawPointerFeed(out var reason) ?? throw new InvalidOperationException("no raw pointer feed: " + reason);
        var id = WindowId();
        var shape = Executable.ExecutableTests.Xdotool("getwindowgeometry", "--shell", id).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var (x, y) = shape["X"] + shape["WIDTH"] + 40 < 1280 ? (shape["X"] + shape["WIDTH"] + 40, 20) : (20, shape["Y"] + shape["HEIGHT"] + 40);
        fixture.Invoke(() => fixture.Window.Draw(new RenderList()));
        feed.Start();
        try
        {
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", Text(x), Text(y), "click", "1");
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "50", "60", "mousedown", "1");
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", Text(x), Text(y), "mouseup", "1");
            Thread.Sleep(30);
        }
        finally
        {
            feed.Stop();
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "20", "20");
        }

        var into = new TimedPointer[64];
        var n = feed.Drain(into);
        var buttons = into[..n].ToArray().Where(c => c.Change != PointerChange.Move).ToList();
        Assert.Equal([(PointerChange.Down, 50f, 60f), (PointerChange.Up, (float)(x - shape["X"]), (float)(y - shape["Y"]))],
            buttons.Select(c => (c.Change, c.Position.X, c.Position.Y)));
    }
}
