using Corvale.Game.Net.Messages;

namespace Corvale.Game.Dance;

/// <summary>The judgements gathered for one round report, as plain values. Every report is a message of its own.</summary>
public sealed class VOSRound
{
    public int RoundIndex;
    public int RoundScore;
    public int critScore;
    public readonly List<JudgedNote> sendList = new(16);

    public static byte NodeTypeOf(VOSNote note) => note.Type switch
    {
        eVOSNoteType.Single => note.doubleNoteType == eVOSDoubleType.Head ? (byte)2 : (byte)1,
        eVOSNoteType.Long => 3,
        eVOSNoteType.Slide => 4,
        _ => 0,
    };

    public void CloseNote(VOSNote note, long score, Kernel.eNoteJudgeLevel rank, bool isMissCrit)
    {
        RoundScore = (int)Math.Clamp(RoundScore + score, int.MinValue, int.MaxValue);
        sendList.Add(new JudgedNote(NodeTypeOf(note), (byte)(rank + 1), note.NoteType == eNoteType.Critical && !isMissCrit));
    }

    /// <summary>The report of this round; with challenge hits the bonus joins its score and <see cref="critScore"/>.</summary>
    public GameMsg_C2S_SyncRoundScore BuildMessage(uint critCount, uint burstScore, uint rewardCoefficient)
    {
        var msg = new GameMsg_C2S_SyncRoundScore
        {
            m_nRound = (ushort)RoundIndex,
            m_nScore = RoundScore,
            m_bEndBurst = critCount > 0,
            m_vectRanks = JudgedNote.Ranks(sendList),
        };
        if (critCount > 0)
        {
            critScore = (int)Math.Min(int.MaxValue, DanceScoring.ChainBonus(critCount, burstScore, rewardCoefficient));
            msg.m_nScore = (int)Math.Clamp((long)msg.m_nScore + critScore, int.MinValue, int.MaxValue);
        }

        return msg;
    }

    public void Reset()
    {
        RoundIndex = RoundScore = critScore = 0;
        sendList.Clear();
    }
}
