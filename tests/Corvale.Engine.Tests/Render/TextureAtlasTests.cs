/*
 * Checks how TextureAtlas packs registered pictures into one square texture and returns a
 * rectangle for each source, in source order, as fractions of the side. Picture registers PNGs
 * whose pixel colours encode their own coordinates, and Pixel and At turn a returned rectangle
 * back into atlas bytes, so a test can tell which source pixel landed where. The registry is
 * static, so the pictures are listed in _ids and released on dispose, while the atlas releases its
 * own texture.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class TextureAtlasTests : IDisposable
{
    /// <summary>
    /// Ids of the pictures a test registered; without their release they would stay in the static
    /// registry for later tests.
    /// </summary>
    private readonly List<int> _ids = [];
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _ids.ForEach(TextureRegistry.Release);
    }

    /// <summary>A registered picture whose pixel (x, y) is (x * 16, y * 16, seed, 255).</summary>
    private int Picture(string name, int width, int height, byte seed)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four bytes a pixel, row after row. The casts wrap from coordinate 16 on (16 x 16
                // = 256 becomes 0), so colour checks should use coordinates below 16.
                var p = (y * width + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)(x * 16), (byte)(y * 16), seed, 255);
            }
        }

        var id = TextureRegistry.Register(name, PngWriter.Encode(width, height, rgba))!.Id;
        _ids.Add(id);
        return id;
    }

    private static (byte R, byte G, byte B, byte A) At(TextureAtlas atlas, int x, int y)
    {
        var p = (y * atlas.Side + x) * 4;
        return (atlas.Pixels[p], atlas.Pixels[p + 1], atlas.Pixels[p + 2], atlas.Pixels[p + 3]);
    }

    /// <summary>
    /// Undoes the division by the side; rounding keeps a float just under a whole number from
    /// dropping a pixel.
    /// </summary>
    private static (int X, int Y) Pixel(RectF r, int size) => ((int)MathF.Round(r.X * size), (int)MathF.Round(r.Y * size));

    [Fact]
    public void Each_picture_is_drawn_into_its_rectangle_times_its_tint_and_a_repeated_one_shares_its_place()
    {
        using var atlas = new TextureAtlas("atlas", 64);
        var coat = Picture("coat", 8, 4, 7);
        var lip = Picture("lip", 4, 4, 9);
        // Registers the same encoded bytes once more, so the third source repeats the first
        // picture.
        var again = TextureRegistry.Register("coat", TextureRegistry.TryGet(coat, out var d) ? d.Encoded : [])!.Id;
        _ids.Add(again);

        var rects = atlas.Pack([new(coat, Color.White), new(lip, new Color(0.5f, 1, 1)), new(again, Color.White)]);

        Assert.Equal(3, rects.Length);
        Assert.Equal(rects[0], rects[2]);
        // The two pictures take 32 + 16 = 48 of the 64 pixels. A second place for the coat would
        // need 80 and force the side to 16.
        Assert.Equal(8, atlas.Side);
        Assert.Equal((8f / 8, 4f / 8), (rects[0].Width, rects[0].Height));
        Assert.NotEqual(rects[0], rects[1]);
        var (cx, cy) = Pixel(rects[0], 8);
        // Source pixel (3, 2) is (48, 32, 7), unchanged by white.
        Assert.Equal(((byte)48, (byte)32, (byte)7, (byte)255), At(atlas, cx + 3, cy + 2));
        var (lx, ly) = Pixel(rects[1], 8);
        // Source pixel (3, 1) is (48, 16, 9), and the tint halves the red to 24.
        Assert.Equal(((byte)24, (byte)16, (byte)9, (byte)255), At(atlas, lx + 3, ly + 1));
        Assert.True(TextureRegistry.TryGet(atlas.TextureId, out var image));
        Assert.Equal((8, 8), (image.Width, image.Height));
    }

    [Fact]
    public void The_same_picture_in_two_tints_gets_two_places()
    {
        using var atlas = new TextureAtlas("atlas", 64);
        var coat = Picture("coat", 4, 4, 7);

        var rects = atlas.Pack([new(coat, Color.White), new(coat, new Color(1, 0, 0))]);

        Assert.NotEqual(rects[0], rects[1]);
    }

    public static TheoryData<string> MissingKinds => ["none", "unregistered", "unreadable"];

    [Theory]
    [MemberData(nameof(MissingKinds))]
    public void A_part_without_a_readable_texture_shows_a_block_of_its_colour(string kind)
    {
        using var atlas = new TextureAtlas("atlas", 32);
        // Id 0 means no texture on purpose, the second id belongs to no picture, and the last is
        // registered but fails to decode.
        var id = kind switch
        {
            "none" => 0,
            "unregistered" => 987654,
            _ => Broken(),
        };

        var rects = atlas.Pack([new(id, new Color(1, 0, 0))]);

        Assert.Equal((TextureAtlas.PlainSize, 1f, 1f), (atlas.Side, rects[0].Width, rects[0].Height));
        var (x, y) = Pixel(rects[0], atlas.Side);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(atlas, x + 1, y + 1));
        // Having no texture is normal and stays silent; the other two kinds each log one warning.
        Assert.Equal(kind == "none" ? 0 : 1, _log.Entries.Count(e => e.Level >= LogLevel.Warning));
    }

    private int Broken()
    {
        // A PNG header with nonsense after it: its size reads, its pixels do not.
        var png = PngWriter.Encode(4, 4, new byte[64]);
        // The first 33 bytes are the 8-byte signature and the 25-byte header chunk. Then comes a
        // data chunk of 9 bytes that is not a valid compressed stream, closed by a zero checksum.
        var bytes = png[..33].Concat(new byte[] { 0, 0, 0, 9, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 0, 0, 0 }).ToArray();
        var id = TextureRegistry.Register("broken", bytes)!.Id;
        _ids.Add(id);
        return id;
    }

    // (pictures' width x height, the side the atlas takes): the smallest power-of-two square that holds them whole.
    public static TheoryData<(int W, int H)[], int> Sides => new()
    {
        { [(4, 4)], 4 },
        { [(4, 4), (4, 4), (4, 4)], 8 },
        { [(4, 4), (4, 4), (4, 4), (4, 4), (4, 4)], 16 },
        { [(20, 3)], 32 },
        { [(16, 16), (16, 16), (16, 16), (16, 16)], 32 },
        { [(33, 33), (33, 33), (33, 33), (33, 33)], 128 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_atlas_is_the_smallest_square_that_holds_its_pictures_at_their_own_size((int W, int H)[] sizes, int side)
    {
        using var atlas = new TextureAtlas("atlas", 1024);

        // Each picture gets its own name and blue value, so none can share a place and the area
        // needed is the full sum.
        var rects = atlas.Pack([.. sizes.Select((s, i) => new AtlasSource(Picture("p" + i, s.W, s.H, (byte)i), Color.White))]);

        // Five 4 x 4 pictures are one too many for a side of 8, and two of 33 in a row need 66,
        // just over 64. The limit of 1024 is never near, so nothing is halved.
        Assert.Equal((side, 0), (atlas.Side, atlas.Halvings));
        Assert.Equal(side * side * 4, atlas.Pixels.Length);
        Assert.True(TextureRegistry.TryGet(atlas.TextureId, out var image));
        Assert.Equal((side, side), (image.Width, image.Height));
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(((float)sizes[i].W / side, (float)sizes[i].H / side), (rects[i].Width, rects[i].Height));
        }
    }

    [Fact]
    public void A_later_pack_with_larger_pictures_grows_the_same_texture_and_one_with_smaller_shrinks_it()
    {
        using var atlas = new TextureAtlas("atlas", 1024);
        var small = Picture("small", 4, 4, 1);
        var large = Picture("large", 100, 60, 2);

        atlas.Pack([new(small, Color.White)]);
        var id = atlas.TextureId;
        var grown = atlas.Pack([new(small, Color.White), new(large, Color.White)]);
        // The 100-pixel width needs a side of 128. The id must survive the change, since users of
        // the texture hold on to it.
        Assert.Equal((id, 128), (atlas.TextureId, atlas.Side));
        var (x, y) = Pixel(grown[1], 128);
        Assert.Equal(((byte)(5 * 16), (byte)(3 * 16), (byte)2, (byte)255), At(atlas, x + 5, y + 3));

        atlas.Pack([new(small, Color.White)]);
        Assert.True(TextureRegistry.TryGet(id, out var image));
        Assert.Equal((4, 4, 4), (atlas.Side, image.Width, image.Height));
    }

    [Fact]
    public void Pictures_that_do_not_fit_are_halved_until_they_do_and_keep_inside_the_atlas()
    {
        using var atlas = new TextureAtlas("atlas", 64);
        // At full size two of these fit neither side by side (96) nor stacked (80) within 64.
        // Halved once to 24 x 20, all three fit.
        var big = Enumerable.Range(0, 3).Select(i => Picture("big" + i, 48, 40, (byte)i)).ToList();

        var rects = atlas.Pack([.. big.Select(b => new AtlasSource(b, Color.White))]);

        Assert.Equal((1, 64), (atlas.Halvings, atlas.Side));
        Assert.All(rects, r =>
        {
            Assert.Equal((24f / 64, 20f / 64), (r.Width, r.Height));
            Assert.InRange(r.Right, 0, 1);
            Assert.InRange(r.Bottom, 0, 1);
        });
        Assert.Equal(3, rects.Distinct().Count());
        // The halved picture keeps every second pixel: (2, 2) of the source sits at (1, 1).
        var (x, y) = Pixel(rects[2], 64);
        Assert.Equal(((byte)32, (byte)32, (byte)2, (byte)255), At(atlas, x + 1, y + 1));
        Assert.True(_log.Contains("do not fit", LogLevel.Warning));
    }

    [Fact]
    public void A_later_pack_draws_over_the_same_texture_and_the_same_pictures_keep_their_places()
    {
        using var atlas = new TextureAtlas("atlas", 64);
        var coat = Picture("coat", 8, 8, 1);
        var first = atlas.Pack([new(coat, Color.White), new(0, Color.Black)]);
        var id = atlas.TextureId;

        var second = atlas.Pack([new(coat, Color.White), new(0, Color.Black)]);

        Assert.Equal(id, atlas.TextureId);
        // Equal rectangles mean that the layout depends on the sources alone, so coordinates from
        // the first pack stay valid.
        Assert.Equal(first, second);
        // The using declaration disposes the atlas again at the end of the test, so Dispose has to
        // accept a second call.
        atlas.Dispose();
        Assert.False(TextureRegistry.TryGet(id, out _));
    }
}
