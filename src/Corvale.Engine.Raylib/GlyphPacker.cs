namespace Corvale.Engine.Raylib;

/// <summary>
/// Places glyph images in rows on one atlas. The atlas is made as tall as the rows need, so every glyph
/// always fits; raylib's own packer guesses a size first and can run out of room.
/// </summary>
public static class GlyphPacker
{
    public const int MaxWidth = 4096;

    /// <summary>Positions (top left of each padded cell) and the atlas size for glyphs of the given sizes.</summary>
    public static (int Width, int Height, (int X, int Y)[] Positions) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }

        var width = 64;
        while (width < MaxWidth && (long)width * width < area * 2)
        {
            width *= 2;
        }

        width = Math.Max(width, widest);
        var positions = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, rowHeight = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            var cellW = sizes[i].Width + 2 * padding;
            var cellH = sizes[i].Height + 2 * padding;
            if (x + cellW > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            positions[i] = (x, y);
            x += cellW;
            rowHeight = Math.Max(rowHeight, cellH);
        }

        return (width, Math.Max(1, y + rowHeight), positions);
    }
}
