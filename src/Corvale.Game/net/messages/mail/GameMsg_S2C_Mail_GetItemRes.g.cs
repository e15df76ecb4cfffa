namespace Corvale.Game.Net.Messages;

/// <summary>Result of taking the items of a mail.</summary>
public sealed class GameMsg_S2C_Mail_GetItemRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Mail_GetItemRes() : base(GameMsgType.MSG_S2C_Mail_GetItemRes)
    {
    }

    public static GameMsg_S2C_Mail_GetItemRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
