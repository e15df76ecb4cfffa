using System.Diagnostics;
using System.Text.Json;

namespace Corvale.Bench.Ui;

/// <summary>
/// <c>ui-frame [seconds]</c>: the screen of <see cref="UiPassScreen"/> (2,000 widgets) in engine frames paced at 60 a
/// second, as the game runs them: first with the mouse moving over it, then with the pointer held and dragged (events
/// every frame), each for the given seconds (10 by default). Each frame's work is timed on its own. Fails when the
/// median frame of either takes more than 0.2 ms, when a frame after the warm-up allocates, when a frame draws fewer
/// items than the screen's widgets, or when the last frame of either does not draw what the same screen built afresh
/// draws. Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class UiFrameRun
{
    private const double GoalMicroseconds = UiPassBenchmarks.GoalMicroseconds;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var frames = (int)(seconds * 60);
        var screen = new UiPassScreen();
        var failures = new List<string>();

        // Lists grow to the screen's size and the runtime compiles its optimised code before anything is timed.
        BenchGoal.Warm(screen.Step, 1);
        BenchGoal.Warm(screen.Drag, 1);
        var moving = Measure(screen, screen.Step, frames, failures, "moving");
        var dragging = Measure(screen, screen.Drag, frames, failures, "dragging");
        var pass = failures.Count == 0 && moving.P50 <= GoalMicroseconds && dragging.P50 <= GoalMicroseconds;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            load = File.ReadAllText("/proc/loadavg").Split(' ')[0],
            frames,
            items = screen.Items.Length,
            movingP50Us = moving.P50,
            movingP95Us = moving.P95,
            movingP99Us = moving.P99,
            movingMeanUs = moving.Mean,
            draggingP50Us = dragging.P50,
            draggingP95Us = dragging.P95,
            draggingP99Us = dragging.P99,
            draggingMeanUs = dragging.Mean,
            goalUs = GoalMicroseconds,
            failures,
            pass,
        }));
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    private static (double P50, double P95, double P99, double Mean) Measure(UiPassScreen screen, Action frame, int frames,
        List<string> failures, string what)
    {
        var times = new double[frames];
        var next = Stopwatch.GetTimestamp();
        var widgets = 2000;
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            BenchGoal.Pace(ref next);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (screen.Items.Length < widgets)
            {
                failures.Add($"{what}: frame {i} drew {screen.Items.Length} items for {widgets} widgets");
                break;
            }
        }

        if (allocated > 0)
        {
            failures.Add($"{what}: the frames allocated {allocated} bytes");
        }

        if (screen.DiffersFromFresh() is { } differs)
        {
            failures.Add($"{what}: {differs}");
        }

        Array.Sort(times);
        double At(double p) => Math.Round(times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)], 1);
        return (At(0.5), At(0.95), At(0.99), Math.Round(times.Average(), 1));
    }

}
