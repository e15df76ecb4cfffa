namespace Corvale.Game.Net.Messages;

/// <summary>Local notice that the connection ended; queued by the connection, never on the wire.</summary>
public sealed class GameMsg_Disconnect : GameMsgBase
{
    public GameMsg_Disconnect() : base(GameMsgType.MSG_SYSTEM_Disconnect)
    {
    }
}
