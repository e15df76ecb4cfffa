using System.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;
using Corvale.Engine.Timeline;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;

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

    private const float Begin = 20f;
    private const float ShowBegin = 24f;
    private const float ShowEnd = 27f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        Corvale.TestSupport.SampleWorld.Load();
        using var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, Resizable = false, TargetFps = 0 });
        var loop = new EngineLoop(new ManualClock());
        Corvale.TestSupport.SampleWorld.TickLoads(loop);
        GeneralCharacterData.StartHook();
        Corvale.TestSupport.SampleWorld.DanceScene();
        if (!Until(window, loop, () => ((GeneralCharacterData?)AppInterface.CharacterData)?.IsLoadComplete == true))
        {
            return Fail("the character data did not load");
        }

        var music = new MusicData
        {
            Name = "bgm_starlight",
            BPM = 120,
            FirstBeatTime = 0,
            LastBeatTime = 600_000,
            DanceAnimList = [new DanceBeatAnim { DanceBeat = 1, DanceAnim = "dance_01" }, new DanceBeatAnim { DanceBeat = 41, DanceAnim = "dance_02" }],
        };
        var clock = Begin;
        var factory = new CharacterDancerFactory();
        var boy = Config_t_character.Instance!.Boy!;
        var girl = Config_t_character.Instance!.Girl!;
        var dancers = new List<CharacterDancer>
        {
            (CharacterDancer)factory.CreateDancer(new RoomPlayerInfo { m_nRoleID = 1, m_nSex = boy.f_Gender, m_listModelItems = [.. boy.GetClothList()] }),
            (CharacterDancer)factory.CreateDancer(new RoomPlayerInfo { m_nRoleID = 2, m_nSex = girl.f_Gender, m_listModelItems = [.. girl.GetClothList()] }),
            (CharacterDancer)factory.CreateFiller(girl.f_Gender),
            (CharacterDancer)factory.CreateFiller(girl.f_Gender),
        };
        var loaded = 0;
        for (var i = 0; i < dancers.Count; i++)
        {
            dancers[i].LocalPosition = DanceBase.SetDancerPosition(i);
            dancers[i].Pos = i;
            dancers[i].Load(() => loaded++);
        }

        var show = new DanceShow(null) { PickShowtime = static _ => 0 };
        show.Begin();
        bool? stage = null;
        show.Load("DanceStage_1", "harbour_01", ok => stage = ok);
        if (!Until(window, loop, () =>
        {
            show.Update(0);
            return loaded == dancers.Count && stage is not null;
        }) || stage != true)
        {
            return Fail("the dancers or the stage did not load");
        }

        PlayerDancingState.MusicTime = () => clock;
        foreach (var dancer in dancers)
        {
            dancer.AnimController.MusicTime = () => clock;
            dancer.BeginDance(music);
        }

        show.AddShowTimeSpan(ShowBegin, ShowEnd);
        show.PointCamerasAt(dancers[0]);
        show.BeginCamera();
        var ctrl = show.timelineCtrl!;
        var brain = ctrl.Brain!;
        new SceneObject("dance").AddComponent<DanceTicker>().Tick = () =>
        {
            for (var i = 0; i < dancers.Count; i++)
            {
                dancers[i].Update();
            }

            show.Update(clock);
        };

        // Warm up over the very span measured (the dancers' clip changes, the shots, the show time), twice, so the
        // characters' pooled states are back in their pools; then dance it again from the same point, the timeline
        // sought back.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                clock = Begin + (i / 60f);
                window.Frame(loop);
            }

            show.EndCamera();
            foreach (var dancer in dancers)
            {
                dancer.AnimController.BeginDance(null);
            }

            show.BeginCamera();
        }

        var logic = new Stopwatch();
        long bytes = 0;
        long before = 0;
        loop.AddPass(FramePhase.BeforeUpdate, int.MinValue, () =>
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            logic.Restart();
        });
        loop.AddPass(FramePhase.Render, int.MinValue, () =>
        {
            logic.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        });
        var dance = ctrl.DanceDirector!.Timeline;
        var showtime = ctrl.ShowtimeDirector!.Timeline;
        var logicMs = new double[frames];
        var drawMs = new double[frames];
        var wrong = new List<string>();
        var shots = new HashSet<string>();
        var total = new Stopwatch();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // The game's pace: each frame starts on its 60th of a second, so the drawing is timed without the wait.
            var due = TimeSpan.FromSeconds(i / 60.0);
            while (wall.Elapsed < due)
            {
                Thread.Sleep(1);
            }

            clock = Begin + (i / 60f);
            total.Restart();
            window.Frame(loop);
            total.Stop();
            logicMs[i] = logic.Elapsed.TotalMilliseconds;
            drawMs[i] = total.Elapsed.TotalMilliseconds - logicMs[i];
            var expected = Expected(dance, showtime, ctrl.showtimeDuration, clock);
            var shown = brain.LiveCamera?.SceneObject.Name;
            shots.Add(shown ?? "");
            if (shown != expected && wrong.Count < 5)
            {
                wrong.Add($"{clock:0.000} s: {shown ?? "none"} shown, {expected ?? "none"} due");
            }
        }

        wall.Stop();
        show.Dispose();
        foreach (var dancer in dancers)
        {
            dancer.Destroy();
        }

        Array.Sort(logicMs);
        Array.Sort(drawMs);
        double Median(double[] a) => a[a.Length / 2];
        double P95(double[] a) => a[(int)(a.Length * 0.95)];
        var fps = frames / wall.Elapsed.TotalSeconds;
        Console.WriteLine($$"""{"frames":{{frames}},"fps":{{fps:0.0}},"logicMedianMs":{{Median(logicMs):0.000}},"logicP95Ms":{{P95(logicMs):0.000}},"logicBytesPerFrame":{{bytes / (double)frames:0.0}},"drawMedianMs":{{Median(drawMs):0.00}},"drawP95Ms":{{P95(drawMs):0.00}},"shots":{{shots.Count}}}""");
        var failures = new List<string>();
        if (wrong.Count > 0)
        {
            failures.Add("the camera showed the wrong shot: " + string.Join("; ", wrong));
        }

        if (shots.Count < 3)
        {
            failures.Add($"only {shots.Count} shots in {frames} frames: the timeline did not play");
        }

        if (P95(logicMs) > GoalMs)
        {
            failures.Add($"the logic's p95 is {P95(logicMs):0.000} ms (goal {GoalMs} ms)");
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

        foreach (var failure in failures)
        {
            Console.Error.WriteLine(failure);
        }

        Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The shot the timelines' data names at <paramref name="t"/>: the show-time one inside its span, the song's outside.</summary>
    private static string? Expected(TimelineData dance, TimelineData showtime, double showtimeDuration, double t)
    {
        if (t >= ShowBegin && t < ShowEnd)
        {
            return ShotAt(showtime, (t - ShowBegin) * showtimeDuration / (ShowEnd - ShowBegin));
        }

        return ShotAt(dance, t);
    }

    private static string? ShotAt(TimelineData data, double t)
    {
        string? found = null;
        foreach (var track in data.Tracks.Where(k => k.Kind == TrackKind.Camera))
        {
            foreach (var clip in track.Clips)
            {
                if (t >= clip.Start && t < clip.Start + clip.Duration)
                {
                    found = clip.Name;
                }
            }
        }

        return found;
    }

    private static bool Until(RaylibWindow window, EngineLoop loop, Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            window.Frame(loop);
        }

        return done();
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        Console.WriteLine("FAIL");
        return 1;
    }

    private sealed class DanceTicker : Behaviour
    {
        public Action? Tick { get; set; }

        protected internal override void Update() => Tick?.Invoke();
    }
}
