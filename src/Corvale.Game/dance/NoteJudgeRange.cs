using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One judge window: bounds as offsets in the mode's unit (<see cref="StartBeat"/>, <see cref="EndBeat"/>) and,
/// for the modes that judge on the clock, as absolute music seconds (<see cref="StartTime"/> included,
/// <see cref="EndTime"/> excluded).
/// </summary>
public sealed class NoteJudgeRange
{
    public float StartBeat;
    public float EndBeat;
    public float StartTime;
    public float EndTime;
    public eNoteJudgeLevel RangeRank;

    public bool IsInRange(float time) => StartTime <= time && time < EndTime;

    public NoteJudgeRange Clone() => new() { StartBeat = StartBeat, EndBeat = EndBeat, RangeRank = RangeRank };
}
