namespace Corvale.Game.Kernel;

/// <summary>The three textures of one baked lightmap, as a scene's lightmap data carries them.</summary>
public sealed class CustomLightmapData
{
    public Texture2D? LightmapColor;
    public Texture2D? LightmapDir;
    public Texture2D? ShadowMask;

    public CustomLightmapData()
    {
    }

    public CustomLightmapData(LightmapData lightmap)
    {
        LightmapColor = lightmap.LightmapColor;
        LightmapDir = lightmap.LightmapDir;
        ShadowMask = lightmap.ShadowMask;
    }

    /// <summary>True when the engine record holds the very same three textures.</summary>
    public bool Equals(LightmapData? lightmap) =>
        lightmap is not null
        && ReferenceEquals(LightmapColor, lightmap.LightmapColor)
        && ReferenceEquals(LightmapDir, lightmap.LightmapDir)
        && ReferenceEquals(ShadowMask, lightmap.ShadowMask);

    /// <summary>A new engine record of the three textures.</summary>
    public LightmapData GetLightmapData() => new()
    {
        LightmapColor = LightmapColor,
        LightmapDir = LightmapDir,
        ShadowMask = ShadowMask,
    };
}
