namespace Corvale.Game.Resources;

/// <summary>Marks an object whose mesh renderer receives a baked lightmap; <see cref="Index"/> is set with the scene.</summary>
public sealed class LightmapRequire : Behaviour
{
    public int Index;
}
