namespace Corvale.Game.Net.Messages;

/// <summary>Result of an invitation.</summary>
public sealed class GameMsg_S2C_InvitePlayerRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_InvitePlayerRes() : base(GameMsgType.MSG_S2C_InvitePlayerRes)
    {
    }

    public static GameMsg_S2C_InvitePlayerRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
