using Corvale.Game.Kernel;

namespace Corvale.Game.Net;

/// <summary>
/// The network module: creates the message facade when it starts and pumps the connection in its late update
/// (dispatch received messages, then send queued requests).
/// </summary>
public sealed class NetworkModule : IModule, INetworkModule
{
    public NetworkMessage Message { get; private set; } = null!;

    public void Start()
    {
        if (Message is null)
        {
            Message = NetworkMessage.Instance ??= new NetworkMessage();
        }
        Message.Init();
    }

    public void Update()
    {
    }

    public void LateUpdate()
    {
        Message?.Update();
    }
}
