using BenchmarkDotNet.Attributes;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// One arrow-key dance frame of game logic at 60 fps on the densest sample chart (the fastest song at Hard): the
/// keys of the autoplay drained from their timed feed and judged by the arrow-key window, the groups run, judged,
/// scored and reported by the controller, and the window and the dance HUD, built from their layouts and subscribed
/// on the event bus, taking every row, arrow, judgement and show time in the engine's frame. Goal: under 0.5 ms a
/// frame, and no byte allocated in a frame beyond the round report the server keeps (a frame that reports
/// nothing allocates nothing at all).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class QuellanFrameBenchmarks
{
    private const int Frames = 900;

    /// <summary>The goal of one frame's logic.</summary>
    public const double GoalMs = 0.5;

    private HeadlessHost? host;
    private QuellanFrameRig rig = null!;
    private RecordingDanceServer server = null!;
    private float now;

    [IterationSetup]
    public void Restart()
    {
        host?.Dispose();
        host = new HeadlessHost();
        server = new RecordingDanceServer();
        rig = new QuellanFrameRig(server);

        // A whole pass of the table in (sixty seconds at this song's tempo): every size of row, the show time and the
        // bar's return have been shown once, so each arrow cell has been drawn; the groups come one after another.
        for (now = 0; now < QuellanFrameRig.WarmSeconds; now += 1 / 60f)
        {
            Frame(now);
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        host = null;
        AppInterface.EventModule = null!;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int DanceFrame()
    {
        var collections = GC.CollectionCount(0);
        long strayBytes = 0;
        var reportFrames = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            var reports = server.Timed.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(now);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (server.Timed.Count == reports)
            {
                strayBytes += bytes;
            }
            else
            {
                reportFrames++;
            }
        }

        // A run that misses the goal fails rather than reporting a figure that reads like a pass.
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / Frames;
        if (ms > GoalMs || strayBytes != 0 || reportFrames == 0 || rig.Played == 0)
        {
            throw new InvalidOperationException(
                $"{ms:F3} ms a frame (goal {GoalMs} ms), {strayBytes} bytes allocated in frames without a report, {reportFrames} frames with one, " +
                $"{GC.CollectionCount(0) - collections} gen-0 collections");
        }

        return server.Timed.Count;
    }

    // The frame as the dance runs it: the clock, the keys since the last frame, the controller, the engine's frame.
    private void Frame(float t)
    {
        rig.Notes(t);
        host!.Loop.Step(1 / 60f);
    }
}
