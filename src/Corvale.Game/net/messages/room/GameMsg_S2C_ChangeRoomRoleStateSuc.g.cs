namespace Corvale.Game.Net.Messages;

/// <summary>The player at a place has a new state.</summary>
public sealed class GameMsg_S2C_ChangeRoomRoleStateSuc : GameMsgBase
{
    public short m_nRolePos;
    public byte m_nNewState;

    public GameMsg_S2C_ChangeRoomRoleStateSuc() : base(GameMsgType.MSG_S2C_ChangeRoomRoleStateSuc)
    {
    }

    public static GameMsg_S2C_ChangeRoomRoleStateSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRolePos = reader.GetShort();
        m_nNewState = reader.GetByte();
        return true;
    }
}
