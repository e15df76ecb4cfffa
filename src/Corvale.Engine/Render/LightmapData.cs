namespace Corvale.Engine.Render;

/// <summary>One baked lightmap: its colour, direction and shadow-mask textures (any may be missing).</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }

    public Texture2D? LightmapDir { get; set; }

    public Texture2D? ShadowMask { get; set; }
}
