using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Layout;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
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

    private TrackChart chart = null!;
    private TrackNoteController ctrl = null!;
    private TrackButtons buttons = null!;
    private TrackAutoplay autoplay = null!;
    private CountingModule module = null!;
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

        chart = TrackChart.Prepare(Music(), Paths(), DanceDifficultyLevel.Easy, TrackScoreConfig.JudgeRow);
        if (chart.Errors.Count + chart.Warnings.Count > 0 || chart.Rounds[0].BufferSize != 751)
        {
            throw new InvalidOperationException("the bench chart is not what it should be: " + string.Join(" ", chart.Errors.Concat(chart.Warnings)));
        }

        // The pools report judged notes to the controller through the bus, as in the game.
        var bus = new EventModule();
        bus.Start();
        AppInterface.EventModule = bus;
        module = new CountingModule();
        ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), module, new RecordingDanceServer { KeepsReports = false }, null,
            WithWindow ? PlayField() : null)
        { danceState = DanceModelState.Dancing };
        buttons = new TrackButtons(ctrl.uiPools);
        autoplay = new TrackAutoplay(chart);

        // Into the round: the whole path drawn, the pools and the widgets full grown.
        for (now = 0; now < 24f; now += 1 / 60f)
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
        var collections = GC.CollectionCount(0);
        long idleBytes = 0, judgingBytes = 0, windowBytes = 0;
        var scored = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            var notes = module.Judged;
            var before = GC.GetAllocatedBytesForCurrentThread();
            autoplay.Drive(buttons, now);
            ctrl.Update(now);
            var logic = GC.GetAllocatedBytesForCurrentThread() - before;
            scored += module.Judged - notes;
            (module.Judged == notes ? ref idleBytes : ref judgingBytes) += logic;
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
        autoplay.Drive(buttons, t);
        ctrl.Update(t);
        host?.Loop.Step(1 / 60f);
    }

    // 240 BPM: a sixteenth is 62.5 ms.
    private static MusicData Music()
    {
        var notes = new List<TrackNote>();
        for (var beat = 10; beat < 250; beat++)
        {
            for (var q = 0; q < 4; q++)
            {
                var n = (beat * 4) + q;
                var (channel, dir, duration) = (n % 40) switch
                {
                    0 => (eTrackChannelType.LongSingle, eTrackDirection.Right, 6),
                    20 => (eTrackChannelType.Slider, eTrackDirection.Up, 0),
                    30 => (eTrackChannelType.Both, eTrackDirection.None, 0),
                    >= 1 and <= 7 => (eTrackChannelType.None, eTrackDirection.None, 0),
                    _ => (eTrackChannelType.Single, n % 2 == 0 ? eTrackDirection.Left : eTrackDirection.Right, 0),
                };
                if (channel != eTrackChannelType.None)
                {
                    notes.Add(new TrackNote { Beat = beat, NoteIndex = q, Channel = channel, Direction = dir, Duration = duration });
                }
            }
        }

        return new MusicData { Name = "bench", BPM = 240, FirstBeatTime = 0, LastBeatTime = 70_000, NoteLeadBeat1 = 2, EasyTrackNotes = notes };
    }

    // One round from beat 2 for 256 beats on a wave of 6000 units (and a little, for the float sums), leading by half its length; the camera follows a straight path.
    private static TrackDanceEditorData Paths()
    {
        var points = Enumerable.Range(0, 601).Select(i => new Vector2(200 + (i * 9.5f), 360 + (120 * MathF.Sin(i * 0.05f)))).ToList();
        var line = new LinePointData();
        line.SetPoints(points);
        var scale = 6000.2f / line.GetLength();
        points = [.. points.Select(p => new Vector2(200 + ((p.X - 200) * scale), 360 + ((p.Y - 360) * scale)))];
        return new TrackDanceEditorData
        {
            EasyData =
            [
                new TrackRound
                {
                    Beat = 2, Duration = 1024, AheadMoveTime = 512,
                    LineList = [new TrackRoundLine { Points = points }],
                    CameraLineList = [new TrackRoundLine { Ratio = 0.1f, Points = [new Vector2(640, 360), new Vector2(5000, 360)] }],
                },
            ],
        };
    }

    /// <summary>The play field from its layout, shown as for a dance, its playing area on.</summary>
    private static UI_DanceTrack PlayField()
    {
        GameUi.RegisterTypes();
        var panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
        var json = File.ReadAllText(RepositoryRoot.Combine(["content", "layouts", "ui_dance_track", "ui_dance_track.json"]));
        var window = LayoutLoader.Load(json, panel, "ui_dance_track")!.GetComponent<UI_DanceTrack>()!;
        window.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        window.ChangeRootActive(true);
        return window;
    }

    /// <summary>A dance module that counts the notes judged.</summary>
    private sealed class CountingModule : IDanceModule
    {
        public int Judged { get; private set; }

        public DanceBase? Dance => null;

        public int TotalDanceRound { get; set; }

        public DanceResultType MinResultType { get; set; }

        public ClientDanceResult? LastResult => null;

        public void CheckDanceResult(eNoteJudgeLevel level) => Judged++;

        public bool StartDance(DanceParameter param) => false;

        public void FinishDance()
        {
        }

        public void DisposeFinish()
        {
        }
    }
}
