using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// The parts scored since the last Bubble round report. Each report is a message of its own, made when it is sent;
/// the parts are kept as plain values until then, so scoring a part makes no object.
/// </summary>
public sealed class BubbleRound
{
    public int Round;
    public int RoundScore;

    /// <summary>The burst paid with this round; 0 when none.</summary>
    public int critScore;

    /// <summary>One entry per scored part, in scoring order: the note's kind, the judgement as sent (Miss 1 .. Perfect 5) and its crit mark.</summary>
    public readonly List<JudgedNote> sendList = new(64);

    public bool IsEmpty => sendList.Count == 0;

    public void CloseNote(BubbleNote note, int score, eNoteJudgeLevel rank, bool isMissCrit)
    {
        RoundScore = (int)Math.Clamp((long)RoundScore + score, int.MinValue, int.MaxValue);
        sendList.Add(new JudgedNote((byte)note.Channel, (byte)(rank + 1), note.Type == eNoteType.Critical && !isMissCrit));
    }

    /// <summary>The report of this round; with crit hits in a finished chain its burst joins the score.</summary>
    public GameMsg_C2S_SyncRoundScore SendRoundResult(uint critCount, Item_t_dance_bubble scores)
    {
        var msg = new GameMsg_C2S_SyncRoundScore
        {
            m_nRound = (ushort)Round,
            m_nScore = RoundScore,
            m_vectRanks = JudgedNote.Ranks(sendList),
        };

        critScore = 0;
        msg.m_bEndBurst = critCount != 0;
        if (critCount != 0)
        {
            critScore = (int)Math.Min(int.MaxValue, BubbleNoteController.BurstScore(scores, critCount));
            msg.m_nScore = (int)Math.Clamp((long)msg.m_nScore + critScore, int.MinValue, int.MaxValue);
        }

        return msg;
    }

    public void Reset()
    {
        Round = RoundScore = critScore = 0;
        sendList.Clear();
    }
}
