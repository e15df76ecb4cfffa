namespace Corvale.Game.Net.Messages;

/// <summary>Applies to become a player's friend.</summary>
public sealed class GameMsg_C2S_FriendApplication : GameMsgBase
{
    public uint m_nFriendRoleID;

    public GameMsg_C2S_FriendApplication() : base(GameMsgType.MSG_C2S_FriendApplication)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nFriendRoleID);
        return true;
    }
}
