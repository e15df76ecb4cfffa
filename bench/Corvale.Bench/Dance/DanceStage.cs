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
/// The stage show of a dance in a real window (run it under Xvfb): the sample stage, four dressed dancers dancing the
/// song's clips, the default camera timeline and rig with a show-time span, all on the music clock <see cref="Clock"/>,
/// ticked by one behaviour of the window's engine loop (the application's event bus, the dancers, the show, then
/// <see cref="Mode"/>, the mode's part of the frame, when there is one).
/// </summary>
internal sealed class DanceStage : IDisposable
{
    /// <summary>The music time the measured frames start at.</summary>
    public const float Begin = 20f;

    public const float ShowBegin = 24f;

    public const float ShowEnd = 27f;

    private readonly List<string> _wrongShots = [];

    private readonly EventModule _bus;

    private DanceStage(RaylibWindow window, EngineLoop loop, EventModule bus)
    {
        Window = window;
        Loop = loop;
        _bus = bus;
    }

    public RaylibWindow Window { get; }

    public EngineLoop Loop { get; }

    public List<CharacterDancer> Dancers { get; } = [];

    public DanceShow Show { get; } = new(null) { PickShowtime = static _ => 0 };

    public DanceTimelineController Timeline => Show.timelineCtrl!;

    /// <summary>The music time the dancers and the show play at.</summary>
    public float Clock { get; set; } = Begin;

    /// <summary>The mode's logic, run in the same behaviour's update after the stage's.</summary>
    public Action? Mode { get; set; }

