using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A page of room occupancy.</summary>
public sealed class GameMsg_S2C_GetRoomUsageListRes : GameMsgBase
{
    public ushort m_nCurPage;
    public uint m_nTotalCount;
    public List<RoomUsageInfo> m_listInfo = new();

    public GameMsg_S2C_GetRoomUsageListRes() : base(GameMsgType.MSG_S2C_GetRoomUsageListRes)
    {
    }

    public static GameMsg_S2C_GetRoomUsageListRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nCurPage = reader.GetUShort();
        m_nTotalCount = reader.GetUInt();
        int listInfoCount = reader.GetUShort();
        for (int i = 0; i < listInfoCount; i++)
        {
            var item = new RoomUsageInfo();
            item.doDecode(reader);
            m_listInfo.Add(item);
        }
        return true;
    }
}
