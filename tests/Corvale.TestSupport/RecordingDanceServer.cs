using Corvale.Game.Client;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.TestSupport;

/// <summary>
/// Stands in for the server a dance talks to: records the loading progress, the ready, every round report as handed
/// over and the end and quit. A report belongs to the receiver once handed over, so the server keeps a print of each
/// and <see cref="ChangedReports"/> names those the sender touched afterwards. A test that plays the server's answers
/// too overrides the sends and calls these first.
/// </summary>
public class RecordingDanceServer : IDanceServer
{
    private readonly List<string> _prints = [];

    /// <summary>Whether the reports are kept; a frame benchmark only counts them, so a report allocates nothing.</summary>
    public bool KeepsReports { get; init; } = true;

    /// <summary>How many round reports were handed over.</summary>
    public int Reports { get; private set; }

    public List<byte> Progress { get; } = [];

    public List<GameMsg_C2S_SyncRoundScore> Rounds { get; } = [];

    /// <summary>The song time the caller holds each frame; every kept report is stamped with it in <see cref="Timed"/>.</summary>
    public float Now { get; set; }

    /// <summary>The kept reports with the song time each was handed at.</summary>
    public List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Timed { get; } = [];

    public int WaitToStart { get; private set; }

    public int WaitToEnd { get; private set; }

    public int Quit { get; private set; }

    /// <summary>How often one report object was handed over a second time.</summary>
    public int HandedTwice { get; private set; }

    /// <summary>Every judged note of every report.</summary>
    public IEnumerable<RankInfo> AllRanks => Rounds.SelectMany(r => r.m_vectRanks);

    /// <summary>The total score of the reports so far.</summary>
    public int Score => Rounds.Sum(r => r.m_nScore);

    public virtual void SendMsgPreparingProgress(byte rate) => Progress.Add(rate);

    public virtual void SendMsgWaitToStart() => WaitToStart++;

    public virtual void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg)
    {
        Reports++;
        if (!KeepsReports)
        {
            return;
        }

        if (Rounds.Contains(msg))
        {
            HandedTwice++;
        }

        Rounds.Add(msg);
        Timed.Add((Now, msg));
        _prints.Add(Print(msg));
    }

    public virtual void SendMsgWaitToEnd() => WaitToEnd++;

    public virtual void SendMsgQuitHalfway() => Quit++;

    /// <summary>The indexes of the reports that differ from what they were when handed over.</summary>
    public List<int> ChangedReports() => [.. Enumerable.Range(0, Rounds.Count).Where(i => _prints[i] != Print(Rounds[i]))];

    private static string Print(GameMsg_C2S_SyncRoundScore m) =>
        $"{m.m_nRound}|{m.m_nScore}|{m.m_bEndBurst}|" + string.Join(",", m.m_vectRanks.Select(r => $"{r.m_nNodeType}:{r.m_nRank}:{r.m_bBurst}"));
}
