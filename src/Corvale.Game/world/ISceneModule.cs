namespace Corvale.Game.World;

/// <summary>The world scene module. Scene roots, cameras, units and scene changes join this interface with the scenes.</summary>
public interface ISceneModule
{
}
