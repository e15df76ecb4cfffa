using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// The Track score rules, shared by the dance and the server that checks its reports: a note scores per combo
/// unit (one, or for a long note one per half beat held and its two heads), each unit raising the combo first and
/// taking the combo's ratio, the judgement's coefficient and the note kind's base; inside an unbroken challenge chain
/// with the challenge coefficient. A chain's end adds a bonus per chain unit. Products are worked out in 64 bits.
/// The round rule: a report closes after the last note, at a chain's end, or before a note that hides
/// <see cref="RoundSeconds"/> or more after the first note of the round did; the count of a perfect play and the
/// live reports follow the same rule, so the last report's round is the total.
/// </summary>
public sealed class TrackScoring
{
    /// <summary>A round report holds the notes hiding within this many seconds of its first one.</summary>
    public const float RoundSeconds = 2.0f;

    private readonly Item_t_dance_tra row;
    private readonly ComboRatio[] combos;

    public TrackScoring(Item_t_dance_tra row, ComboRatio[] combos)
    {
        this.row = row;
        this.combos = combos;
    }

    public ComboRatio[] Combos => combos;

    /// <summary>What scoring carries from note to note: the combo and the open chain.</summary>
    public struct State
    {
        public uint Combo;
        public bool IsOpenCrit;
        public bool IsMissCrit;
        public uint CritCount;
    }

    /// <summary>The combo units of a perfect play of the note: 1, or for a long note its length in half beats and its two heads.</summary>
    public static int PerfectUnits(TrackNote note) => note.IsLong ? (note.Duration / TrackNote.LongCalculateInterval) + 2 : 1;

    /// <summary>
    /// The combo units of a finished note as played: 1 for a note that is not long; for a long note its perfect
    /// units once its second head was hit, else the hold steps reached and the first head (none after a missed head).
    /// </summary>
    public static int UnitsOf(TrackNote note)
    {
        if (!note.IsLong)
        {
            return 1;
        }

        if (note.isHitSecond)
        {
            return PerfectUnits(note);
        }

        return note.judgeLevel != eNoteJudgeLevel.Miss ? note.LongNoteCenterCombo + 1 : 0;
    }

    public uint BaseOf(eTrackChannelType channel) => channel switch
    {
        eTrackChannelType.Both => row.f_DoubleBondBasisScoreGJ,
        eTrackChannelType.LongSingle => row.f_LongBondBasisScoreGJ,
        eTrackChannelType.LongBoth => row.f_DoubleLongBondBasisScoreGJ,
        eTrackChannelType.Slider => row.f_SlipBondBasisScoreGJ,
        _ => row.f_SingleBaseScoreGJ,
    };

    public uint CoefficientOf(eNoteJudgeLevel level) => level switch
    {
        eNoteJudgeLevel.Perfect => row.f_TrajectoryPerfectCoefficient,
        eNoteJudgeLevel.Great => row.f_TrajectoryGreateCoefficient,
        eNoteJudgeLevel.Cool => row.f_TrajectoryCoolCoefficient,
        eNoteJudgeLevel.Bad => row.f_TrajectoryBadCoefficient,
        _ => 0,
    };

    public uint RatioOf(uint combo) => DanceScoring.ComboRatioOf(combos, combo);

    public int LevelOf(uint combo) => DanceScoring.ComboLevelOf(combos, combo);

    /// <summary>
    /// Scores one finished note into <paramref name="state"/>: a critical note opens a chain when none is open; a
    /// Miss breaks an open chain and scores nothing; otherwise each unit raises the combo and scores. After a Miss,
    /// or a long note whose second head was not hit, the combo starts again. Returns the note's score and whether it
    /// counts as a challenge hit (critical, the chain unbroken).
    /// </summary>
    public (long Score, bool Burst) ScoreNote(ref State state, eTrackChannelType channel, eNoteJudgeLevel level, int units, bool isCritical,
        bool longMissedSecond)
    {
        if (isCritical && !state.IsOpenCrit)
        {
            state.CritCount = 0;
            state.IsOpenCrit = true;
            state.IsMissCrit = false;
        }

        long score = 0;
        if (level == eNoteJudgeLevel.Miss)
        {
            if (state.IsOpenCrit)
            {
                state.IsMissCrit = true;
            }
        }
        else
        {
            var baseScore = BaseOf(channel);
            var coefficient = CoefficientOf(level);
            for (var u = 0; u < units; u++)
            {
                state.Combo++;
                var ratio = RatioOf(state.Combo);
                if (state.IsOpenCrit && !state.IsMissCrit)
                {
                    score += DanceScoring.CriticalNoteScore(coefficient, ratio, baseScore, row.f_TrajectoryBurstCoefficient);
                    state.CritCount++;
                }
                else
                {
                    score += DanceScoring.NoteScore(coefficient, ratio, baseScore);
                }
            }
        }

        if (level == eNoteJudgeLevel.Miss || longMissedSecond)
        {
            state.Combo = 0;
        }

        return (score, isCritical && !state.IsMissCrit);
    }

    /// <summary>The bonus of an ending chain, for the units it scored unbroken.</summary>
    public long ChainBonus(uint critCount) => DanceScoring.ChainBonus(critCount, row.f_TrajectoryBurstScore, row.f_TrajectoryRewardCoefficient);

    /// <summary>Ends the open chain: its bonus, and the state without a chain.</summary>
    public long EndChain(ref State state)
    {
        var bonus = ChainBonus(state.CritCount);
        state.IsOpenCrit = false;
        state.IsMissCrit = false;
        return bonus;
    }

    /// <summary>
    /// Whether the report closes after note <paramref name="i"/> of <paramref name="notes"/>, the open round having
    /// begun with a note that hid at <paramref name="roundStart"/>; and whether an open chain ends there.
    /// </summary>
    public static (bool Close, bool ChainEnd) ClosesAfter(IReadOnlyList<TrackNote> notes, int i, float roundStart, bool chainOpen)
    {
        var last = i >= notes.Count - 1;
        var chainEnd = chainOpen && (last || notes[i + 1].NoteType != eNoteType.Critical);
        var close = last || chainEnd || notes[i + 1].HideTime >= roundStart + RoundSeconds;
        return (close, chainEnd);
    }

    /// <summary>A perfect play of <paramref name="notes"/>: its score (bonuses included), its combo units and its reports.</summary>
    public (long Score, uint Combo, int Rounds) PerfectPlay(IReadOnlyList<TrackNote> notes)
    {
        var state = default(State);
        long total = 0;
        var rounds = 0;
        var roundStart = float.NaN;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (float.IsNaN(roundStart))
            {
                roundStart = note.HideTime;
            }

            total += ScoreNote(ref state, note.Channel, eNoteJudgeLevel.Perfect, PerfectUnits(note), note.NoteType == eNoteType.Critical, false).Score;
            var (close, chainEnd) = ClosesAfter(notes, i, roundStart, state.IsOpenCrit);
            if (chainEnd)
            {
                total += EndChain(ref state);
            }

            if (close)
            {
                rounds++;
                roundStart = float.NaN;
            }
        }

        return (total, state.Combo, rounds);
    }
}
