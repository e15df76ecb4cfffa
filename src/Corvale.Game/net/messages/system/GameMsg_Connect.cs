namespace Corvale.Game.Net.Messages;

/// <summary>Local result of a connect attempt; queued by the connection, never on the wire.</summary>
public sealed class GameMsg_Connect : GameMsgBase
{
    public bool m_bSucceed;

    public GameMsg_Connect() : base(GameMsgType.MSG_SYSTEM_Connect)
    {
    }

    public GameMsg_Connect(bool succeed) : this()
    {
        m_bSucceed = succeed;
    }
}
