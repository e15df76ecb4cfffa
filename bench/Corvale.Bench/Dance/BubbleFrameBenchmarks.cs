using BenchmarkDotNet.Attributes;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// One Bubble dance frame at 60 fps with the densest sample chart (the most scored parts a second of every sample
/// Bubble chart): the pointer's changes of the autoplay through the note layer's input, the bubbles shown, their rings
/// closed on the music clock, the ones judged or run out collected and scored, the bursts and crit rings and the
/// reports; the bubbles and effects live under the UI root, so the engine frame lays them out and draws them, and the
/// dance HUD built from its layout is subscribed to the event bus and shows every combo and judgement. Goal: under
/// 0.5 ms a frame, and not one byte allocated in a frame that sends no round report (a report is a message the network
/// keeps) nor a collection in the measured frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BubbleFrameBenchmarks
{
    private const int Frames = 600;

    /// <summary>The goal of one frame's logic.</summary>
    public const double GoalMs = 0.5;

    private MusicData music = null!;
    private DanceDifficultyLevel level;
    private HeadlessHost? host;
    private BubbleFrameRig rig = null!;
    private float now;

    /// <summary>The densest chart: song, difficulty and parts a second.</summary>
    public string Chart { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        (music, level, Chart) = BubbleFrameRig.Densest();
        Console.WriteLine("// chart: " + Chart);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        host = null;
    }

    [IterationSetup]
    public void Restart()
    {
        host?.Dispose();
        host = new HeadlessHost();
        rig = new BubbleFrameRig(music, level);

        // Forty seconds in, past a whole round of the chart's phrases (crit chains, show time, every kind of bubble):
        // the pools are full grown and the bubbles flow steadily.
        for (now = 0; now < BubbleFrameRig.WarmSeconds; now += 1 / 60f)
        {
            Step();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        var collections = GC.CollectionCount(0);
        var allocating = 0;
        long bytes = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            var reports = rig.Server.Reports;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (rig.Server.Reports == reports && made != 0)
            {
                allocating++;
                bytes += made;
            }
        }

        // A run that misses the goal fails rather than reporting a figure that reads like a pass.
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / Frames;
        if (ms > GoalMs || GC.CollectionCount(0) != collections || allocating != 0 || rig.Controller.danceState != DanceModelState.Dancing)
        {
            throw new InvalidOperationException(
                $"{ms:F3} ms a frame (goal {GoalMs} ms), {GC.CollectionCount(0) - collections} gen-0 collections, {bytes} bytes allocated in " +
                $"{allocating} of {Frames} frames without a report, dance {rig.Controller.danceState}");
        }

        return rig.Controller.LiveNotes;
    }

    /// <summary>One frame as the game runs it: the queued events, the pointer's changes, the notes, then the engine frame.</summary>
    private void Step()
    {
        rig.Notes(now);
        host!.Loop.Step(1 / 60f);
    }
}
