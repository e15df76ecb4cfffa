using Corvale.Engine.App;

namespace Corvale.Engine.Render;

/// <summary>The lightmaps of the loaded scenes; renderers name theirs by index into <see cref="Lightmaps"/>.</summary>
public static class LightmapSettings
{
    private static LightmapData[] _lightmaps = [];

    static LightmapSettings() => ResettableState.Register(static () => _lightmaps = []);

    /// <summary>
    /// A copy of the array in and out: changing an element's textures in a read copy changes the shared record,
    /// but the array itself only changes by assigning a whole new one.
    /// </summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])_lightmaps.Clone();
        set => _lightmaps = value is null ? [] : (LightmapData[])value.Clone();
    }

    public static int Count => _lightmaps.Length;
}
