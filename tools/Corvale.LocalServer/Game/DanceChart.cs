using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server knows of one dance's chart to judge its round reports by, whatever the mode: how many
/// judgements a whole play gives, the earliest music time at which each can be a hit, how many may be challenge hits,
/// and the mode's scoring (<see cref="DanceChartScorer"/>, one per dancer). Made from the same song data and chart the
/// client loads, prepared by the client's own code, so an honest client's reports always fit. A mode adds a factory
/// here that lists its judgements' earliest times and makes its scorer; a mode whose rounds are not numbered by the
/// judgements so far brings its own rule for how a round follows the ones before.
/// </summary>
public sealed partial class DanceChart
{
    private readonly float[] _earliest;
    private readonly Func<DanceChartScorer> _scorer;
    private readonly Func<int, GameMsg_C2S_SyncRoundScore, double, string?>? _roundMisfit;

    private DanceChart(float[] earliest, int critical, Func<DanceChartScorer> scorer, Func<int, GameMsg_C2S_SyncRoundScore, double, string?>? roundMisfit = null)
    {
        Array.Sort(earliest);
        _earliest = earliest;
        CriticalJudgements = critical;
        _scorer = scorer;
        _roundMisfit = roundMisfit;
    }

    /// <summary>Judgements of a whole play (the client's last round index).</summary>
    public int Judgements => _earliest.Length;

    /// <summary>Judgements of challenge notes, which may score with the challenge coefficient.</summary>
    public int CriticalJudgements { get; }

    /// <summary>A dancer's scoring of this chart, from its first judgement on.</summary>
    public DanceChartScorer NewScorer() => _scorer();

    /// <summary>
    /// Why a round does not follow the dancer's <paramref name="lastRound"/> by the mode's numbering, or null. Unless
    /// the mode has its own rule, a round is numbered by the judgements of the dance so far, this round's included.
    /// </summary>
    public string? RoundMisfit(int lastRound, GameMsg_C2S_SyncRoundScore msg, double songSeconds)
    {
        if (_roundMisfit is not null)
        {
            return _roundMisfit(lastRound, msg, songSeconds);
        }

        int count = msg.m_vectRanks.Count;
        if (msg.m_nRound < lastRound + count)
        {
            return $"round {msg.m_nRound} does not count its {count} judgements after the {lastRound} before";
        }

        return msg.m_nRound > Judgements ? $"round {msg.m_nRound} is past the {Judgements} judgements of the chart" : null;
    }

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

