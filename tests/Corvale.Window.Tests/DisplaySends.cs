using System.Diagnostics;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;

namespace Corvale.Window.Tests;

/// <summary>
/// What the window's feed tests share: the pointer put on the game's window, and changes sent through the display
/// one xdotool run each while the window draws at 60 frames a second on its own thread.
/// </summary>
internal static class DisplaySends
{
    /// <summary>One change sent: down or up, and when the xdotool run that sent it began and ended.</summary>
    public readonly record struct Sent(bool Down, long Start, long End);

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in the game's window.</summary>
    public static void PointAt(int x, int y)
    {
        var id = Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        Executable.ExecutableTests.Xdotool("mousemove", "--sync", "--window", id, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Starts the feed in a first 60 fps frame, then sends <paramref name="presses"/> downs and ups (xdotool
    /// <paramref name="down"/> / <paramref name="up"/> with <paramref name="argument"/>), 25 to 60 ms apart by
    /// <paramref name="seed"/>, while the window draws; the feed stops at the end. The changes sent, and the frames drawn a second.
    /// </summary>
    public static (List<Sent> Sent, double Fps) WhileDrawing(WindowFixture fixture, Action startFeed, Action stopFeed, int presses, int seed,
        string down, string up, string argument)
    {
        var window = fixture.Window;
        var stop = false;
        var frames = 0;
        var seconds = 0.0;
        fixture.Invoke(() =>
        {
            window.TargetFps = 60;
            window.Draw(new RenderList());
            startFeed();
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
        var sent = new List<Sent>();
        var random = new Random(seed);
        try
        {
            for (var i = 0; i < presses; i++)
            {
                foreach (var isDown in new[] { true, false })
                {
                    Thread.Sleep(random.Next(25, 60));
                    var start = Stopwatch.GetTimestamp();
                    Executable.ExecutableTests.Xdotool(isDown ? down : up, argument);
                    sent.Add(new Sent(isDown, start, Stopwatch.GetTimestamp()));
                }
            }

            Thread.Sleep(50);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            running.Join();
            fixture.Invoke(stopFeed);
        }

        return (sent, frames / seconds);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
