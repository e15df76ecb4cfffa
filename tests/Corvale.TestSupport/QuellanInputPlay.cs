using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.TestSupport;

/// <summary>
/// An arrow-key dance played through the real input path in frames at a frame rate: the autoplay's keys (or a
/// player's) reach the scripted feeds, the dance's press source drains them each frame after the clock is read, and
/// the mode's key input hands each to the window's judging (<see cref="QuellanBarJudge"/>, which hears the controller's
/// bar and row events on the bus) at its own moment; the controller judges, scores and reports the groups.
/// </summary>
public static class QuellanInputPlay
{
    /// <summary>The window's judging without its widgets.</summary>
    public sealed class JudgeOnly : IQuellanDrumDown
    {
        public QuellanBarJudge Judge { get; } = new();

        public void OnDrumDown(QuellanBeatType key, float musicTime) => Judge.OnDrumDown(key, musicTime, out _);

        public QuellanBeatType? DrumAt(Vector2 screen) => null;
    }

    public sealed record Run(QuellanArrowsController Ctrl, RecordingDanceServer Server, RecordingDanceModule Module, int Ends);

    /// <summary>
    /// Plays the song at the difficulty on <paramref name="bus"/> (the application's bus while it plays), the Beat key
    /// <paramref name="offsetBeats"/> off each judge point, or with <paramref name="steps"/> made from the groups.
    /// </summary>
    public static Run Play(IEventModule bus, MusicData music, DanceDifficultyLevel level, QuellanScoreTable scores, float[] judgeRow,
        float offsetBeats = 0, float fps = 60, Func<IReadOnlyList<QuellanGroup>, float, IReadOnlyList<DanceInputStep>>? steps = null, int seed = 7)
    {
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var ends = 0;
        var ctrl = new QuellanArrowsController();
        ctrl.Init(music, level, () => ends++, module, server, scores, judgeRow, new Random(seed));
        ctrl.danceState = DanceModelState.Dancing;
        var window = new JudgeOnly();
        EventHandler<GameEventArgs> bar = (_, e) =>
        {
            var a = (Corvale.Game.Kernel.Events.QuellanChangeUIActiveEventArgs)e;
            window.Judge.OnChangeUIActive(a.IsShow, a.BeatTime, a.BeginTime);
        };
        EventHandler<GameEventArgs> row = (_, e) =>
        {
            var a = (QuellanChangeArrowsActiveEventArgs)e;
            window.Judge.OnChangeArrowsActive(a.IsShow, a.Group, a.OneBeatTime);
        };
        bus.Subscribe(Corvale.Game.Kernel.Events.QuellanChangeUIActiveEventArgs.EventId, bar);
        bus.Subscribe(QuellanChangeArrowsActiveEventArgs.EventId, row);
        try
        {
            var script = new ScriptedDanceInput(steps?.Invoke(ctrl.TotalGroup, ctrl.oneBeatTime) ?? QuellanAutoplay.Input(ctrl.TotalGroup, ctrl.oneBeatTime, offsetBeats));
            var keys = new QuellanKeyInput(() => window, script.TimeAgo);
            script.Source.Begin(QuellanKeyInput.Keys, pointer: true);
            script.PlayFrames(fps, keys, () => ctrl.danceState == DanceModelState.Dancing, now =>
            {
                server.Now = now;
                ctrl.Update(now);
            });
            script.Source.End();
        }
        finally
        {
            bus.Unsubscribe(Corvale.Game.Kernel.Events.QuellanChangeUIActiveEventArgs.EventId, bar);
            bus.Unsubscribe(QuellanChangeArrowsActiveEventArgs.EventId, row);
        }

        return new Run(ctrl, server, module, ends);
    }
}
