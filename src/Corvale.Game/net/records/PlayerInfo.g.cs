using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>Another player's full profile. Mood labels are packed as a * 10000 + b * 100 + c in m_nLabelGroup.</summary>
public sealed class PlayerInfo : PlayerBaseInfo
{
    public uint m_nLabelGroup;
    public ushort m_nDecoration;
    public ushort m_nBackground;
    public string m_strSignature = string.Empty;
    public List<uint> m_listVisitor = new();
    public List<uint> m_listItems = new();
    public List<uint> m_listModelItems = new();
    public Dictionary<byte, byte> m_mapFaceData = new();
    public Dictionary<byte, ushort> m_mapThemeACData = new();

    public override void DoDecode(ReadBuffer reader)
    {
        base.DoDecode(reader);
        m_nLabelGroup = reader.GetUInt();
        m_nDecoration = reader.GetUShort();
        m_nBackground = reader.GetUShort();
        m_strSignature = reader.GetPerfixString();
        int listVisitorCount = reader.GetUShort();
        for (int i = 0; i < listVisitorCount; i++)
        {
            m_listVisitor.Add(reader.GetUInt());
        }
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
            m_mapFaceData[key] = value;
        }
        int mapThemeACDataCount = reader.GetUShort();
        for (int i = 0; i < mapThemeACDataCount; i++)
        {
            byte key = reader.GetByte();
            ushort value = reader.GetUShort();
            m_mapThemeACData[key] = value;
        }
    }
}
