using System.Diagnostics;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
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
        var id = Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        Executable.ExecutableTests.Xdotool("mousemove", "--window", id, "20", "20");

        var stop = false;
        var frames = 0;
        var seconds = 0.0;
        fixture.Invoke(() =>
        {
            window.TargetFps = 60;
            window.Draw(new RenderList());
            feed.Start();
        });
        var running = new Thread(() => fixture.Invoke(() =>
        {
            var first = window.FrameCount;
            var clock = Stopwatch.StartNew();
            while (!Volatile.Read(ref stop))
            {
                window.Draw(new RenderList());
            }

            frames = window.FrameCount - first;
            seconds = clock.Elapsed.TotalSeconds;
            window.TargetFps = 0;
        }));
        running.Start();

        // Each change is sent by one xdotool run; it reaches the display after the run starts and before it ends.
        var sent = new List<(bool Down, long Start, long End)>();
        var random = new Random(14);
        try
        {
            for (var i = 0; i < Presses; i++)
            {
                foreach (var down in new[] { true, false })
                {
                    Thread.Sleep(random.Next(25, 60));
                    var start = Stopwatch.GetTimestamp();
                    Executable.ExecutableTests.Xdotool(down ? "keydown" : "keyup", "d");
                    sent.Add((down, start, Stopwatch.GetTimestamp()));
                }
            }

            Thread.Sleep(50);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            running.Join();
            fixture.Invoke(feed.Stop);
        }

        var into = new TimedPress[256];
        var n = feed.Drain(into);
        Assert.Equal(sent.Select(s => (KeyCode.D, s.Down)), into[..n].Select(p => (p.Key, p.Down)));

        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var afterStart = sent.Select((s, i) => Ms(into[i].Timestamp - s.Start)).Order().ToArray();
        var afterEnd = sent.Select((s, i) => Ms(into[i].Timestamp - s.End)).Order().ToArray();
        var fps = frames / seconds;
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
        var id = Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        Executable.ExecutableTests.Xdotool("mousemove", "--window", id, "20", "20");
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
