using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server knows of one dance's chart to judge its round reports by: how many judgements a whole play
/// gives, the earliest music time at which each can come, and how the mode scores them (<see cref="Scorer"/>). Made
/// from the same song data and chart the client loads, prepared by the same rules (judge times, windows, long
/// notes), so an honest client's reports always fit: a note is judged no earlier than its first window opens, and
/// every judgement left when the song ends comes at its end. Each mode makes its own (<see cref="Vos"/>,
/// <see cref="Bubble"/>).
/// </summary>
public sealed partial class DanceChart
{
    private readonly float[] _earliest;

    private DanceChart(float[] earliest, int critical, IRoundScorer scorer)
    {
        _earliest = earliest;
        CriticalJudgements = critical;
        Scorer = scorer;
    }

    /// <summary>Judgements of a whole play (the client's last round index).</summary>
    public int Judgements => _earliest.Length;

    /// <summary>Judgements of challenge notes, which may score with the challenge coefficient.</summary>
    public int CriticalJudgements { get; }

    /// <summary>How the mode scores a report's judgements.</summary>
    public IRoundScorer Scorer { get; }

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

    /// <summary>
    /// The VOS chart of one difficulty; null, with the reason, when the client would refuse to dance it. A long note's
    /// ticks come one quarter beat apart after its head.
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

        earliest.Sort();
        error = null;
        return new DanceChart([.. earliest], critical, new VosRoundScorer(scores, combos));
    }
}
