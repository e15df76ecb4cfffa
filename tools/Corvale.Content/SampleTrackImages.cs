using Corvale.Engine.Render;

namespace Corvale.Content;

/// <summary>
/// The pictures of the Track mode, drawn here: the path's texture (a bright core with a lavender rim, see-through at
/// its edges), the long-note bodies in red, blue and yellow, and the notes as coloured discs with a white rim (held
/// notes with a white ring inside). A line texture runs across the line from its top row to its bottom one.
/// </summary>
public static class SampleTrackImages
{
    public static readonly (string Name, byte R, byte G, byte B)[] Colours =
    [
        ("red", 0xE8, 0x5D, 0x75), ("blue", 0x4F, 0xA8, 0xFF), ("yellow", 0xFF, 0xD2, 0x4A),
    ];

    /// <summary>Every picture by its name in the "TrackLine" folder.</summary>
    public static IEnumerable<(string Name, byte[] Png)> All()
    {
        yield return ("TrackLine_1", Path());
        foreach (var (name, r, g, b) in Colours)
        {
            yield return ("TrackLongLine_" + char.ToUpperInvariant(name[0]) + name[1..], Body(r, g, b));
            yield return ("sp_note_" + name, Note(r, g, b, false));
            yield return ("sp_long_" + name, Note(r, g, b, true));
        }
    }

    private static byte[] Path() => Across(16, 64, d =>
    {
        var alpha = d < 0.55f ? 1f : Math.Max(0, 1 - ((d - 0.55f) / 0.45f));
        return d < 0.3f ? (255, 255, 255, alpha) : d < 0.6f ? (200, 184, 255, alpha) : (150, 130, 230, alpha * 0.8f);
    });

    private static byte[] Body(byte r, byte g, byte b) => Across(32, 64, d =>
    {
        var alpha = d < 0.6f ? 0.92f : Math.Max(0, 0.92f * (1 - ((d - 0.6f) / 0.4f)));
        var light = d < 0.2f ? 0.45f : 0;
        return (Mix(r, light), Mix(g, light), Mix(b, light), alpha);
    });

    // A picture whose colour depends only on the distance d (0 at the middle row, 1 at the top and bottom rows).
    private static byte[] Across(int width, int height, Func<float, (int R, int G, int B, float A)> at)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var d = Math.Abs(((y + 0.5f) / height) - 0.5f) * 2;
            var (r, g, b, a) = at(d);
            for (var x = 0; x < width; x++)
            {
                Put(rgba, ((y * width) + x) * 4, r, g, b, a);
            }
        }

        return PngWriter.Encode(width, height, rgba);
    }

    private static byte[] Note(byte r, byte g, byte b, bool held)
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - (size / 2f);
                var dy = y + 0.5f - (size / 2f);
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var edge = Math.Clamp(30.5f - d, 0, 1);
                if (edge <= 0)
                {
                    continue;
                }

                var rim = d > 26 || (held && d > 12 && d < 16);
                var light = rim ? 1f : Math.Max(0, 0.35f - (dy / size));
                Put(rgba, ((y * size) + x) * 4, Mix(r, light), Mix(g, light), Mix(b, light), edge);
            }
        }

        return PngWriter.Encode(size, size, rgba);
    }

    private static int Mix(byte c, float towardsWhite) => (int)MathF.Round(c + ((255 - c) * towardsWhite));

    private static void Put(byte[] rgba, int i, int r, int g, int b, float a)
    {
        rgba[i] = (byte)Math.Clamp(r, 0, 255);
        rgba[i + 1] = (byte)Math.Clamp(g, 0, 255);
        rgba[i + 2] = (byte)Math.Clamp(b, 0, 255);
        rgba[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
    }
}
