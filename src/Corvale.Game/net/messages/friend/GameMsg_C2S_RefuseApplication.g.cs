namespace Corvale.Game.Net.Messages;

/// <summary>Refuses one application.</summary>
public sealed class GameMsg_C2S_RefuseApplication : GameMsgBase
{
    public uint m_nFriendRoleID;

    public GameMsg_C2S_RefuseApplication() : base(GameMsgType.MSG_C2S_RefuseApplication)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nFriendRoleID);
        return true;
    }
}
