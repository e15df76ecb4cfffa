/*
 * Packs sets of generated glyph sizes and checks that the padded cells stay inside the atlas and
 * do not overlap.
 */
using Corvale.Engine.Raylib;

namespace Corvale.Window.Tests;

public sealed class GlyphPackerTests
{
    public static TheoryData<int, int, int> Sets => new()
    {
        { 1, 20, 30 },
        { 8, 26, 38 },     // a handful of large glyphs: the case raylib's own packer ran out of room on
        { 95, 20, 32 },
        { 4000, 30, 34 },  // a CJK set
        { 3, 0, 0 },       // spaces: no image
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryGlyphGetsItsOwnCellInsideTheAtlas(int count, int maxWidth, int maxHeight)
    {
        // Seeded with the count, so a failing set gives the same sizes on the next run.
        var random = new Random(count);
        var sizes = Enumerable.Range(0, count)
            .Select(_ => (maxWidth == 0 ? 0 : random.Next(1, maxWidth + 1), maxHeight == 0 ? 0 : random.Next(1, maxHeight + 1)))
            .ToArray();
        const int padding = 2;

        var (width, height, positions) = GlyphPacker.Pack(sizes, padding);

        Assert.InRange(width, 1, GlyphPacker.MaxWidth);
        // Padding goes on both sides: a 20x30 glyph takes 24x34, and an empty one still takes 4x4.
        var cells = sizes.Select((s, i) => (positions[i].X, positions[i].Y, W: s.Item1 + 2 * padding, H: s.Item2 + 2 * padding)).ToArray();
        foreach (var c in cells)
        {
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"cell {c} leaves the {width}x{height} atlas");
        }

        for (var i = 0; i < cells.Length; i++)
        {
            for (var j = i + 1; j < cells.Length; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Strict comparisons let cells share an edge: one at X 0 of width 24 does not
                // overlap one at X 24.
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"cells {i} and {j} overlap");
            }
        }
    }
}
