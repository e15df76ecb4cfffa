using BenchmarkDotNet.Attributes;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// One VOS dance frame of game logic (scheduling, judging, long-note ticks, scoring, reports) at 60 fps with a
/// dense chart: a 16th note on every lane and long holds, about 200 live notes. The autoplay presses everything,
/// so every frame judges. Goal: under 0.5 ms and no allocation beyond the round reports the server keeps.
/// With <see cref="WithWindow"/> the play field takes part: every live note places its view, held heads stretch
/// their tails and each judgement lights its lane's burst and pops up its caption, as on the screen (the note
/// camera's drawing into its texture is the render pass's, not the frame's logic). The dance HUD built from its
/// layout takes a combo change every frame; the play field's and the HUD's part of the frame (the combo change, the
/// engine frame with its UI layout and draw list) must allocate nothing at all.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class VosFrameBenchmarks
{
    private const int Frames = 600;

    private VosFrameRig rig = null!;
    private float now;
    private HeadlessHost? host;

    /// <summary>Whether the VOS play field (lanes, note views, lane effects) is driven too.</summary>
    [Params(false, true)]
    public bool WithWindow { get; set; }

    /// <summary>Live notes at the start of the measured frames.</summary>
    public int LiveNotes { get; private set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        host = null;
    }

    [IterationSetup]
    public void Restart()
    {
        if (WithWindow)
        {
            // A fresh engine for each iteration's play field; its frame runs the window's own update.
            host?.Dispose();
            host = new HeadlessHost();
        }

        rig = new VosFrameRig(WithWindow, Frames + 700);

        // Ten seconds in: the pools are full grown and the notes flow steadily.
        for (now = 0; now < VosFrameRig.WarmSeconds; now += 1 / 60f)
        {
            rig.Notes(now);
            rig.ChangeCombo();
            host?.Loop.Step(1 / 60f);
        }

        LiveNotes = rig.Controller.LiveNotes.Count;
        Console.WriteLine("// live notes: " + LiveNotes);
    }

    /// <summary>The goal of one frame's logic.</summary>
    public const double GoalMs = 0.5;

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        var collections = GC.CollectionCount(0);
        long windowBytes = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            rig.Notes(now);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.ChangeCombo();
            host?.Loop.Step(1 / 60f);
            windowBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A run that misses the goal fails rather than reporting a figure that reads like a pass.
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / Frames;
        if (ms > GoalMs || GC.CollectionCount(0) != collections || windowBytes != 0)
        {
            throw new InvalidOperationException(
                $"{ms:F3} ms a frame (goal {GoalMs} ms), {GC.CollectionCount(0) - collections} gen-0 collections and " +
                $"{windowBytes} bytes allocated by the play field and the HUD in {Frames} frames");
        }

        return rig.Controller.LiveNotes.Count;
    }
}