    /// <summary>
    /// The Track chart of one difficulty, prepared with the client's <see cref="TrackChart"/> from the song data and the
    /// path asset: one judgement a note, in the order the notes are judged, a hit no earlier than the note's first
    /// window opens. The client closes a round by a rule of the chart alone, so every honest play reports the same
    /// rounds with the same notes (<see cref="TrackRounds"/>), which the server scores with the client's
    /// <see cref="TrackScoring"/>. Null, with the reason, when the client would refuse it.
    /// </summary>
    public static DanceChart? Track(MusicData music, TrackDanceEditorData paths, DanceDifficultyLevel level, float[] judgeRow, Item_t_dance_tra scores,
        ComboRatio[] combos, out string? error)
    {
        var errors = ChartValidator.ValidateJudgeRow(music.Name, judgeRow);
        var chart = errors.Count == 0 ? TrackChart.Prepare(music, paths, level, judgeRow) : null;
        errors.AddRange(chart?.Errors ?? []);
        if (errors.Count > 0)
        {
            error = string.Join(" ", errors);
            return null;
        }

        var notes = chart!.TotalNotes;
        var end = music.LastBeatTime / 1000f;
        var earliest = notes.Select(n => Math.Min(end, n.RangeList.Count > 0 ? n.RangeList[0].StartTime : n.JudgeTime)).ToArray();
        var rounds = new TrackRounds(notes, new TrackScoring(scores, combos));
        error = null;
        return new DanceChart(earliest, notes.Count(n => n.NoteType == eNoteType.Critical), () => new TrackScorer(notes, new TrackScoring(scores, combos)), rounds.Misfit);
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

    /// <summary>
    /// A Track note scores by the client's rules from its judgement and the combo units it reports (none for a miss;
    /// a held note given up before its second head scores as given up); a round that ends a challenge pays its bonus.
    /// The combo is the scoring's own, in units.
    /// </summary>
    private sealed class TrackScorer(List<TrackNote> notes, TrackScoring scoring) : DanceChartScorer
    {
        private TrackScoring.State _state;

        public override int? Combo => (int)Math.Min(int.MaxValue, _state.Combo);

        public override long Note(RankInfo rank, int judgement, int level, int combo)
        {
            var note = notes[Math.Clamp(judgement, 0, notes.Count - 1)];
            var judged = (eNoteJudgeLevel)level;
            return scoring.ScoreNote(ref _state, note.Channel, judged, judged == eNoteJudgeLevel.Miss ? 0 : rank.m_nNoteLevel,
                note.NoteType == eNoteType.Critical, note.IsLong && !rank.m_bShowTime).Score;
        }

        public override long RoundEnd(GameMsg_C2S_SyncRoundScore msg) => msg.m_bEndBurst ? scoring.EndChain(ref _state) : 0;
    }

    /// <summary>
    /// The rounds of a Track chart as the client closes them (after the last note, at a challenge's end, before a note
    /// that hides two seconds after the round's first): round n must follow round n - 1 and hold the notes the chart
    /// puts in it, each of the note's kind, hit no earlier than its first window opens, with no more combo units than
    /// the note holds.
    /// </summary>
    private sealed class TrackRounds
    {
        private readonly List<TrackNote> _notes;
        private readonly List<(int First, int Count, bool ChainEnd)> _rounds = [];

        public TrackRounds(List<TrackNote> notes, TrackScoring scoring)
        {
            _notes = notes;
            var first = 0;
            var roundStart = float.NaN;
            var state = default(TrackScoring.State);
            for (var i = 0; i < notes.Count; i++)
            {
                roundStart = float.IsNaN(roundStart) ? notes[i].HideTime : roundStart;
                scoring.ScoreNote(ref state, notes[i].Channel, eNoteJudgeLevel.Perfect, 1, notes[i].NoteType == eNoteType.Critical, false);
                var (close, chainEnd) = TrackScoring.ClosesAfter(notes, i, roundStart, state.IsOpenCrit);
                if (chainEnd)
                {
                    scoring.EndChain(ref state);
                }

                if (close)
                {
                    _rounds.Add((first, i + 1 - first, chainEnd));
                    first = i + 1;
                    roundStart = float.NaN;
                }
            }
        }

        public string? Misfit(int lastRound, GameMsg_C2S_SyncRoundScore msg, double songSeconds)
        {
            if (msg.m_nRound != lastRound + 1)
            {
                return $"round {msg.m_nRound} does not follow round {lastRound}";
            }

            if (msg.m_nRound > _rounds.Count)
            {
                return $"round {msg.m_nRound} is past the {_rounds.Count} rounds of the chart";
            }

            var (first, count, chainEnd) = _rounds[msg.m_nRound - 1];
            if (msg.m_vectRanks.Count != count)
            {
                return $"round {msg.m_nRound} holds {count} notes, not {msg.m_vectRanks.Count}";
            }

            if (msg.m_bEndBurst != chainEnd)
            {
                return $"round {msg.m_nRound} {(chainEnd ? "ends" : "does not end")} a challenge";
            }

            for (var k = 0; k < count; k++)
            {
                var note = _notes[first + k];
                if (NoteMisfit(note, msg.m_vectRanks[k], songSeconds) is { } why)
                {
                    return $"its note {k + 1} ({note}) {why}";
                }
            }

            return null;
        }

        private static string? NoteMisfit(TrackNote note, RankInfo rank, double songSeconds)
        {
            if (rank.m_nNodeType != (byte)note.Channel)
            {
                return $"is reported as kind {rank.m_nNodeType}";
            }

            // No note is judged, missed or hit, before its window opens: a round of misses sent at once is a forgery
            // too, and would take the place of the round the player then dances.
            if (note.RangeList.Count > 0 && note.RangeList[0].StartTime > songSeconds)
            {
                return FormattableString.Invariant(
                    $"is {(rank.m_nRank == 1 ? "missed" : "hit")} {songSeconds:0.0} s into the song, before its window opens at {note.RangeList[0].StartTime:0.0} s");
            }

            if (rank.m_nRank == 1)
            {
                return rank.m_nNoteLevel != 0 || rank.m_bBurst || rank.m_bShowTime ? "is missed yet counts" : null;
            }

            if (rank.m_bBurst && note.NoteType != eNoteType.Critical)
            {
                return "claims a challenge hit";
            }

            var units = TrackScoring.PerfectUnits(note);
            if (!note.IsLong)
            {
                return rank.m_nNoteLevel != 1 || rank.m_bShowTime ? $"counts {rank.m_nNoteLevel} units of 1" : null;
            }

            // A held note counts all its units once its second head is hit, else the half beats held and its head.
            return rank.m_bShowTime ? rank.m_nNoteLevel != units ? $"counts {rank.m_nNoteLevel} units of {units}" : null
                : rank.m_nNoteLevel > units - 1 || rank.m_nNoteLevel < 1 ? $"counts {rank.m_nNoteLevel} units of a hold given up" : null;
        }
    }
}
