namespace Corvale.Game.Net.Messages;

/// <summary>A player's new level.</summary>
public sealed class GameMsg_S2C_UpdateRoomRoleLevel : GameMsgBase
{
    public uint m_nRoleID;
    public ushort m_nLevel;

    public GameMsg_S2C_UpdateRoomRoleLevel() : base(GameMsgType.MSG_S2C_UpdateRoomRoleLevel)
    {
    }

    public static GameMsg_S2C_UpdateRoomRoleLevel CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nLevel = reader.GetUShort();
        return true;
    }
}
