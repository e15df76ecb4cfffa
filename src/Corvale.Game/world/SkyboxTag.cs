using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>Placed on a stage object: whenever it is enabled, the scene camera's sky takes its material.</summary>
public sealed class SkyboxTag : Behaviour
{
    /// <summary>The node setting that carries a stage's sky colour: <c>"skybox": "#8CB8E6"</c>.</summary>
    public const string ExtrasKey = "skybox";

    public Material? Skybox;

    protected override void OnEnable() => Apply();

    /// <summary>Gives the scene camera's sky this tag's material, when the camera has a sky.</summary>
    public void Apply()
    {
        if (Skybox is not null && (AppInterface.SceneModule as SceneModule)?.SceneCamera?.GetComponent<Engine.Render.Skybox>() is { } sky)
        {
            sky.Material = Skybox;
        }
    }
}
