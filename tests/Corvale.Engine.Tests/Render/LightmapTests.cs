/*
 * Checks that the static lightmap array is replaced as a whole and is copied on both write and
 * read, while the LightmapData records in it stay shared.
 */
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class LightmapTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test. The settings are static, so without this reset one
    /// test's maps would still be there in the next.
    /// </summary>
    public void Dispose() => LightmapSettings.Lightmaps = [];

    [Fact]
    public void TheWholeArrayIsReplacedAndReadBackInOrder()
    {
        var a = new LightmapData { LightmapColor = new Texture2D(2, 2) };
        var b = new LightmapData { LightmapDir = new Texture2D(2, 2), ShadowMask = new Texture2D(1, 1) };
        LightmapSettings.Lightmaps = [a, b];

        var read = LightmapSettings.Lightmaps;
        Assert.Equal([a, b], read);

        LightmapSettings.Lightmaps = [b];
        Assert.Equal([b], LightmapSettings.Lightmaps);

        // Setting null reads back as an empty array, so callers needn't check for null.
        LightmapSettings.Lightmaps = null!;
        Assert.Empty(LightmapSettings.Lightmaps);
    }

    [Fact]
    public void ChangingAReadCopyOrTheArrayGivenLeavesTheSettingsAlone()
    {
        var a = new LightmapData();
        var given = new[] { a };
        LightmapSettings.Lightmaps = given;
        // Changes the caller's array after it was handed over, and the stored one must not follow.
        given[0] = new LightmapData();

        var read = LightmapSettings.Lightmaps;
        read[0] = new LightmapData();

        Assert.Same(a, LightmapSettings.Lightmaps[0]);

        // The records themselves are shared: clearing a texture through a read copy is seen by everyone.
        var tex = new Texture2D(1, 1);
        LightmapSettings.Lightmaps[0].LightmapColor = tex;
        Assert.Same(tex, LightmapSettings.Lightmaps[0].LightmapColor);
    }
}
