namespace Corvale.Game.Net.Messages;

/// <summary>Gives gold to a friend.</summary>
public sealed class GameMsg_C2S_SendFriendGold : GameMsgBase
{
    public uint m_nFriendRoleID;

    public GameMsg_C2S_SendFriendGold() : base(GameMsgType.MSG_C2S_SendFriendGold)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nFriendRoleID);
        return true;
    }
}
