using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The client's answer (262) to a heartbeat; empty.</summary>
public sealed class HeartBeatAnswer : GameMsgBase
{
    public HeartBeatAnswer() : base(GameMsgType.MSG_ACCOUNT_HeartBeatResponse)
    {
    }

    public override bool doDecode(ReadBuffer reader) => true;
}