    /// <summary>Opens the window and loads the stage and the dancers; null, with <paramref name="error"/>, when they did not load.</summary>
    public static DanceStage? Open(out string error)
    {
        error = "";
        Corvale.TestSupport.SampleWorld.Load();
        var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, Resizable = false, TargetFps = 0 });
        var loop = new EngineLoop(new ManualClock());
        var stage = new DanceStage(window, loop, DanceHud.Bus(out _));
        Corvale.TestSupport.SampleWorld.TickLoads(loop);
        GeneralCharacterData.StartHook();
        Corvale.TestSupport.SampleWorld.DanceScene();
        if (!stage.Until(() => ((GeneralCharacterData?)AppInterface.CharacterData)?.IsLoadComplete == true))
        {
            error = "the character data did not load";
            window.Dispose();
            return null;
        }

        var factory = new CharacterDancerFactory();
        var boy = Config_t_character.Instance!.Boy!;
        var girl = Config_t_character.Instance!.Girl!;
        stage.Dancers.AddRange(
        [
            (CharacterDancer)factory.CreateDancer(new RoomPlayerInfo { m_nRoleID = 1, m_nSex = boy.f_Gender, m_listModelItems = [.. boy.GetClothList()] }),
            (CharacterDancer)factory.CreateDancer(new RoomPlayerInfo { m_nRoleID = 2, m_nSex = girl.f_Gender, m_listModelItems = [.. girl.GetClothList()] }),
            (CharacterDancer)factory.CreateFiller(girl.f_Gender),
            (CharacterDancer)factory.CreateFiller(girl.f_Gender),
        ]);
        var loaded = 0;
        for (var i = 0; i < stage.Dancers.Count; i++)
        {
            stage.Dancers[i].LocalPosition = DanceBase.SetDancerPosition(i);
            stage.Dancers[i].Pos = i;
            stage.Dancers[i].Load(() => loaded++);
        }

        stage.Show.Begin();
        bool? shown = null;
        stage.Show.Load("DanceStage_1", "harbour_01", ok => shown = ok);
        if (!stage.Until(() =>
        {
            stage.Show.Update(0);
            return loaded == stage.Dancers.Count && shown is not null;
        }) || shown != true)
        {
            error = "the dancers or the stage did not load";
            window.Dispose();
            return null;
        }

        var music = new MusicData
        {
            Name = "bgm_starlight",
            BPM = 120,
            FirstBeatTime = 0,
            LastBeatTime = 600_000,
            DanceAnimList = [new DanceBeatAnim { DanceBeat = 1, DanceAnim = "dance_01" }, new DanceBeatAnim { DanceBeat = 41, DanceAnim = "dance_02" }],
        };
        PlayerDancingState.MusicTime = () => stage.Clock;
        foreach (var dancer in stage.Dancers)
        {
            dancer.AnimController.MusicTime = () => stage.Clock;
            dancer.BeginDance(music);
        }

        stage.Show.AddShowTimeSpan(ShowBegin, ShowEnd);
        stage.Show.PointCamerasAt(stage.Dancers[0]);
        stage.Show.BeginCamera();
        new SceneObject("dance").AddComponent<DanceTicker>().Tick = () =>
        {
            // The application's queued events first, as the game's frame runs its modules.
            stage._bus.Update();
            for (var i = 0; i < stage.Dancers.Count; i++)
            {
                stage.Dancers[i].Update();
            }

            stage.Show.Update(stage.Clock);
            stage.Mode?.Invoke();
        };
        return stage;
    }

    /// <summary>One frame of the window: the engine loop's step and its drawing.</summary>
    public void Frame() => Window.Frame(Loop);

    /// <summary>
    /// Warms the stage over the span of <paramref name="frames"/> frames from <see cref="Begin"/>, twice, so the
    /// characters' pooled states are back in their pools; then seeks the timeline and the dancers back to the start.
    /// <paramref name="eachFrame"/> runs before each warm frame.
    /// </summary>
    public void Warm(int frames, Action? eachFrame = null)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                Clock = Begin + (i / 60f);
                eachFrame?.Invoke();
                Frame();
            }

            Show.EndCamera();
            foreach (var dancer in Dancers)
            {
                dancer.AnimController.BeginDance(null);
            }

            Show.BeginCamera();
        }
    }

    /// <summary>The names of the shots the camera showed in the frames checked.</summary>
    public HashSet<string> Shots { get; } = [];

    /// <summary>
    /// Checks the shot the camera shows against the one the timeline data names for the music time, worked out here
    /// from the data alone (the show-time one inside its span, the song's outside).
    /// </summary>
    public void CheckShot()
    {
        var ctrl = Timeline;
        var expected = Expected(ctrl.DanceDirector!.Timeline, ctrl.ShowtimeDirector!.Timeline, ctrl.showtimeDuration, Clock);
        var shown = ctrl.Brain!.LiveCamera?.SceneObject.Name;
        Shots.Add(shown ?? "");
        if (shown != expected && _wrongShots.Count < 5)
        {
            _wrongShots.Add($"{Clock:0.000} s: {shown ?? "none"} shown, {expected ?? "none"} due");
        }
    }

    /// <summary>Adds to <paramref name="failures"/> the wrong shots seen, or too few shots for the timeline to have played.</summary>
    public void ShotFaults(List<string> failures)
    {
        if (_wrongShots.Count > 0)
        {
            failures.Add("the camera showed the wrong shot: " + string.Join("; ", _wrongShots));
        }

        if (Shots.Count < 3)
        {
            failures.Add($"only {Shots.Count} shots: the timeline did not play");
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most 3,000); whether it does.</summary>
    public bool Until(Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            Frame();
        }

        return done();
    }

    /// <summary>Says why the program could not run, then FAIL; the exit code.</summary>
    public static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        Console.WriteLine("FAIL");
        return 1;
    }

    /// <summary>Says each failure, then PASS or FAIL; the exit code.</summary>
    public static int Verdict(List<string> failures)
    {
        foreach (var failure in failures)
        {
            Console.Error.WriteLine(failure);
        }

        Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
        return failures.Count == 0 ? 0 : 1;
    }

    public void Dispose()
    {
        Show.Dispose();
        foreach (var dancer in Dancers)
        {
            dancer.Destroy();
        }

        Window.Dispose();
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

    private sealed class DanceTicker : Behaviour
    {
        public Action? Tick { get; set; }

        protected internal override void Update() => Tick?.Invoke();
    }
}
