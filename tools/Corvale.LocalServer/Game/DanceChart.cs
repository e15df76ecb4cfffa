using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server knows of one VOS dance's chart to judge its round reports by: how many judgements a whole play
/// gives, the earliest music time at which each can come, and the score table the client scores them with. Made
/// from the same song data and chart the client loads, prepared by the same rules (judge times, windows, long
/// notes), so an honest client's reports always fit: a note is judged no earlier than its first window opens, a
/// long note's ticks one quarter beat apart after its head, and every judgement left when the song ends comes at
/// its end. A VOS round is numbered by the judgements of the dance so far.
/// </summary>
public sealed class DanceChart : IDanceChart
{
    private readonly float[] _earliest;

    private DanceChart(float[] earliest, int critical, Item_t_dance_vos scores, ComboRatio[] combos)
    {
        _earliest = earliest;
        CriticalJudgements = critical;
        Scores = scores;
        Combos = combos;
    }

    /// <summary>Judgements of a whole play (the client's last round index).</summary>
    public int Judgements => _earliest.Length;

    /// <summary>Judgements of challenge notes, which may score with the challenge coefficient.</summary>
    public int CriticalJudgements { get; }

    public Item_t_dance_vos Scores { get; }

    public ComboRatio[] Combos { get; }

    /// <summary>How many judgements can have come by <paramref name="musicSeconds"/> of the song.</summary>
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

    /// <summary>The VOS chart of one difficulty; null, with the reason, when the client would refuse to dance it.</summary>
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

        earliest.Sort();
        error = null;
        return new DanceChart([.. earliest], critical, scores, combos);
    }

    public string? Misfit(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg, double songSeconds)
    {
        int count = msg.m_vectRanks.Count;
        if (msg.m_nRound < dancer.LastRound + count)
        {
            return $"round {msg.m_nRound} does not count its {count} judgements after the {dancer.LastRound} before";
        }

        if (msg.m_nRound > Judgements)
        {
            return $"round {msg.m_nRound} is past the {Judgements} judgements of the chart";
        }

        int hits = dancer.Hits + msg.m_vectRanks.Count(r => r.m_nRank > 1);
        if (hits > ReachableBy(songSeconds))
        {
            return FormattableString.Invariant($"{hits} hits {songSeconds:0.0} s into the song, which holds {ReachableBy(songSeconds)} by then");
        }

        if (dancer.Bursts + msg.m_vectRanks.Count(r => r.m_bBurst && r.m_nRank > 1) > CriticalJudgements)
        {
            return $"it claims more challenge hits than the chart's {CriticalJudgements}";
        }

        return null;
    }

    public void Take(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg)
    {
        dancer.LastRound = msg.m_nRound;
        var openBursts = dancer.ModeState as int? ?? 0;
        long score = 0;
        foreach (var rank in msg.m_vectRanks)
        {
            int level = rank.m_nRank - 1;
            dancer.Judge(rank);
            dancer.SetCombo(level == 0 ? 0 : dancer.Combo + 1);
            if (level == 0)
            {
                continue;
            }

            score += NoteScore(dancer, rank, level, ref openBursts);
        }

        if (msg.m_bEndBurst && openBursts > 0)
        {
            score += DanceScoring.ChainBonus((uint)openBursts, Scores.f_VOSBurstScore, Scores.f_VOSRewardCoefficient);
            openBursts = 0;
        }

        dancer.ModeState = openBursts;
        dancer.AddScore(score);
    }

    public GameMsg_C2S_SyncRoundScore BotRound(uint botId, DancerScore bot, GameMsg_C2S_SyncRoundScore person) =>
        BotPlayers.Round(botId, person.m_nRound, person.m_vectRanks.Count, person.m_nScore);

    // The score of one hit as the client's VOS controller works it out: the note kind's base, the judgement's
    // coefficient, the combo's ratio, and the challenge coefficient for a challenge hit.
    private uint NoteScore(DancerScore dancer, RankInfo rank, int level, ref int openBursts)
    {
        var t = Scores;
        var ratio = DanceScoring.ComboRatioOf(Combos, (uint)dancer.Combo);
        var baseScore = rank.m_nNodeType switch { 2 => t.f_DoubleBondBasisScore, 3 => t.f_LongBondBasisScore, 4 => t.f_SlipBondBasisScore, _ => t.f_SingleBaseScore };
        var coefficient = level switch { 4 => t.f_VOSPerfectCoefficient, 3 => t.f_VOSGreateCoefficient, 2 => t.f_VOSCoolCoefficient, _ => t.f_VOSBadCoefficient };
        if (!rank.m_bBurst)
        {
            return (uint)Math.Min(uint.MaxValue, DanceScoring.NoteScore(coefficient, ratio, baseScore));
        }

        dancer.Bursts++;
        openBursts++;
        return (uint)Math.Min(uint.MaxValue, DanceScoring.CriticalNoteScore(coefficient, ratio, baseScore, t.f_VOSBurstCoefficient));
    }
}
