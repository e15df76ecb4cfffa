using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A ranked player of the training camp and how they look.</summary>
public sealed class TrainCampRankRoleInfo
{
    public uint m_nScore;
    public List<uint> m_listItems = new();
    public List<uint> m_listModelItems = new();
    private readonly Dictionary<byte, byte> m_mapFaceData = new();

    public TrainCampRankRoleInfo()
    {
    }

    public TrainCampRankRoleInfo(ReadBuffer reader)
    {
        DoDecode(reader);
    }

    public void DoDecode(ReadBuffer reader)
    {
        m_nScore = reader.GetUInt();
        int listItemsCount = reader.GetUShort();
        for (int i = 0; i < listItemsCount; i++)
        {
            m_listItems.Add(reader.GetUInt());
        }
        int listModelItemsCount = reader.GetUShort();
        for (int i = 0; i < listModelItemsCount; i++)
        {
            m_listModelItems.Add(reader.GetUInt());
        }
        int mapFaceDataCount = reader.GetUShort();
        for (int i = 0; i < mapFaceDataCount; i++)
        {
            byte key = reader.GetByte();
            byte value = reader.GetByte();
            if (!m_mapFaceData.TryAdd(key, value))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapFaceData), key);
            }
        }
    }
}
