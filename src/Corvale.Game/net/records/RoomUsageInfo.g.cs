using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>Occupancy of one room.</summary>
public sealed class RoomUsageInfo
{
    public uint m_nID;
    public ushort m_nCapacity;
    public ushort m_nCurCount;

    public void doDecode(ReadBuffer reader)
    {
        m_nID = reader.GetUInt();
        m_nCapacity = reader.GetUShort();
        m_nCurCount = reader.GetUShort();
    }
}
