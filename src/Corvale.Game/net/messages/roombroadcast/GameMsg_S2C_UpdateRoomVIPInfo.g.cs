namespace Corvale.Game.Net.Messages;

/// <summary>A player's VIP level and whether it is hidden.</summary>
public sealed class GameMsg_S2C_UpdateRoomVIPInfo : GameMsgBase
{
    public uint m_nRoleID;
    public byte m_nVIPLevel;
    public bool m_bHideVIP;

    public GameMsg_S2C_UpdateRoomVIPInfo() : base(GameMsgType.MSG_S2C_UpdateRoomVIPInfo)
    {
    }

    public static GameMsg_S2C_UpdateRoomVIPInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nVIPLevel = reader.GetByte();
        m_bHideVIP = reader.GetBool();
        return true;
    }
}
