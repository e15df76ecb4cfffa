namespace Corvale.Bench.Dance;

/// <summary>
/// The dance frame with its stage show, in a real window (run it under Xvfb) paced at 60 fps: the sample stage, four
/// dressed dancers dancing the song's clips, the default camera timeline and rig with a show-time span played by the
/// music clock, the brain moving the camera. Per frame it measures the game logic (the behaviours' updates and late
/// updates: dancers, timeline, camera brain, clip players; from the start of the frame to its render phase) with the
/// bytes it allocates, and, beside it, the drawing (the render list with skinning, the backend's submission and present).
/// The independent truth: every frame the camera must show the shot the timeline data names for that music time,
/// worked out here from the data alone. The frames start on the 60 fps clock (a frame whose work runs late starts the
/// next one late, so a slow machine shows as a lower rate). It fails when a shot is wrong, the frames run faster than
/// 60 a second, the logic's 95th percentile is over 1 ms or it allocates.
/// Usage: dance-stage [frames]
/// </summary>
public static class StageFrameRun
{
    public const double GoalMs = 1.0;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        using var stage = DanceStage.Open(out var error);
        if (stage is null)
        {
            return DanceStage.Fail(error);
        }

        // Warm up over the very span measured (the dancers' clip changes, the shots, the show time), then dance it
        // again from the same point.
        stage.Warm(frames);
        var meter = new FrameMeter(stage.Loop, frames);
        for (var i = 0; i < frames; i++)
        {
            stage.Clock = DanceStage.Begin + (i / 60f);
            meter.Frame(stage.Frame);
            stage.CheckShot();
        }

        meter.Stop();
        var bytes = meter.Bytes.Sum();
        var (logicMs, drawMs) = (meter.LogicMs, meter.DrawMs);
        var fps = meter.ReachedFps;
        Console.WriteLine($$"""{"frames":{{frames}},"fpsAsked":{{FrameMeter.AskedFps}},"fpsReached":{{fps:0.0}},"logicMedianMs":{{meter.Median(logicMs):0.000}},"logicP95Ms":{{meter.P95(logicMs):0.000}},"logicBytesPerFrame":{{bytes / (double)frames:0.0}},"drawMedianMs":{{meter.Median(drawMs):0.00}},"drawP95Ms":{{meter.P95(drawMs):0.00}},"shots":{{stage.Shots.Count}}}""");
        var failures = new List<string>();
        stage.ShotFaults(failures);

        if (meter.P95(logicMs) > GoalMs)
        {
            failures.Add($"the logic's p95 is {meter.P95(logicMs):0.000} ms (goal {GoalMs} ms)");
        }

        if (bytes > 0)
        {
            failures.Add($"the logic allocated {bytes} bytes in {frames} frames");
        }

        // Paced by the window: faster than 60 frames a second is a busy loop, not the game's pace.
        if (fps > 62)
        {
            failures.Add($"the frames were not paced at 60 fps ({fps:0.0})");
        }

        return DanceStage.Verdict(failures);
    }
}
