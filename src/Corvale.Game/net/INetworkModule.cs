namespace Corvale.Game.Net;

/// <summary>The network module, as other modules see it: the message facade.</summary>
public interface INetworkModule
{
    NetworkMessage Message { get; }
}
