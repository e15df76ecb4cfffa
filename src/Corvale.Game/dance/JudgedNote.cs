using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>
/// A note's judgement as a round report carries it, kept as a plain value until the report is made, so judging a note
/// makes no object: the report's records are made when it is sent, and the network keeps them.
/// </summary>
public readonly record struct JudgedNote(byte NodeType, byte Rank, bool Burst, bool ShowTime = false, byte NoteLevel = 0)
{
    /// <summary>The report's records of <paramref name="notes"/>, in their order.</summary>
    public static List<RankInfo> Ranks(List<JudgedNote> notes)
    {
        var ranks = new List<RankInfo>(notes.Count);
        foreach (var n in notes)
        {
            ranks.Add(new RankInfo { m_nNodeType = n.NodeType, m_nRank = n.Rank, m_bBurst = n.Burst, m_bShowTime = n.ShowTime, m_nNoteLevel = n.NoteLevel });
        }

        return ranks;
    }
}
