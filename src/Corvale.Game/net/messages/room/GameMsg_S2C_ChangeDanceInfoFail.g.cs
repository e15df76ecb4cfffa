namespace Corvale.Game.Net.Messages;

/// <summary>Changing the dance choice failed.</summary>
public sealed class GameMsg_S2C_ChangeDanceInfoFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeDanceInfoFail() : base(GameMsgType.MSG_S2C_ChangeDanceInfoFail)
    {
    }

    public static GameMsg_S2C_ChangeDanceInfoFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
