namespace Corvale.Game.Net.Messages;

/// <summary>Starting the dance failed.</summary>
public sealed class GameMsg_S2C_RequestToStartFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_RequestToStartFail() : base(GameMsgType.MSG_S2C_RequestToStartFail)
    {
    }

    public static GameMsg_S2C_RequestToStartFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
