using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The server's heartbeat (261), carrying the server time in UTC seconds.</summary>
public sealed class HeartBeatPush : GameMsgBase
{
    public int m_nServerTime;

    public HeartBeatPush() : base(GameMsgType.MSG_ACCOUNT_HeartBeatRequest)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutInt(m_nServerTime);
        return true;
    }
}
