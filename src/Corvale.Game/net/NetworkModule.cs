namespace Corvale.Game;

/// <summary>
/// The network module. Its late update will pump the connection (dispatch received messages, then send
/// queued requests); until the connection exists it has nothing to pump.
/// </summary>
public sealed class NetworkModule : IModule, INetworkModule
{
    public void Start()
    {
    }

    public void Update()
    {
    }

    public void LateUpdate()
    {
    }
}
