using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>An outfit group: costume slot to the instance id of the item in it.</summary>
public sealed class ClothGroupInfo
{
    public byte m_nGroupID;
    public string m_strGroupName = string.Empty;
    public Dictionary<byte, long> m_mapClothes = new();

    public void DoDecode(ReadBuffer reader)
    {
        m_nGroupID = reader.GetByte();
        m_strGroupName = reader.GetPerfixString();
        int mapClothesCount = reader.GetUShort();
        for (int i = 0; i < mapClothesCount; i++)
        {
            byte key = reader.GetByte();
            long value = reader.GetInt64();
            if (!m_mapClothes.TryAdd(key, value))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapClothes), key);
            }
        }
    }
}
