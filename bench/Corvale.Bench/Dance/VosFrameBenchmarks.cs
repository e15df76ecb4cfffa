using BenchmarkDotNet.Attributes;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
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

    private MusicData music = null!;
    private VOSMusicData data = null!;
    private VOSNoteController ctrl = null!;
    private VOSAutoplay autoplay = null!;
    private float now;
    private HeadlessHost? host;
    private UI_Dance? hud;
    private uint hudCombo;

    /// <summary>Whether the VOS play field (lanes, note views, lane effects) is driven too.</summary>
    [Params(false, true)]
    public bool WithWindow { get; set; }

    /// <summary>Live notes at the start of the measured frames.</summary>
    public int LiveNotes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        music = new MusicData { Name = "bench", BPM = 520, FirstBeatTime = 0, LastBeatTime = 44_000 };
        var notes = new List<VOSNote>();
        for (var beat = 2; beat < 390; beat++)
        {
            for (var q = 0; q < 4; q++)
            {
                for (var lane = eVOSChannel.A; lane <= eVOSChannel.C; lane++)
                {
                    notes.Add(new VOSNote { Beat = beat, Note = q, Channel = lane, Type = eVOSNoteType.Single, NoteType = eNoteType.Normal });
                }
            }

            if (beat % 2 == 0)
            {
                var key = "h" + beat;
                notes.Add(new VOSNote { Beat = beat, Channel = eVOSChannel.D, Type = eVOSNoteType.Long, longNoteType = eVOSLongType.Start, startNote = key, NoteType = eNoteType.Normal });
                notes.Add(new VOSNote { Beat = beat + 1, Note = 3, Channel = eVOSChannel.D, Type = eVOSNoteType.Long, longNoteType = eVOSLongType.End, startNote = key, NoteType = eNoteType.Normal });
            }
        }

        data = new VOSMusicData { Name = "bench", EasyVOSNotes = notes };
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
        if (WithWindow)
        {
            // A fresh engine for each iteration's play field; its frame runs the window's own update.
            host?.Dispose();
            host = new HeadlessHost();
        }

        var chart = VOSChart.Prepare(music, data, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        ctrl = new VOSNoteController();
        ctrl.Init(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), new RecordingDanceModule(), new RecordingDanceServer { KeepsReports = false },
            null, WithWindow ? PlayField() : null);
        ctrl.danceState = DanceModelState.Dancing;
        autoplay = new VOSAutoplay(chart);
        hudCombo = 0;
        hud = WithWindow ? Hud(ctrl.TotalComboNum) : null;

        // Ten seconds in: the pools are full grown and the notes flow steadily.
        for (now = 0; now < 10f; now += 1 / 60f)
        {
            autoplay.Drive(ctrl, now);
            ctrl.Update(now);
            ChangeCombo();
            host?.Loop.Step(1 / 60f);
        }

        LiveNotes = ctrl.LiveNotes.Count;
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
            autoplay.Drive(ctrl, now);
            ctrl.Update(now);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ChangeCombo();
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

        return ctrl.LiveNotes.Count;
    }

    /// <summary>A new combo for the HUD, as a judged note brings; the HUD shows it and pulses its label.</summary>
    private void ChangeCombo()
    {
        if (hud is null)
        {
            return;
        }

        hudCombo++;
        var e = DanceComboChangeEventArgs.Create(hudCombo, hudCombo < 50 ? 1.1f : 1.3f);
        hud.OnComboChange(e);
        Corvale.Game.Kernel.ReferencePool.Release(e);
        if (!uint.TryParse(hud.comboValueLbl?.Text, System.Globalization.CultureInfo.InvariantCulture, out var shown) || shown != hudCombo)
        {
            throw new InvalidOperationException($"the HUD shows combo '{hud.comboValueLbl?.Text}', not {hudCombo}");
        }
    }

    /// <summary>The dance HUD from its layout, shown as for a chart whose longest combo is <paramref name="maxCombo"/>.</summary>
    private UI_Dance Hud(uint maxCombo)
    {
        GameUi.RegisterTypes();
        var panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
        var json = File.ReadAllText(RepositoryRoot.Combine(["content", "layouts", "ui_dance", "ui_dance.json"]));
        var window = LayoutLoader.Load(json, panel, "ui_dance")!.GetComponent<UI_Dance>()!;
        window.OnShowWnd(new UIWndData(UIFlag.none, false, null));

        // The combo texts are made for the chart's longest combo as the HUD of a dance makes them; the bench's
        // combo runs past the chart's, so they are made for that.
        HudTexts.Reserve(Math.Max(maxCombo, (uint)(Frames + 700)));
        return window;
    }

    /// <summary>A play field as the layout makes it: four lanes with their effects, one template per note kind.</summary>
    private static UI_DanceVOS PlayField()
    {
        var root = new SceneObject("UI_DanceVOS");
        var vos = root.AddComponent<UI_DanceVOS>();
        vos.noteRoot = Child(root, "noteRoot");

        // The note camera in perspective, as the layout sets it.
        (vos.cameraDistance, vos.vanishY) = (1600, 1100);
        vos.pathCurve = new TweenCurve(new CurveKey(0, 0, 1.4f, 1.4f), new CurveKey(1, 1, 0.6f, 0.6f));
        var lanes = Child(root, "lanes");
        for (var i = 1; i <= 4; i++)
        {
            var lane = Child(lanes, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var fx in UI_DanceVOS.LaneEffects)
            {
                Child(lane, fx).SetActive(false);
            }

            vos.btnsArr.Add(lane);
        }

        foreach (var kind in Enum.GetNames<VOSNoteJudge.eKind>())
        {
            var template = Child(root, kind);
            template.AddComponent<UiSprite>();
            if (kind == nameof(VOSNoteJudge.eKind.LongHead))
            {
                Child(template, "Tail").AddComponent<UiSprite>();
            }

            template.SetActive(false);
            vos.noteTemplates.Add(template);
        }

        vos.InitFx();
        return vos;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
