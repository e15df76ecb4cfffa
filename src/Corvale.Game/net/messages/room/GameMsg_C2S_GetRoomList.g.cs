namespace Corvale.Game.Net.Messages;

/// <summary>Asks for a page of the room list.</summary>
public sealed class GameMsg_C2S_GetRoomList : GameMsgBase
{
    public byte m_nRoomType;
    public ushort m_nPage;
    public bool m_bAll;
    public int m_nExtend;

    public GameMsg_C2S_GetRoomList() : base(GameMsgType.MSG_C2S_GetRoomList)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRoomType);
        writer.PutUShort(m_nPage);
        writer.PutBool(m_bAll);
        writer.PutInt(m_nExtend);
        return true;
    }
}
