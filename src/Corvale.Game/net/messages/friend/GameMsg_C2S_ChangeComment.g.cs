namespace Corvale.Game.Net.Messages;

/// <summary>Sets the note on a friend.</summary>
public sealed class GameMsg_C2S_ChangeComment : GameMsgBase
{
    public uint m_nFriendRoleID;
    public string m_strComment = string.Empty;

    public GameMsg_C2S_ChangeComment() : base(GameMsgType.MSG_C2S_ChangeComment)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nFriendRoleID);
        writer.PutString(m_strComment);
        return true;
    }
}
