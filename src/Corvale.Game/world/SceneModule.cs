using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The world scene module: the single current scene, entered and left on request, ticked every frame.</summary>
public sealed partial class SceneModule : IModule, ISceneModule
{
    private SceneBase? scene;

    public SceneBase? CurrentScene => scene;

    /// <summary>The current scene's type; None when there is no scene.</summary>
    public SceneType CurrentSceneType => scene?.SceneParam.type ?? SceneType.None;

    public SceneType GetCurrentSceneType => CurrentSceneType;

    public void Start()
    {
        InitSceneRoot();
        SubscribeRooms();
    }

    public void Update() => scene?.Update();

    public void LateUpdate() => scene?.LateUpdate();
}
