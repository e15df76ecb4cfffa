namespace Corvale.Game.Net.Messages;

/// <summary>Accepts one application.</summary>
public sealed class GameMsg_C2S_AcceptApplication : GameMsgBase
{
    public uint m_nFriendRoleID;

    public GameMsg_C2S_AcceptApplication() : base(GameMsgType.MSG_C2S_AcceptApplication)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nFriendRoleID);
        return true;
    }
}
