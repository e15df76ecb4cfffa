using BenchmarkDotNet.Attributes;
using Corvale.Content;
using Corvale.Engine.Layout;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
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
    private QuellanArrowsController ctrl = null!;
    private ScriptedDanceInput script = null!;
    private QuellanKeyInput keys = null!;
    private RecordingDanceServer server = null!;
    private float now;

    [IterationSetup]
    public void Restart()
    {
        host?.Dispose();
        host = new HeadlessHost();
        var bus = new EventModule();
        bus.Start();
        AppInterface.EventModule = bus;
        GameUi.RegisterTypes();
        var panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
        var window = Window<UI_DanceQuellan>(panel, "ui_dance_quellan", "ui_dance_quellan", null);
        Window<UI_Dance>(panel, "ui_dance", "ui_dance", null);

        var tables = RepositoryRoot.Combine("content", "tables");
        var songs = Config_t_music.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_music.json")))!.Array;
        var fastest = songs.MaxBy(s => s.f_BPM)!;
        var system = Config_t_system_config.FromRows(Config_t_system_config.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_system_config.json")))!.Array);
        var qu = Config_t_dance_qu.FromRows(Config_t_dance_qu.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_dance_qu.json")))!.Array);
        var music = SampleCharts.Music(fastest.f_Resources, fastest.f_Artist, fastest.f_BPM, fastest.f_Time);

        server = new RecordingDanceServer();
        ctrl = new QuellanArrowsController();
        ctrl.Init(music, DanceDifficultyLevel.Hard, null, new RecordingDanceModule(), server,
            new QuellanScoreTable(qu.Array[0], qu.ComboRank, qu.QuLevelScoreBasic), system.QuJudgeRange, new Random(11));
        ctrl.danceState = DanceModelState.Dancing;
        script = new ScriptedDanceInput(QuellanAutoplay.Input(ctrl.TotalGroup, ctrl.oneBeatTime));
        keys = new QuellanKeyInput(() => window, ago => Math.Max(0f, now - (float)ago));
        script.Source.Begin(QuellanKeyInput.Keys, pointer: true);

        // A whole pass of the table in (sixty seconds at this song's tempo): every size of row, the show time and the
        // bar's return have been shown once, so each arrow cell has been drawn; the groups come one after another.
        for (now = 0; now < 60f; now += 1 / 60f)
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
        if (ms > GoalMs || strayBytes != 0 || reportFrames == 0 || script.Played == 0)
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
        script.Advance(t);
        server.Now = t;
        script.Source.Drain(script.Source.NowTicks, keys);
        ctrl.Update(t);
        host!.Loop.Step(1 / 60f);
    }

    private static T Window<T>(Engine.Objects.Transform panel, string package, string template, object? data) where T : UIPanelBase
    {
        var json = File.ReadAllText(RepositoryRoot.Combine(["content", "layouts", package, template + ".json"]));
        var window = LayoutLoader.Load(json, panel, template)!.GetComponent<T>()!;
        window.OnShowWnd(new UIWndData(UIFlag.none, false, data));
        return window;
    }
}
