namespace Corvale.Game.Net.Messages;

/// <summary>Asks for a page of room occupancy.</summary>
public sealed class GameMsg_C2S_GetRoomUsageList : GameMsgBase
{
    public ushort m_nPage;

    public GameMsg_C2S_GetRoomUsageList() : base(GameMsgType.MSG_C2S_GetRoomUsageList)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort(m_nPage);
        return true;
    }
}
