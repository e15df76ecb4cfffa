using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Dance;

/// <summary>The notes gathered for one Track round report, from the first note finished after the last report to its own.</summary>
public sealed class TrackRoundMark
{
    public int RoundIndex;
    public int RoundScore;
    public int critScore;
    public readonly List<JudgedNote> sendList = new(16);

    /// <summary>The hide time of the round's first note: the reference of the round rule.</summary>
    public float StartHideTime = float.NaN;

    /// <summary>Starts round <paramref name="roundIndex"/> afresh: no note, no score.</summary>
    public void Open(int roundIndex)
    {
        RoundIndex = roundIndex;
        RoundScore = critScore = 0;
        StartHideTime = float.NaN;
        sendList.Clear();
    }

    /// <summary>Adds a finished note: its score, and its judgement as the report carries it.</summary>
    public void CloseNote(TrackNote note, long score, int units, bool isMissCrit)
    {
        if (float.IsNaN(StartHideTime))
        {
            StartHideTime = note.HideTime;
        }

        RoundScore = (int)Math.Clamp(RoundScore + score, 0, int.MaxValue);
        var missed = note.judgeLevel == eNoteJudgeLevel.Miss;
        sendList.Add(new JudgedNote(
            (byte)note.Channel,
            (byte)(note.judgeLevel + 1),
            note.NoteType == eNoteType.Critical && !isMissCrit,
            note.IsLong && !missed && note.isHitSecond,
            (byte)(missed ? 0 : Math.Clamp(units, 0, byte.MaxValue))));
    }

    /// <summary>
    /// The round's report, a message of its own: at a chain's end it carries the end and the chain's bonus (kept in
    /// <see cref="critScore"/>) in its score.
    /// </summary>
    public GameMsg_C2S_SyncRoundScore SendRoundResult(long chainBonus, bool isCritEnd)
    {
        var msg = new GameMsg_C2S_SyncRoundScore
        {
            m_nRound = (ushort)RoundIndex,
            m_nScore = RoundScore,
            m_bEndBurst = isCritEnd,
            m_vectRanks = JudgedNote.Ranks(sendList),
        };
        if (isCritEnd)
        {
            critScore = (int)Math.Clamp(chainBonus, 0, int.MaxValue);
            msg.m_nScore = (int)Math.Min(int.MaxValue, (long)msg.m_nScore + critScore);
        }

        return msg;
    }
}
