namespace Corvale.Game.Net.Messages;

/// <summary>Result of an application, naming the player applied to.</summary>
public sealed class GameMsg_S2C_FriendApplicationRes : GameMsgBase
{
    public uint m_nMsgCode;
    public uint m_nRoleID;

    public GameMsg_S2C_FriendApplicationRes() : base(GameMsgType.MSG_S2C_FriendApplicationRes)
    {
    }

    public static GameMsg_S2C_FriendApplicationRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nRoleID = reader.GetUInt();
        return true;
    }
}
