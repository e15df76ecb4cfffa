using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A page of the room list and the total number of rooms.</summary>
public sealed class GameMsg_S2C_GetRoomListRes : GameMsgBase
{
    public ushort m_nCurPage;
    public uint m_nTotalCount;
    public List<RoomBriefInfo> m_RoomInfoList = new();

    public GameMsg_S2C_GetRoomListRes() : base(GameMsgType.MSG_S2C_GetRoomListRes)
    {
    }

    public static GameMsg_S2C_GetRoomListRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nCurPage = reader.GetUShort();
        m_nTotalCount = reader.GetUInt();
        int roomInfoListCount = reader.GetUShort();
        for (int i = 0; i < roomInfoListCount; i++)
        {
            var item = new RoomBriefInfo();
            item.doDecode(reader);
            m_RoomInfoList.Add(item);
        }
        return true;
    }
}
