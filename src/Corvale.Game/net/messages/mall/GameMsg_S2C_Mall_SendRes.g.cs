namespace Corvale.Game.Net.Messages;

/// <summary>Result of a gift purchase.</summary>
public sealed class GameMsg_S2C_Mall_SendRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Mall_SendRes() : base(GameMsgType.MSG_S2C_Mall_SendRes)
    {
    }

    public static GameMsg_S2C_Mall_SendRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
