namespace Corvale.Engine.Raylib;

/// <summary>A copy of the screen: RGBA bytes, rows from the top.</summary>
public sealed record ScreenPixels(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
