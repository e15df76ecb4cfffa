namespace Corvale.Game.Net.Messages;

/// <summary>A player moved to another place with a new role.</summary>
public sealed class GameMsg_S2C_ChangeRoomRoleTypeSuc : GameMsgBase
{
    public short m_nOldPos;
    public short m_nNewPos;
    public byte m_nRoomRoleType;

    public GameMsg_S2C_ChangeRoomRoleTypeSuc() : base(GameMsgType.MSG_S2C_ChangeRoomRoleTypeSuc)
    {
    }

    public static GameMsg_S2C_ChangeRoomRoleTypeSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nOldPos = reader.GetShort();
        m_nNewPos = reader.GetShort();
        m_nRoomRoleType = reader.GetByte();
        return true;
    }
}
