using BenchmarkDotNet.Attributes;
using Corvale.Game.Dance;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// One Track dance frame of game logic at 60 fps on a 6000-unit path (751 points after resampling) drawn whole in one
/// buffer (the round leads by half its length): the buffer refilled, the tail's fade rewritten, a camera path
/// followed, long-note bodies on the path, a note every quarter beat at 240 BPM judged by the autoplay through the
/// buttons, held notes stepping, scoring and reports. Goal: under 0.5 ms a frame, and no allocation in a frame that
/// judges nothing (a frame that finishes notes makes their judgement records and reports, which the server keeps).
/// With <see cref="WithWindow"/> the play field built from its layout takes part: each frame the engine frame lays out
/// and draws the window, its lines built into quads on the 751 points, its note widgets, bursts and circles; that part
/// must allocate nothing at all.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TrackFrameBenchmarks
{
    private const int Frames = 600;

    /// <summary>The goal of one frame's logic.</summary>
    public const double GoalMs = 0.5;

    /// <summary>Most a finished note may allocate: its judgement record and its share of a report.</summary>
    public const long BytesPerNote = 400;

    private TrackFrameRig rig = null!;
    private HeadlessHost? host;
    private float now;

    [Params(false, true)]
    public bool WithWindow { get; set; }

    [IterationSetup]
    public void Restart()
    {
        if (WithWindow)
        {
            host?.Dispose();
            host = new HeadlessHost();
        }

        rig = new TrackFrameRig(WithWindow);
        var ctrl = rig.Controller;

        // Into the round: the whole path drawn, the pools and the widgets full grown.
        for (now = 0; now < TrackFrameRig.WarmSeconds; now += 1 / 60f)
        {
            Frame(now);
        }

        Console.WriteLine($"// path buffer {ctrl.PathLine!.PointCount} points, drawn {ctrl.PathLine.DrawEnd - ctrl.PathLine.DrawStart} segments, live notes {ctrl.uiPools.LiveCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        var ctrl = rig.Controller;
        var collections = GC.CollectionCount(0);
        long idleBytes = 0, judgingBytes = 0, windowBytes = 0;
        var scored = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            var notes = rig.Module.Judged;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Notes(now);
            var logic = GC.GetAllocatedBytesForCurrentThread() - before;
            scored += rig.Module.Judged - notes;
            (rig.Module.Judged == notes ? ref idleBytes : ref judgingBytes) += logic;
            before = GC.GetAllocatedBytesForCurrentThread();
            host?.Loop.Step(1 / 60f);
            windowBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A run that misses a goal fails rather than reporting a figure that reads like a pass.
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / Frames;
        var logicMs = WithWindow ? double.NaN : ms;
        if ((!WithWindow && ms > GoalMs) || idleBytes != 0 || judgingBytes > scored * BytesPerNote || windowBytes != 0 || scored == 0 || ctrl.danceState != DanceModelState.Dancing)
        {
            throw new InvalidOperationException(
                $"{logicMs:F3} ms a frame (goal {GoalMs} ms), {idleBytes} bytes in frames that judged nothing, {judgingBytes} bytes for {scored} notes, " +
                $"{windowBytes} bytes by the play field's frames, {GC.CollectionCount(0) - collections} gen-0 collections");
        }

        return ctrl.uiPools.LiveCount;
    }

    private void Frame(float t)
    {
        rig.Notes(t);
        host?.Loop.Step(1 / 60f);
    }
}
