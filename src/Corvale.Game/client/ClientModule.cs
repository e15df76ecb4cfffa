using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The client game state module: builds the managers' hub once and ticks it every frame.</summary>
public sealed class ClientModule : IModule, IClientModule
{
    private ClientSystemManager? clientManager;

    public ClientSystemManager ClientManager => clientManager ?? throw new InvalidOperationException("The client module has not started.");

    /// <summary>The hub, or null before the module started.</summary>
    public ClientSystemManager? Hub => clientManager;

    public void Start()
    {
        if (clientManager is not null)
        {
            return;
        }

        clientManager = new ClientSystemManager();
        clientManager.Init();
    }

    public void Update() => clientManager?.Update();

    public void LateUpdate()
    {
    }
}
