using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>The player's progress in one training-camp album.</summary>
public sealed class TrainCampAlbumInfo
{
    public short m_nAlbumID;
    public byte m_nPassedCount;
    public byte m_nSCount;
    public byte m_nACCount;
    public List<byte> m_gotReward = new();

    public TrainCampAlbumInfo()
    {
    }

    public TrainCampAlbumInfo(ReadBuffer reader)
    {
        DoDecode(reader);
    }

    public void DoDecode(ReadBuffer reader)
    {
        m_nAlbumID = reader.GetShort();
        m_nPassedCount = reader.GetByte();
        m_nSCount = reader.GetByte();
        m_nACCount = reader.GetByte();
        int gotRewardCount = reader.GetUShort();
        for (int i = 0; i < gotRewardCount; i++)
        {
            m_gotReward.Add(reader.GetByte());
        }
    }
}
