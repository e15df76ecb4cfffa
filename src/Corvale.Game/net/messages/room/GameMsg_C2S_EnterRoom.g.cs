namespace Corvale.Game.Net.Messages;

/// <summary>Enters a room.</summary>
public sealed class GameMsg_C2S_EnterRoom : GameMsgBase
{
    public byte m_nRoomType;
    public uint m_nRoomID;
    public string m_strPassword = string.Empty;

    public GameMsg_C2S_EnterRoom() : base(GameMsgType.MSG_C2S_EnterRoom)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRoomType);
        writer.PutUInt(m_nRoomID);
        writer.PutString(m_strPassword);
        return true;
    }
}
