using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.TestSupport;

/// <summary>
/// A VOS chart played through the real input path in frames at a frame rate: the autoplay's keys and mouse reach the
/// scripted feeds, the dance's press source drains them each frame after the clock is read, and the lanes' input
/// turns them into presses, drags and turns on the controller, each at its own moment.
/// </summary>
public static class VosInputPlay
{
    /// <summary>The play field's geometry without a window: a 1280x720 window, one unit a pixel, lanes 180 apart around its middle.</summary>
    public sealed class FlatField : IVOSWindow
    {
        public const float Spacing = 180;

        public static Vector2 LaneAt(eVOSChannel lane) => new(640 + (((int)lane - 2.5f) * Spacing), 500);

        public (eVOSChannel Lane, Vector2 Position) PointerAt(Vector2 screen)
        {
            var at = new Vector2(screen.X - 640, 360 - screen.Y);
            var lane = (int)MathF.Floor((at.X / Spacing) + 3);
            return (lane is >= 1 and <= 4 ? (eVOSChannel)lane : eVOSChannel.None, at);
        }

        public void ShowRankEffect(eVOSChannel lane, eNoteJudgeLevel level)
        {
        }

        public void SetHitFxShow(eVOSChannel lane, bool isCrit)
        {
        }

        public void SetPressFxShow(eVOSChannel lane, bool isCrit, bool isClose)
        {
        }

        public void OnNoteCreated(VOSNoteJudge note, int depth)
        {
        }

        public void UpdateNote(VOSNoteJudge note, float now, float leadTime)
        {
        }

        public void OnNoteRecycled(VOSNoteJudge note)
        {
        }
    }

    public sealed record Run(VOSNoteController Ctrl, RecordingDanceServer Server, RecordingDanceModule Module, VOSAutoplay Autoplay, int Ends);

    /// <summary>
    /// Plays <paramref name="chart"/> with the autoplay's presses <paramref name="offset"/> seconds off their judge times,
    /// or with the player's <paramref name="steps"/> when given.
    /// </summary>
    public static Run Play(MusicData music, VOSChart chart, Item_t_dance_vos config, ComboRatio[] combos, float offset = 0, float fps = 60,
        IReadOnlyList<DanceInputStep>? steps = null)
    {
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var ends = 0;
        var ctrl = new VOSNoteController();
        var field = new FlatField();
        ctrl.Init(music, chart, config, combos, module, server, () => ends++, field);
        ctrl.danceState = DanceModelState.Dancing;
        var autoplay = new VOSAutoplay(chart, offset);
        var script = new ScriptedDanceInput(steps ?? autoplay.Input(FlatField.LaneAt));
        var lanes = new VOSLaneInput(() => ctrl, () => field, script.TimeAgo);
        script.Source.Begin(VOSLaneInput.Keys, pointer: true);
        script.PlayFrames(fps, lanes, () => ctrl.danceState == DanceModelState.Dancing, now =>
        {
            server.Now = now;
            ctrl.Update(now);
        });
        script.Source.End();
        return new Run(ctrl, server, module, autoplay, ends);
    }
}
