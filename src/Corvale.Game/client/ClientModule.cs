using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>
/// The client game state module. It will make and tick the client managers' holder; until the managers
/// exist it has nothing to start or tick.
/// </summary>
public sealed class ClientModule : IModule, IClientModule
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
