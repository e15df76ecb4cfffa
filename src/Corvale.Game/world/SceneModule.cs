using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>
/// The world scene module. Its start will build the scene root and its updates will forward to the current
/// scene; until scenes exist there is nothing to forward to.
/// </summary>
public sealed class SceneModule : IModule, ISceneModule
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
