using System.Globalization;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// The whole dance frame of one mode in a real window (run it under Xvfb) paced at 60 fps: the stage show of
/// <see cref="DanceStage"/> (stage, four dancers, camera timeline on the music clock) and the mode's dance as its
/// frame benchmark builds it (play field and dance HUD from their layouts, the autoplay through the mode's input), all
/// in the window's engine loop. Per frame it measures the game logic (updates, late updates and the UI pass: from the
/// start of the frame to its render phase) with the bytes it allocates, and beside it the drawing; it prints the rate
/// asked and the rate reached. The truths: the camera shows the shot the timeline data names for each music time, and
/// every note the autoplay plays on time is judged Perfect (and some are judged). It fails on a wrong shot, a note
/// below Perfect or none judged, a logic median over 0.5 ms, a byte allocated in a frame that sends no round report
/// (a report is a message the network keeps), frames run more than <see cref="FpsMargin"/> slower than asked, or faster.
/// Usage: dance-frame vos|quellan|bubble|track [frames]
/// </summary>
public static class DanceFrameRun
{
    public const double GoalMs = 0.5;

    /// <summary>How much slower than asked the frames may run: a twentieth (57 of 60 frames a second).</summary>
    public const double FpsMargin = 0.05;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        if (mode is not ("vos" or "quellan" or "bubble" or "track"))
        {
            Console.Error.WriteLine("usage: dance-frame vos|quellan|bubble|track [frames]");
            return 2;
        }

        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        using var stage = DanceStage.Open(out var error);
        if (stage is null)
        {
            return DanceStage.Fail(error);
        }

        var now = 0f;
        var (logic, module, server, warm) = Mode(mode);
        stage.Mode = () => logic(now);

        // The mode into its dance without drawing (its frame benchmark's warm-up: the pools full grown), the stage
        // holding still at its start; then the stage's warm-up over the very span measured with the mode going on
        // (its HUD sees the show time), which seeks the stage back to the start.
        for (; now < warm; now += 1 / 60f)
        {
            stage.Loop.Step(1 / 60f);
        }

        stage.Warm(frames, () => now += 1 / 60f);

        var meter = new FrameMeter(stage.Loop, frames);
        // The arrow-key mode tells the module only of groups below Perfect; it reports every group judged.
        int Judged() => mode == "quellan" ? server.Reports : module.Judged;
        var (judged, below) = (Judged(), module.BelowPerfect);
        long strayBytes = 0, reportBytes = 0;
        var strayFrames = 0;
        var reportFrames = 0;
        for (var i = 0; i < frames; i++, now += 1 / 60f)
        {
            stage.Clock = DanceStage.Begin + (i / 60f);
            var reports = server.Reports;
            meter.Frame(stage.Frame);
            stage.CheckShot();
            if (server.Reports != reports)
            {
                reportFrames++;
                reportBytes += meter.Bytes[i];
            }
            else if (meter.Bytes[i] != 0)
            {
                strayFrames++;
                strayBytes += meter.Bytes[i];
            }
        }

        meter.Stop();
        (judged, below) = (Judged() - judged, module.BelowPerfect - below);
        var fps = meter.ReachedFps;
        var (logicMs, drawMs) = (meter.LogicMs, meter.DrawMs);
        var median = meter.Median(logicMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $$"""{"mode":"{{mode}}","frames":{{frames}},"fpsAsked":{{FrameMeter.AskedFps}},"fpsReached":{{fps:0.0}},"logicMedianMs":{{median:0.000}},"logicP95Ms":{{meter.P95(logicMs):0.000}},"strayBytes":{{strayBytes}},"reportFrames":{{reportFrames}},"reportBytes":{{reportBytes}},"drawMedianMs":{{meter.Median(drawMs):0.00}},"drawP95Ms":{{meter.P95(drawMs):0.00}},"judged":{{judged}},"belowPerfect":{{below}},"shots":{{stage.Shots.Count}},"load":"{{Load()}}"}"""));
        var failures = new List<string>();
        stage.ShotFaults(failures);
        if (judged == 0 || below > 0)
        {
            failures.Add($"{judged} notes judged, {below} of them below Perfect");
        }

        if (median > GoalMs)
        {
            failures.Add($"the logic's median is {median:0.000} ms (goal {GoalMs} ms)");
        }

        if (strayBytes > 0)
        {
            failures.Add($"the logic allocated {strayBytes} bytes in {strayFrames} of {frames} frames that sent no round report");
        }

        if (fps < FrameMeter.AskedFps * (1 - FpsMargin))
        {
            failures.Add($"the frames ran at {fps:0.0} fps, {FrameMeter.AskedFps} asked ({FpsMargin:P0} allowed below)");
        }

        // Faster than asked is a busy loop, not the game's pace.
        if (fps > FrameMeter.AskedFps * (1 + FpsMargin))
        {
            failures.Add($"the frames were not paced at {FrameMeter.AskedFps} fps ({fps:0.0})");
        }

        return DanceStage.Verdict(failures);
    }

    /// <summary>The mode's dance on the window's loop: its logic for a frame at a music time, its judgements, its reports, its warm-up.</summary>
    private static (Action<float> Logic, CountingModule Module, RecordingDanceServer Server, float WarmSeconds) Mode(string mode)
    {
        // The HUD takes the combos, judgements and scores the controllers fire on the stage's event bus.
        switch (mode)
        {
            case "vos":
                var vos = new VosFrameRig(withWindow: true, combos: 0);
                return (vos.Notes, vos.Module, vos.Server, VosFrameRig.WarmSeconds);
            case "quellan":
                var quellan = new QuellanFrameRig(new RecordingDanceServer { KeepsReports = false });
                return (quellan.Notes, quellan.Module, quellan.Server, QuellanFrameRig.WarmSeconds);
            case "bubble":
                var (music, level, _) = BubbleFrameRig.Densest();
                var bubble = new BubbleFrameRig(music, level);
                return (bubble.Notes, bubble.Module, bubble.Server, BubbleFrameRig.WarmSeconds);
            default:
                var track = new TrackFrameRig(withWindow: true, withHud: true);
                return (track.Notes, track.Module, track.Server, TrackFrameRig.WarmSeconds);
        }
    }

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "";
        }
    }
}
