namespace Corvale.Game.Net.Messages;

/// <summary>A player removed this player from their friend list.</summary>
public sealed class GameMsg_S2C_HasBeenRemovedFriend : GameMsgBase
{
    public uint m_nRoleID;

    public GameMsg_S2C_HasBeenRemovedFriend() : base(GameMsgType.MSG_S2C_HasBeenRemovedFriend)
    {
    }

    public static GameMsg_S2C_HasBeenRemovedFriend CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        return true;
    }
}
