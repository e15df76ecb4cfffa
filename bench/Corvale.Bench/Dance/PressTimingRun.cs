using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.Bench.Dance;

/// <summary>
/// Measures how exactly a press is timed on the music clock. A synthetic keyboard goes down at known instants;
/// the lane source samples it between frames; a frame loop paced at 30, 60, 144 and 240 fps reads the music clock
/// once per frame and maps each press onto it, as the VOS dance does. Reports judged minus true press time
/// (p50, p99, max, in ms) next to what judging at the frame's time would give, and fails when p99 exceeds 1 ms.
/// </summary>
public static class PressTimingRun
{
    private sealed class ScriptedKeys(long[] downAt, long holdTicks) : IKeySampler
    {
        public bool IsKeyDown(KeyCode key)
        {
            if (key != KeyCode.D)
            {
                return false;
            }

            var now = Stopwatch.GetTimestamp();
            var i = Array.BinarySearch(downAt, now);
            i = i < 0 ? ~i - 1 : i;
            return i >= 0 && now - downAt[i] < holdTicks;
        }
    }

    public static int Run(string[] args)
    {
        var presses = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        var failed = false;
        Console.WriteLine("fps   press-time judging: p50 / p99 / max (ms)   frame-time judging: p50 / p99 / max (ms)");
        foreach (var fps in new[] { 30, 60, 144, 240 })
        {
            var (exact, framed) = Measure(fps, presses);
            var p99 = Percentile(exact, 0.99);
            failed |= p99 > 1.0 || exact.Count != presses;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{fps,3}   {Percentile(exact, 0.5),6:F3} / {p99,6:F3} / {exact.Max(),6:F3}  ({exact.Count}/{presses})      {Percentile(framed, 0.5),6:F2} / {Percentile(framed, 0.99),6:F2} / {framed.Max(),6:F2}"));
        }

        Console.WriteLine(failed ? "FAIL: p99 above 1 ms or presses lost" : "PASS: p99 within 1 ms at every frame rate");
        return failed ? 1 : 0;
    }

    private static (List<double> Exact, List<double> Framed) Measure(int fps, int count)
    {
        var f = (double)Stopwatch.Frequency;
        var rng = new Random(fps);
        var start = Stopwatch.GetTimestamp() + (long)(0.2 * f);
        var downAt = new long[count];
        var t = start;
        for (var i = 0; i < count; i++)
        {
            t += (long)((0.06 + rng.NextDouble() * 0.05) * f);
            downAt[i] = t;
        }

        using var source = new DancePressSource(new ScriptedKeys(downAt, (long)(0.03 * f)));
        var exact = new List<double>();
        var framed = new List<double>();
        var frame = (long)(f / fps);
        var next = Stopwatch.GetTimestamp();
        var end = downAt[^1] + (long)(0.2 * f);
        source.Begin([KeyCode.D], pointer: false);
        var found = 0;
        var music = 0.0;
        var sink = new PressSink((down, ago) =>
        {
            if (!down)
            {
                return;
            }

            var truth = (downAt[found++] - start) / f;
            exact.Add(Math.Abs(music - ago - truth) * 1000);
            framed.Add(Math.Abs(music - truth) * 1000);
        });
        while (Stopwatch.GetTimestamp() < end)
        {
            next += frame;
            while (Stopwatch.GetTimestamp() < next - (long)(0.002 * f))
            {
                Thread.Sleep(1);
            }

            while (Stopwatch.GetTimestamp() < next)
            {
                Thread.SpinWait(10);
            }

            // The frame: music clock and press clock read together, then the queued presses.
            var ticks = source.NowTicks;
            music = (ticks - start) / f;
            source.Drain(ticks, sink);
        }

        source.End();
        return (exact, framed);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }
}
