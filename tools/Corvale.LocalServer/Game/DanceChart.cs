using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server knows of one dance's chart to judge its round reports by, whatever the mode: how many
/// judgements a whole play gives, the earliest music time at which each can be a hit, how many may be challenge hits,
/// and the mode's scoring (<see cref="DanceChartScorer"/>, one per dancer). Made from the same song data and chart the
/// client loads, prepared by the client's own code, so an honest client's reports always fit. A mode adds a factory
/// here that lists its judgements' earliest times and makes its scorer.
/// </summary>
public sealed partial class DanceChart
{
    private readonly float[] _earliest;
    private readonly Func<DanceChartScorer> _scorer;

    private DanceChart(float[] earliest, int critical, Func<DanceChartScorer> scorer)
    {
        Array.Sort(earliest);
        _earliest = earliest;
        CriticalJudgements = critical;
        _scorer = scorer;
    }

    /// <summary>Judgements of a whole play (the client's last round index).</summary>
    public int Judgements => _earliest.Length;

    /// <summary>Judgements of challenge notes, which may score with the challenge coefficient.</summary>
    public int CriticalJudgements { get; }

    /// <summary>A dancer's scoring of this chart, from its first judgement on.</summary>
    public DanceChartScorer NewScorer() => _scorer();

    /// <summary>How many judgements can have been hits by <paramref name="musicSeconds"/> of the song.</summary>
    public int ReachableBy(double musicSeconds)
    {
        int lo = 0, hi = _earliest.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_earliest[mid] <= musicSeconds)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// The VOS chart of one difficulty, prepared as the client's <see cref="VOSChart"/> prepares it: a note is a hit no
    /// earlier than its first window opens, a long note's ticks one quarter beat apart after its head, and every
    /// judgement left when the song ends comes at its end. Null, with the reason, when the client would refuse it.
    /// </summary>
    public static DanceChart? Vos(MusicData music, VOSMusicData chart, DanceDifficultyLevel level, float[] judgeRow, Item_t_dance_vos scores,
        ComboRatio[] combos, out string? error)
    {
        var judgeErrors = ChartValidator.ValidateJudgeRow(music.Name, judgeRow);
        var prepared = VOSChart.Prepare(music, chart, level, judgeRow);
        judgeErrors.AddRange(prepared.Errors);
        if (judgeErrors.Count > 0)
        {
            error = string.Join(" ", judgeErrors);
            return null;
        }

        var end = music.LastBeatTime / 1000f;
        var quarter = music.OneBeatTime / 4;
        var earliest = new List<float>();
        int critical = 0;
        foreach (var note in prepared.TotalNote)
        {
            if (note.NoteType is not (eNoteType.Normal or eNoteType.Critical))
            {
                continue;
            }

            int n = note.Type switch
            {
                eVOSNoteType.Long when note.longNoteType == eVOSLongType.Start && note.endIndex >= 0 =>
                    Math.Max(0, prepared.TotalNote[note.endIndex].GridNode - note.GridNode + 1),
                eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.End => 0,
                eVOSNoteType.Single or eVOSNoteType.Slide => 1,
                _ => 0,
            };
            var opens = note.RangeList.Count > 0 ? note.RangeList[0].StartTime : note.PrefectTime;
            for (int k = 0; k < n; k++)
            {
                earliest.Add(Math.Min(end, k == 0 ? opens : note.PrefectTime + quarter * k));
            }

            if (note.NoteType == eNoteType.Critical)
            {
                critical += n;
            }
        }

        error = null;
        return new DanceChart([.. earliest], critical, () => new VosScorer(scores, combos));
    }

    /// <summary>
    /// The arrow-key groups of one difficulty, made from the song data as the client's
    /// <see cref="QuellanArrowsController"/> makes them: one judgement a group, a hit no earlier than the Beat key
    /// counts (the start of its bar) nor before the group's first window opens; the server scores each group by its
    /// own size and show time with the client's <see cref="QuellanScoreTable"/>. Null, with the reason, when the client
    /// would refuse it.
    /// </summary>
    public static DanceChart? Quellan(MusicData music, DanceDifficultyLevel level, float[] judgeRow, QuellanScoreTable scores, out string? error)
    {
        var errors = ChartValidator.ValidateMusic(music);
        errors.AddRange(ChartValidator.ValidateJudgeRow(music.Name, judgeRow));
        if (errors.Count == 0)
        {
            errors.AddRange(scores.Check(QuellanArrowsController.TableOf(level).Max(r => r.level)));
        }

        if (errors.Count > 0)
        {
            error = string.Join(" ", errors);
            return null;
        }

        var b = QuellanArrowsController.TimeBase(music).Beat;
        var end = music.LastBeatTime / 1000f;

        // The arrows are drawn by each client for itself; they are not judged here.
        var groups = QuellanArrowsController.CreateGroupData(music, level, judgeRow, new Random(0)).Where(g => g.levelState != QuellanLevelState.Wait).ToList();
        var earliest = groups.Select(g => Math.Min(end, Math.Max(g.displayTime + b, g.displayTime + (4 * b) + (judgeRow[0] * b)))).ToArray();
        error = null;
        return new DanceChart(earliest, 0, () => new QuellanScorer(scores, groups));
    }

    /// <summary>A VOS hit scores by the note kind's base, the judgement's coefficient, the combo's ratio and the challenge coefficient; a challenge's end pays its bonus.</summary>
    private sealed class VosScorer(Item_t_dance_vos t, ComboRatio[] combos) : DanceChartScorer
    {
        private int _openBursts;

        public override long Note(Corvale.Game.Net.Records.RankInfo rank, int judgement, int level, int combo)
        {
            if (level == 0)
            {
                return 0;
            }

            var ratio = DanceScoring.ComboRatioOf(combos, (uint)combo);
            var baseScore = rank.m_nNodeType switch { 2 => t.f_DoubleBondBasisScore, 3 => t.f_LongBondBasisScore, 4 => t.f_SlipBondBasisScore, _ => t.f_SingleBaseScore };
            var coefficient = level switch { 4 => t.f_VOSPerfectCoefficient, 3 => t.f_VOSGreateCoefficient, 2 => t.f_VOSCoolCoefficient, _ => t.f_VOSBadCoefficient };
            if (!rank.m_bBurst)
            {
                return DanceScoring.NoteScore(coefficient, ratio, baseScore);
            }

            _openBursts++;
            return DanceScoring.CriticalNoteScore(coefficient, ratio, baseScore, t.f_VOSBurstCoefficient);
        }

        public override long RoundEnd(Corvale.Game.Net.Messages.GameMsg_C2S_SyncRoundScore msg)
        {
            if (!msg.m_bEndBurst || _openBursts == 0)
            {
                return 0;
            }

            var bonus = DanceScoring.ChainBonus((uint)_openBursts, t.f_VOSBurstScore, t.f_VOSRewardCoefficient);
            _openBursts = 0;
            return bonus;
        }
    }

    /// <summary>An arrow-key group scores by its own size and show time (the server's, not the report's) and the perfect streak so far.</summary>
    private sealed class QuellanScorer(QuellanScoreTable scores, List<QuellanGroup> groups) : DanceChartScorer
    {
        private uint _streak;

        public override long Note(Corvale.Game.Net.Records.RankInfo rank, int judgement, int level, int combo)
        {
            var judged = (eNoteJudgeLevel)level;
            _streak = judged == eNoteJudgeLevel.Perfect ? _streak + 1 : 0;
            var group = groups[Math.Clamp(judgement, 0, groups.Count - 1)];
            return scores.Score(group.levelState, judged, _streak, group.isShowTime);
        }
    }
}
