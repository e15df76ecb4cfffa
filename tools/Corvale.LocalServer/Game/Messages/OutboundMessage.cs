using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game.Messages;

/// <summary>A server-to-client message written by a function: the pushes and replies of the role service.</summary>
public sealed class OutboundMessage(GameMsgType type, Action<WriteBuffer> write) : GameMsgBase(type)
{
    public override bool doEncode(WriteBuffer writer)
    {
        write(writer);
        return true;
    }
}
