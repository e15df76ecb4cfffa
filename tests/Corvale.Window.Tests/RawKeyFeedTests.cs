/*
 * Sends key events with xdotool and compares what the feed drains with what was sent. Each test
 * opens a feed for chosen keys, starts it, sends the keys, waits a little, stops it and drains it
 * into a buffer. Pointer and focus belong to the whole display and the window is shared through
 * the fixture, so each test sets what it depends on and leaves the pointer inside the window.
 */
using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Xunit.Abstractions;

namespace Corvale.Window.Tests;

/// <summary>
/// The raw key feed stamps xdotool's key changes as the display sends them, even while the window thread is busy
/// and polls nothing, and passes on only the keys the display sends to the game's window.
/// </summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class RawKeyFeedTests(WindowFixture fixture, ITestOutputHelper output)
{
    /// <summary>
    /// Each press is a key down and a key up, so the first test expects 12 changes.
    /// </summary>
    private const int Presses = 6;

    /// <summary>
    /// The anchored pattern matches the whole title only, and --sync waits until such a window
    /// exists; of several matches the first is used.
    /// </summary>
    private static string WindowId() =>
        Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();

    [Fact]
    public void Changes_are_stamped_while_they_are_sent_though_the_window_thread_is_busy()
    {
        using var feed = RaylibWindow.OpenRawPressFeed([KeyCode.D, KeyCode.F], out var reason)
            ?? throw new InvalidOperationException("no raw key feed: " + reason);
        Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", WindowId(), "20", "20");
        fixture.Invoke(() => fixture.Window.Draw(new RenderList()));
        feed.Start();

        var sent = new List<(bool Down, long Start, long End)>();
        var random = new Random(21);
        for (var i = 0; i < Presses; i++)
        {
            foreach (var down in new[] { true, false })
            {
                // The window thread sleeps through the whole send: a feed stamped by its polls would be tens of ms late.
                using var busy = new ManualResetEventSlim();
                var window = new Thread(() => fixture.Invoke(() =>
                {
                    busy.Set();
                    Thread.Sleep(60);
                }));
                window.Start();
                // Sending starts only once the window thread is inside its 60 ms block; without
                // this wait the key could go out while that thread is still free.
                busy.Wait();
                Thread.Sleep(random.Next(5, 20));
                var start = Stopwatch.GetTimestamp();
                Executable.ExecutableTests.Xdotool(down ? "keydown" : "keyup", "f");
                sent.Add((down, start, Stopwatch.GetTimestamp()));
                window.Join();
            }
        }

        // Gives the last change time to reach the feed before it stops.
        Thread.Sleep(30);
        feed.Stop();
        var into = new TimedPress[256];
        var n = feed.Drain(into);
        // Count and order must match first, because the lines below pair sent and into by
        // position.
        Assert.Equal(sent.Select(s => (KeyCode.F, s.Down)), into[..n].Select(p => (p.Key, p.Down)));

        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // Positive means a stamp before its run began; a stamp inside the run gives a negative
        // value both here and for late.
        var early = sent.Select((s, i) => Ms(s.Start - into[i].Timestamp)).Max();
        var late = sent.Select((s, i) => Ms(into[i].Timestamp - s.End)).Max();
        output.WriteLine($"at most {early:F2} ms before the xdotool run began, {late:F2} ms after it ended");

        // The server stamps whole milliseconds: a stamp may sit up to half of one outside the run.
        Assert.True(early <= 0.6, $"a change was stamped {early:F2} ms before it was sent");
        Assert.True(late <= 0.6, $"a change was stamped {late:F2} ms after xdotool had sent it");
        // Pairs each stamp with the next, 11 pairs for 12 changes; equal stamps pass.
        Assert.True(into[..n].ToArray().Zip(into[1..n].ToArray()).All(p => p.First.Timestamp <= p.Second.Timestamp), "the stamps go back in time");
    }

    [Fact]
    public void Keys_sent_to_another_window_are_not_passed_on()
    {
        using var feed = RaylibWindow.OpenRawPressFeed([KeyCode.K], out var reason)
            ?? throw new InvalidOperationException("no raw key feed: " + reason);
        var id = WindowId();
        var shape = Executable.ExecutableTests.Xdotool("getwindowgeometry", "--shell", id).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        // A point 40 pixels clear of the window: to its right if that stays under 1280, else below
        // it. With X 100 and WIDTH 800 it is (940, 20); with X 0 and WIDTH 1280 the sum is 1320,
        // so the point goes under the bottom edge.
        var (x, y) = shape["X"] + shape["WIDTH"] + 40 < 1280 ? (shape["X"] + shape["WIDTH"] + 40, 20) : (20, shape["Y"] + shape["HEIGHT"] + 40);
        fixture.Invoke(() => fixture.Window.Draw(new RenderList()));

        // The focus on the root: a key goes to the window under the pointer, the root itself outside the game's.
        var root = RootWindowId();
        Executable.ExecutableTests.Xdotool("windowfocus", root);
        feed.Start();
        try
        {
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            // Pressed and released outside the window: neither change may show up in the drained
            // list.
            Executable.ExecutableTests.Xdotool("keydown", "k", "keyup", "k");
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "20", "20");
            Executable.ExecutableTests.Xdotool("keydown", "k");
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

            // The key went down in the game's window: its release is the game's too, wherever the pointer is now.
            Executable.ExecutableTests.Xdotool("keyup", "k");
            Thread.Sleep(30);
        }
        finally
        {
            // Stopped before focus and pointer go back, and done even after a failure, because
            // other tests use the same window.
            feed.Stop();
            Executable.ExecutableTests.Xdotool("windowfocus", id);
            Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "20", "20");
        }

        var into = new TimedPress[16];
        var n = feed.Drain(into);
        Assert.Equal([(KeyCode.K, true), (KeyCode.K, false)], into[..n].Select(p => (p.Key, p.Down)));
    }

    [Fact]
    public void With_the_focus_on_the_game_keys_are_its_own_wherever_the_pointer_is()
    {
        using var feed = RaylibWindow.OpenRawPressFeed([KeyCode.J], out var reason)
            ?? throw new InvalidOperationException("no raw key feed: " + reason);
        var id = WindowId();
        Executable.ExecutableTests.Xdotool("windowfocus", "--sync", id);
        fixture.Invoke(() => fixture.Window.Draw(new RenderList()));
        feed.Start();
        // The pointer goes far from the usual 20, 20; with the window focused its place must not
        // matter.
        Executable.ExecutableTests.Xdotool("mousemove", "--sync", "1270", "710");
        Executable.ExecutableTests.Xdotool("keydown", "j", "keyup", "j");
        Thread.Sleep(30);
        feed.Stop();
        Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, "20", "20");

        var into = new TimedPress[16];
        var n = feed.Drain(into);
        Assert.Equal([(KeyCode.J, true), (KeyCode.J, false)], into[..n].Select(p => (p.Key, p.Down)));
    }

    private static string RootWindowId()
    {
        var info = new ProcessStartInfo("xwininfo", "-root") { RedirectStandardOutput = true };
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child blocked on a full pipe would not exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var at = text.IndexOf("Window id: ", StringComparison.Ordinal);
        Assert.True(at >= 0, "xwininfo names no root window");
        // 11 is the length of the searched text. The id is hex with a 0x prefix, which Convert
        // accepts in base 16: 0x1f3 becomes 499.
        var hex = text[(at + 11)..].Split(' ')[0].Trim();
        return Convert.ToUInt64(hex, 16).ToString(CultureInfo.InvariantCulture);
    }
}
