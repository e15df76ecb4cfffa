namespace Corvale.Game.Net.Messages;

/// <summary>A place was opened or closed.</summary>
public sealed class GameMsg_S2C_ChangeRoomPosStateSuc : GameMsgBase
{
    public short m_nPos;
    public bool m_bOpen;

    public GameMsg_S2C_ChangeRoomPosStateSuc() : base(GameMsgType.MSG_S2C_ChangeRoomPosStateSuc)
    {
    }

    public static GameMsg_S2C_ChangeRoomPosStateSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nPos = reader.GetShort();
        m_bOpen = reader.GetBool();
        return true;
    }
}
