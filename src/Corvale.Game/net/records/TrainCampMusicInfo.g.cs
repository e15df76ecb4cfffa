using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>The player's best at one song of an album.</summary>
public sealed class TrainCampMusicInfo
{
    public byte m_nOrderID;
    public bool m_bAllCombo;
    public int m_nMaxScore;
    public byte m_nGrade;

    public TrainCampMusicInfo()
    {
    }

    public TrainCampMusicInfo(ReadBuffer reader)
    {
        DoDecode(reader);
    }

    public void DoDecode(ReadBuffer reader)
    {
        m_nOrderID = reader.GetByte();
        m_bAllCombo = reader.GetBool();
        m_nMaxScore = reader.GetInt();
        m_nGrade = reader.GetByte();
    }
}
