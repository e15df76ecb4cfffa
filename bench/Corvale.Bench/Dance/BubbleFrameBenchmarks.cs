using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Corvale.Content;
using Corvale.Engine.Layout;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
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
    private EventModule events = null!;
    private BubbleNoteController ctrl = null!;
    private BubblePlayField field = null!;
    private BubbleTouchInput input = null!;
    private BubbleAutoplay autoplay = null!;
    private RecordingDanceServer server = null!;
    private float now;

    /// <summary>The densest chart: song, difficulty and parts a second.</summary>
    public string Chart { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var best = 0.0;
        foreach (var song in JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine(["content", "tables", "t_music.json"]))!)!.AsArray())
        {
            if (!((string)song!["f_ModeLimit"]!).Split('|').Contains("2"))
            {
                continue;
            }

            var candidate = SampleCharts.Music((string)song["f_Resources"]!, "", (float)(double)song["f_BPM"]!, (double)song["f_Time"]!);
            SampleBubbleCharts.Fill(candidate);
            foreach (var l in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
            {
                var density = BubbleChart.Prepare(candidate, l, VosScoreConfig.JudgeRow).TotalParts / (candidate.LastBeatTime / 1000.0);
                if (density > best)
                {
                    (best, music, level) = (density, candidate, l);
                }
            }
        }

        Chart = $"{music.Name} {level}, {best:F2} parts a second";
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
        events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        GameUi.RegisterTypes();
        var panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
        var hud = LayoutLoader.Load(File.ReadAllText(RepositoryRoot.Combine(["content", "layouts", "ui_dance", "ui_dance.json"])), panel, "ui_dance")!.GetComponent<UI_Dance>()!;
        hud.OnShowWnd(new UIWndData(UIFlag.none, false, null));

        field = new BubblePlayField();
        field.Root.Transform.SetParent(panel, false);
        var chart = BubbleChart.Prepare(music, level, VosScoreConfig.JudgeRow);
        server = new RecordingDanceServer { KeepsReports = false };
        ctrl = field.Controller(music, chart, new RecordingDanceModule(), server);
        HudTexts.Reserve(ctrl.TotalComboNum);
        input = new BubbleTouchInput(() => ctrl, () => field, _ => 0);
        autoplay = new BubbleAutoplay(chart);

        // Forty seconds in, past a whole round of the chart's phrases (crit chains, show time, every kind of bubble):
        // the pools are full grown and the bubbles flow steadily.
        for (now = 0; now < 40f; now += 1 / 60f)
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
            var reports = server.Reports;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (server.Reports == reports && made != 0)
            {
                allocating++;
                bytes += made;
            }
        }

        // A run that misses the goal fails rather than reporting a figure that reads like a pass.
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / Frames;
        if (ms > GoalMs || GC.CollectionCount(0) != collections || allocating != 0 || ctrl.danceState != DanceModelState.Dancing)
        {
            throw new InvalidOperationException(
                $"{ms:F3} ms a frame (goal {GoalMs} ms), {GC.CollectionCount(0) - collections} gen-0 collections, {bytes} bytes allocated in " +
                $"{allocating} of {Frames} frames without a report, dance {ctrl.danceState}");
        }

        return ctrl.LiveNotes;
    }

    /// <summary>One frame as the game runs it: the queued events, the pointer's changes, the notes, then the engine frame.</summary>
    private void Step()
    {
        events.Update();
        autoplay.Drive(input, field, now);
        ctrl.Update(now);
        host!.Loop.Step(1 / 60f);
    }
}
