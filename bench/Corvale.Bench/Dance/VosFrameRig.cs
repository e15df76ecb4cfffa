using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// A dense VOS dance on the current engine loop: a 16th note on every lane and long holds at 520 BPM (about 200 live
/// notes), the controller pressed by the autoplay, and, with a window, the play field (lanes, note views, lane
/// effects) and the dance HUD from its layout, which takes a combo change every frame.
/// </summary>
internal sealed class VosFrameRig
{
    private uint _hudCombo;

    /// <summary>Builds the dance; <paramref name="combos"/> is the longest combo the HUD is to show.</summary>
    public VosFrameRig(bool withWindow, uint combos)
    {
        var (music, data) = Chart();
        var chart = VOSChart.Prepare(music, data, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Controller = new VOSNoteController();
        Controller.Init(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), Module, Server,
            null, withWindow ? PlayField() : null);
        Controller.danceState = DanceModelState.Dancing;
        Autoplay = new VOSAutoplay(chart);
        if (withWindow)
        {
            // The combo texts are made for the longest combo the HUD is to show, as the HUD of a dance makes them.
            Hud = DanceHud.Show();
            HudTexts.Reserve(Math.Max(Controller.TotalComboNum, combos));
        }
    }

    /// <summary>Ten seconds in: the pools are full grown and the notes flow steadily.</summary>
    public const float WarmSeconds = 10f;

    public VOSNoteController Controller { get; }

    /// <summary>Counts the notes judged.</summary>
    public CountingModule Module { get; } = new();

    public VOSAutoplay Autoplay { get; }

    public RecordingDanceServer Server { get; } = new() { KeepsReports = false };

    public UI_Dance? Hud { get; }

    /// <summary>The notes: judged, ticked, scored and reported at <paramref name="now"/>.</summary>
    public void Notes(float now)
    {
        Autoplay.Drive(Controller, now);
        Controller.Update(now);
    }

    /// <summary>A new combo for the HUD, as a judged note brings; the HUD shows it and pulses its label.</summary>
    public void ChangeCombo()
    {
        if (Hud is null)
        {
            return;
        }

        _hudCombo++;
        var e = DanceComboChangeEventArgs.Create(_hudCombo, _hudCombo < 50 ? 1.1f : 1.3f);
        Hud.OnComboChange(e);
        ReferencePool.Release(e);
        if (!uint.TryParse(Hud.comboValueLbl?.Text, System.Globalization.CultureInfo.InvariantCulture, out var shown) || shown != _hudCombo)
        {
            throw new InvalidOperationException($"the HUD shows combo '{Hud.comboValueLbl?.Text}', not {_hudCombo}");
        }
    }

    private static (MusicData Music, VOSMusicData Data) Chart()
    {
        var music = new MusicData { Name = "bench", BPM = 520, FirstBeatTime = 0, LastBeatTime = 44_000 };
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

        return (music, new VOSMusicData { Name = "bench", EasyVOSNotes = notes });
    }

    /// <summary>A play field as the layout makes it: four lanes with their effects, one template per note kind.</summary>
    private static UI_DanceVOS PlayField()
    {
        var root = new SceneObject("UI_DanceVOS");
        var vos = root.AddComponent<UI_DanceVOS>();
        vos.SetLink(c => c.noteRoot, Child(root, "noteRoot"));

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
