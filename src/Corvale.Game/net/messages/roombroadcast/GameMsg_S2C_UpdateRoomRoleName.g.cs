namespace Corvale.Game.Net.Messages;

/// <summary>A player in the room changed name.</summary>
public sealed class GameMsg_S2C_UpdateRoomRoleName : GameMsgBase
{
    public uint m_nRoleID;
    public string m_strName = string.Empty;

    public GameMsg_S2C_UpdateRoomRoleName() : base(GameMsgType.MSG_S2C_UpdateRoomRoleName)
    {
    }

    public static GameMsg_S2C_UpdateRoomRoleName CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_strName = reader.GetPerfixString();
        return true;
    }
}
