namespace Corvale.Game.Net.Messages;

/// <summary>Result of a note change.</summary>
public sealed class GameMsg_S2C_ChangeCommentRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeCommentRes() : base(GameMsgType.MSG_S2C_ChangeCommentRes)
    {
    }

    public static GameMsg_S2C_ChangeCommentRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
