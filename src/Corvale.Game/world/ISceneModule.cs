namespace Corvale.Game.World;

/// <summary>The world scene module. Scene roots, cameras, units and scene changes join this interface with the scenes.</summary>
public interface ISceneModule
{
    /// <summary>The scene shown now; null between scenes and during a dance.</summary>
    SceneBase? CurrentScene => null;
}
