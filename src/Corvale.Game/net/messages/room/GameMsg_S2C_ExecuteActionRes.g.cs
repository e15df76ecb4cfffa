namespace Corvale.Game.Net.Messages;

/// <summary>Result of an action.</summary>
public sealed class GameMsg_S2C_ExecuteActionRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ExecuteActionRes() : base(GameMsgType.MSG_S2C_ExecuteActionRes)
    {
    }

    public static GameMsg_S2C_ExecuteActionRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
