namespace Corvale.Game.Net.Messages;

/// <summary>The player has left a room, why and where to.</summary>
public sealed class GameMsg_S2C_QuitRoomSuc : GameMsgBase
{
    public byte m_nRoomType;
    public byte m_nQuitType;
    public byte m_nQuitTo;
    public uint m_nKicker;

    public GameMsg_S2C_QuitRoomSuc() : base(GameMsgType.MSG_S2C_QuitRoomSuc)
    {
    }

    public static GameMsg_S2C_QuitRoomSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoomType = reader.GetByte();
        m_nQuitType = reader.GetByte();
        m_nQuitTo = reader.GetByte();
        m_nKicker = reader.GetUInt();
        return true;
    }
}
