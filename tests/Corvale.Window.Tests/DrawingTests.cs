/*
 * Draws render lists through the window fixture and checks the pixels that come back. Most tests
 * pass a delegate to fixture.Render, which fills a list and yields a ScreenPixels to probe with
 * At; tests that need the window's own state go through fixture.Invoke. Textures and fonts are
 * registered by name in static registries and drawn by the id returned, so the tests use separate
 * names. Solid shapes are compared exactly, textures through AssertNear with a tolerance, and text
 * by its ink, meaning pixels whose red is above 64.
 */
using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;

namespace Corvale.Window.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// TextureIsUploadedOnFirstDrawAndFreedWhenReleased depends on this, since it compares the window's
/// loaded texture count before and after its own draws.
/// </summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class DrawingTests(WindowFixture fixture)
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>
    /// Each row gives a name for the failure message, a list builder, pixels that must be red and
    /// pixels that must stay background. The points sit on both sides of an edge: a rect at x 10
    /// with width 40 covers columns 10 to 49, so 49 is lit and 9 and 50 are dark.
    /// </summary>
    public static TheoryData<string, Action<RenderList>, (int X, int Y)[], (int X, int Y)[]> Shapes => new()
    {
        {
            "rect covers exactly its area",
            l => l.AddRect(new RectF(10, 10, 40, 30), Red),
            [(10, 10), (49, 10), (10, 39), (49, 39)],
            [(9, 10), (50, 10), (10, 9), (10, 40)]
        },
        {
            "clip cuts a rect to the clip rectangle",
            l => l.AddRect(new RectF(10, 10, 100, 100), Red, new RectF(30, 20, 20, 10)),
            [(30, 20), (49, 20), (30, 29), (49, 29)],
            [(29, 20), (50, 20), (30, 19), (30, 30), (15, 15), (100, 100)]
        },
        {
            "clip outside the rect hides it",
            l => l.AddRect(new RectF(10, 10, 20, 20), Red, new RectF(200, 200, 10, 10)),
            [],
            [(15, 15), (205, 205)]
        },
        {
            "clip with no height hides the item",
            l => l.AddRect(new RectF(10, 10, 20, 20), Red, new RectF(10, 10, 20, 0)),
            [],
            [(15, 15), (10, 10)]
        },
        {
            "clip applies to the item it belongs to only",
            l =>
            {
                // Only the left half survives the clip: x 29 is lit, x 30 is dark.
                l.AddRect(new RectF(0, 0, 60, 60), Red, new RectF(0, 0, 30, 60));
                // Has no clip of its own. If the previous item's clip were still in force, all of
                // this rect would vanish, and (100, 0) would be dark.
                l.AddRect(new RectF(100, 0, 60, 60), Red);
            },
            [(0, 0), (29, 59), (100, 0), (159, 59)],
            [(30, 0), (59, 59)]
        },
        {
            "outline draws the border and leaves the inside",
            l =>
            {
                // Add returns a reference into the list, so the fields below are set on the stored
                // item itself.
                ref var item = ref l.Add();
                item.Kind = DrawKind.RectOutline;
                item.Rect = new RectF(100, 100, 50, 40);
                // The border lies inside the rect: columns 100 and 101 on the left, 148 and 149 on
                // the right. So (101, 120) is lit, while (99, 100) outside and (103, 120) inside
                // are dark.
                item.Thickness = 2;
                item.Color = Red;
            },
            [(100, 100), (101, 120), (149, 139), (125, 101)],
            [(125, 120), (103, 120), (99, 100)]
        },
        {
            "line",
            l => l.AddLine(new Vector2(0, 200), new Vector2(100, 200), 4, Red),
            [(50, 200), (5, 199)],
            [(50, 195), (150, 200)]
        },
        {
            "a line strip drawn either way round covers its band, around its bend too",
            l =>
            {
                // The first strip runs right and then turns down, the second runs up and then
                // turns left, so their bends turn opposite ways. The lit points (124, 96) and
                // (296, 102) check the joints, where a gap between two segments would show.
                foreach (var points in new Vector2[][] { [new(20, 100), new(120, 100), new(120, 200)], [new(300, 200), new(300, 100), new(200, 100)] })
                {
                    // A width of 10 reaches 5 px to each side of the line: along y 100, rows 96
                    // and 103 are lit while 91 and 108 are dark.
                    var strip = new LineStrip(3) { Width = 10, Color = Red, MaxWeldDistance = 200 };
                    strip.SetPoints(points);
                    // Three points make two segments, and DrawEnd 2 draws both to their end.
                    strip.DrawEnd = 2;
                    // Points and DrawEnd must be set by now, because SegmentsToDraw tells
                    // BeginQuads how many quads to make room for. Build fills that room, and its
                    // result goes to EndQuads to close the run.
                    l.EndQuads(strip.Build(l.BeginQuads(0, strip.SegmentsToDraw), Matrix3x2.Identity, Color.White));
                }
            },
            [(20, 96), (70, 103), (124, 96), (117, 150), (123, 199), (250, 100), (296, 102), (303, 150)],
            [(70, 108), (70, 91), (110, 150), (130, 150), (250, 110)]
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesCoverTheirPixels(string name, Action<RenderList> build, (int X, int Y)[] lit, (int X, int Y)[] dark)
    {
        // One render serves all points of the row. The comparison is exact, alpha included, so a
        // blended edge pixel fails as well.
        var screen = fixture.Render(build);
        foreach (var (x, y) in lit)
        {
            Assert.True(screen.At(x, y) == (255, 0, 0, 255), $"{name}: ({x},{y}) is {screen.At(x, y)}, expected red");
        }

        foreach (var (x, y) in dark)
        {
            Assert.True(screen.At(x, y) == (0, 0, 0, 255), $"{name}: ({x},{y}) is {screen.At(x, y)}, expected background");
        }
    }

    [Fact]
    public void ClearColourFillsTheScreen()
    {
        // Goes through Invoke and Draw rather than fixture.Render because the test needs a list
        // with its own ClearColor. The capture callback fills pixels during Draw, which the
        // null-forgiving return relies on.
        var screen = fixture.Invoke(() =>
        {
            var list = new RenderList { ClearColor = Color.FromBytes(24, 48, 96) };
            ScreenPixels? pixels = null;
            fixture.Window.Draw(list, w => pixels = w.Capture());
            return pixels!;
        });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (screen.Width, screen.Height));
        Assert.Equal((24, 48, 96, 255), Widen(screen.At(0, 0)));
        // The last valid pixel is at size minus one. Checking two opposite corners shows that the
        // clear reaches the whole screen.
        Assert.Equal((24, 48, 96, 255), Widen(screen.At(WindowFixture.Width - 1, WindowFixture.Height - 1)));
    }

    [Fact]
    public void A_line_strip_lays_its_texture_along_the_line_and_across_it_from_its_left()
    {
        var texture = TextureRegistry.Register("test/strip_quadrants", TestPng.Quadrants())!;
        var screen = fixture.Render(l =>
        {
            // Going right on the screen (rows down), the line's left is below it: the texture's top rows lie there.
            var strip = new LineStrip(2) { Width = 40, TextureId = texture.Id };
            // With width 40 around y 60 the strip covers x 200 to 240 and y 40 to 80. The four
            // probes below each hit the middle of one 20 px quadrant.
            strip.SetPoints([new(200, 60), new(240, 60)]);
            strip.DrawEnd = 1;
            l.EndQuads(strip.Build(l.BeginQuads(texture.Id, 1), Matrix3x2.Identity, Color.White));
        });

        // Red is the image's top left quadrant. It shows at the line's start and below it, so the
        // picture appears flipped top to bottom compared with AddTexture.
        AssertNear((255, 0, 0), screen.At(210, 70));
        AssertNear((0, 255, 0), screen.At(230, 70));
        AssertNear((0, 0, 255), screen.At(210, 50));
        AssertNear((255, 255, 255), screen.At(230, 50));
        TextureRegistry.Release(texture.Id);
    }

    [Fact]
    public void TextureIsUploadedOnFirstDrawAndFreedWhenReleased()
    {
        var texture = TextureRegistry.Register("test/quadrants", TestPng.Quadrants())!;
        // Read after Register and before any draw, so the later rise by one must come from
        // drawing, not from registering.
        var before = fixture.Invoke(() => fixture.Window.LoadedTextureCount);

        var screen = fixture.Render(l =>
        {
            // A default source rectangle takes the whole image, here 2 x 2 texels spread over 40 x
            // 40 px, 20 px for each texel.
            l.AddTexture(texture.Id, default, new RectF(200, 20, 40, 40), Color.White);
            // Source (1, 1, 1, 1) is the bottom right texel, the white one. Drawing the same id
            // twice must still load only one texture.
            l.AddTexture(texture.Id, new RectF(1, 1, 1, 1), new RectF(260, 20, 20, 20), Color.White);
        });

        // Near each texel's centre filtering mixes in only a few percent of the neighbours.
        AssertNear((255, 0, 0), screen.At(210, 30));
        AssertNear((0, 255, 0), screen.At(230, 30));
        AssertNear((0, 0, 255), screen.At(210, 50));
        AssertNear((255, 255, 255), screen.At(230, 50));
        AssertNear((255, 255, 255), screen.At(270, 30), "a source rectangle picks one texel");
        AssertNear((0, 0, 0), screen.At(199, 30));
        Assert.Equal(before + 1, fixture.Invoke(() => fixture.Window.LoadedTextureCount));

        TextureRegistry.Release(texture.Id);
        // Draws with the id that was just released: the item must leave the background untouched
        // and must not load the texture again, which the count below confirms.
        var after = fixture.Render(l => l.AddTexture(texture.Id, default, new RectF(200, 20, 40, 40), Color.White));
        AssertNear((0, 0, 0), after.At(210, 30), "a released texture is no longer drawn");
        Assert.Equal(before, fixture.Invoke(() => fixture.Window.LoadedTextureCount));
    }

    [Fact]
    public void TintMultipliesTheTexture()
    {
        var texture = TextureRegistry.Register("test/white", TestPng.Encode(1, 1, [255, 255, 255, 255]))!;
        var screen = fixture.Render(l => l.AddTexture(texture.Id, default, new RectF(0, 0, 10, 10), new Color(1, 0.5f, 0)));
        // White times a tint of 0.5 is 127.5 in bytes, so 128 is expected and AssertNear absorbs
        // the rounding.
        AssertNear((255, 128, 0), screen.At(5, 5));
        TextureRegistry.Release(texture.Id);
    }

    [Fact]
    public void TextureThatDoesNotDecodeIsLoggedAndSkipped()
    {
        // A real PNG header in front of bytes that are not image data.
        var bytes = TestPng.Quadrants()[..33].Concat(new byte[64]).ToArray();
        var texture = TextureRegistry.Register("test/broken", bytes)!;
        // Opened before the render, so that it records the warning the failed decode writes during
        // the draw.
        using var log = new LogRecorder();

        var screen = fixture.Render(l =>
        {
            l.AddTexture(texture.Id, default, new RectF(0, 0, 40, 40), Color.White);
            // An id this test never registered. It must be skipped just as the broken image is.
            l.AddTexture(999_999, default, new RectF(50, 0, 40, 40), Color.White);
            // Comes last on purpose: it shows only if the two bad items before it did not stop the
            // rest of the list.
            l.AddRect(new RectF(100, 0, 10, 10), Red);
        });

        Assert.True(log.Contains("test/broken", LogLevel.Warning));
        AssertNear((0, 0, 0), screen.At(20, 20));
        AssertNear((0, 0, 0), screen.At(70, 20));
        AssertNear((255, 0, 0), screen.At(105, 5), "items after a broken texture are still drawn");
        TextureRegistry.Release(texture.Id);
    }

    /// <summary>
    /// What happens to the image's bytes between the decode on the other thread and the first draw.
    /// </summary>
    public enum AfterDecode
    {
        Nothing,
        /// <summary>
        /// The registry is told about the new bytes through Update, so the finished decode is out
        /// of date.
        /// </summary>
        NewBytes,
        /// <summary>
        /// The array is changed in place and the registry is not told, so the finished decode still
        /// counts.
        /// </summary>
        BytesOverwritten,
    }

    /// <summary>
    /// The last value is the colour expected on screen; null means that nothing is drawn and one
    /// warning is logged. Each read of the property builds new arrays, so the row that wipes its
    /// bytes cannot spoil a later read.
    /// </summary>
    public static TheoryData<string, byte[], AfterDecode, (int R, int G, int B)?> DecodedAhead => new()
    {
        { "drawn as decoded", TestPng.Encode(1, 1, [255, 0, 0, 255]), AfterDecode.Nothing, (255, 0, 0) },
        { "new bytes given after the decode are drawn, not the image decoded", TestPng.Encode(1, 1, [255, 0, 0, 255]), AfterDecode.NewBytes, (0, 0, 255) },
        { "the draw only uploads: its bytes are not decoded again", TestPng.Encode(1, 1, [255, 0, 0, 255]), AfterDecode.BytesOverwritten, (255, 0, 0) },
        { "bytes that do not decode are reported once, at the draw", [.. TestPng.Quadrants()[..33], .. new byte[64]], AfterDecode.Nothing, null },
    };

    [Theory]
    [MemberData(nameof(DecodedAhead))]
    public void An_image_decoded_ahead_on_another_thread_is_what_its_first_draw_shows(string why, byte[] png, AfterDecode after, (int R, int G, int B)? shown)
    {
        RaylibWindow.DecodeImagesAhead();
        var texture = TextureRegistry.Register("test/ahead", png)!;
        var decode = new Thread(() => TextureRegistry.DecodeAhead(texture.Id));
        decode.Start();
        // The decode must have ended before the bytes are changed below; otherwise the rows would
        // depend on which thread came first.
        decode.Join();
        if (after == AfterDecode.NewBytes)
        {
            TextureRegistry.Update(texture.Id, "test/ahead", TestPng.Encode(1, 1, [0, 0, 255, 255]));
        }
        else if (after == AfterDecode.BytesOverwritten)
        {
            // Keeps the first 33 bytes, the PNG signature and its header chunk, and zeroes the
            // rest. Decoding this array again would fail, so a red pixel means the earlier decode
            // was used.
            Array.Clear(png, 33, png.Length - 33);
        }

        // Starts only after the decoding thread has ended. A warning written during that decode
        // would be missed here, so the one counted below must come from the draw.
        using var log = new LogRecorder();
        var screen = fixture.Render(l => l.AddTexture(texture.Id, default, new RectF(0, 0, 10, 10), Color.White));
        TextureRegistry.Release(texture.Id);

        var warnings = log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("test/ahead", StringComparison.Ordinal));
        // Without an expected colour the pixel must be the black background.
        AssertNear(shown ?? (0, 0, 0), screen.At(5, 5), why);
        Assert.Equal(shown is null ? 1 : 0, warnings);
    }

    [Fact]
    public void BuiltInFontTextInksInsideItsMeasuredBox()
    {
        const float size = 20;
        // Font id 0 selects the built-in font. Measuring and drawing use the same text and size,
        // so the box can be held against the ink.
        var box = fixture.Invoke(() => TextMeasure.Current.Measure("Hello, Corvale", 0, size));
        var screen = fixture.Render(l => l.AddText("Hello, Corvale", new Vector2(10, 10), size, Color.White));

        AssertInkFits(screen, new Vector2(10, 10), box, size);
    }

    [Fact]
    public void FontFaceDrawsTextThatMatchesItsMeasure()
    {
        var id = FontRegistry.Register("test/dejavu", File.ReadAllBytes(TestFonts.Latin));
        const float size = 28;
        var box = fixture.Invoke(() => TextMeasure.Current.Measure("Waltz & tango 42", id, size));
        var builtIn = fixture.Invoke(() => TextMeasure.Current.Measure("Waltz & tango 42", 0, size));
        var screen = fixture.Render(l => l.AddText("Waltz & tango 42", new Vector2(8, 100), size, Color.White, id));

        // A different width shows that the registered face was really used; a fallback to the
        // built-in font would measure the same.
        Assert.NotEqual(builtIn.X, box.X);
        AssertInkFits(screen, new Vector2(8, 100), box, size);
    }

    [Fact]
    public void NewCharactersRebuildTheFontWithEveryCharacterSoFar()
    {
        var id = FontRegistry.Register("test/dejavu-grow", File.ReadAllBytes(TestFonts.Latin));
        var fonts = fixture.Window.Fonts;

        // GlyphCount is read inside Invoke, straight after Ready, so each number belongs to that
        // one request.
        var first = fixture.Invoke(() => fonts.Ready("abc abc", id).GlyphCount);
        var second = fixture.Invoke(() => fonts.Ready("xyz", id).GlyphCount);
        var again = fixture.Invoke(() => fonts.Ready("cab zyx", id).GlyphCount);

        Assert.Equal(5, first); // '?', a, b, c, space: each once
        // The five from before plus x, y and z: the rebuild adds to the set and does not replace
        // it.
        Assert.Equal(8, second);
        // All of these characters are known already, in whatever order they come, so the count
        // stays at 8.
        Assert.Equal(8, again);

        // A character seen later draws as itself, not as '?' (their ink differs).
        var xyz = fixture.Render(l => l.AddText("xyz", new Vector2(0, 0), 32, Color.White, id));
        var qqq = fixture.Render(l => l.AddText("???", new Vector2(0, 0), 32, Color.White, id));
        Assert.NotEqual(Ink(xyz, 0, 0, 80, 40), Ink(qqq, 0, 0, 80, 40));
    }

    [Fact]
    public void TextsDrawnBeforeTheFontGrowsInTheSameFrameKeepTheirGlyphs()
    {
        // The reference picture: a face of its own that is only ever asked for these three
        // letters.
        var alone = fixture.Render(l => l.AddText("abc", new Vector2(0, 0), 32, Color.White,
            FontRegistry.Register("test/dejavu-alone", File.ReadAllBytes(TestFonts.Latin))));

        // A fresh face: the second text brings characters the first did not need.
        var id = FontRegistry.Register("test/dejavu-midframe", File.ReadAllBytes(TestFonts.Latin));
        var both = fixture.Render(l =>
        {
            l.AddText("abc", new Vector2(0, 0), 32, Color.White, id);
            // Forces the font to grow after the first text was added to the same list. Placed at y
            // 100, it stays clear of the 40 rows whose ink is compared.
            l.AddText("xyz XYZ 123", new Vector2(0, 100), 32, Color.White, id);
        });

        Assert.Equal(Ink(alone, 0, 0, 100, 40), Ink(both, 0, 0, 100, 40));
    }

    /// <summary>
    /// Three narrow glyphs, which are the easiest to lose when drawn small, and one wide one.
    /// </summary>
    [Theory]
    [InlineData("i")]
    [InlineData("l")]
    [InlineData("!")]
    [InlineData("W")]
    public void EveryBuiltInGlyphHasInk(string text)
    {
        var screen = fixture.Render(l => l.AddText(text, new Vector2(10, 10), 20, Color.White));
        Assert.True(Ink(screen, 0, 0, 60, 60) > 0, $"'{text}' drew nothing");
    }

    [Theory]
    [InlineData("zeros")]
    [InlineData("cut short")]
    public void FaceThatCannotBeReadFallsBackToTheBuiltInFont(string name)
    {
        // Two kinds of bad data: nothing but zeros, or a real font file that breaks off after 5000
        // bytes.
        var data = name == "zeros" ? new byte[256] : File.ReadAllBytes(TestFonts.Latin)[..5000];
        using var log = new LogRecorder();
        var id = FontRegistry.Register($"test/unreadable-{name}", data);

        var atlas = fixture.Invoke(() => fixture.Window.Fonts.Ready("Hello", id));
        var box = fixture.Invoke(() => TextMeasure.Current.Measure("Hello", id, 20));
        var builtIn = fixture.Invoke(() => TextMeasure.Current.Measure("Hello", 0, 20));
        var screen = fixture.Render(l => l.AddText("Hello", new Vector2(10, 10), 20, Color.White, id));

        Assert.True(atlas.Failed);
        Assert.True(log.Contains($"test/unreadable-{name}", LogLevel.Warning));
        // Measuring has to fall back along with drawing. Otherwise layout would reserve a box that
        // does not match the text on screen.
        Assert.Equal(builtIn, box);
        AssertInkFits(screen, new Vector2(10, 10), box, 20);
    }

    [Fact]
    public void ReplacedFaceIsRebuiltFromTheNewBytes()
    {
        var id = FontRegistry.Register("test/swap", new byte[64]);
        Assert.True(fixture.Invoke(() => fixture.Window.Fonts.Ready("Swap", id).Failed));

        // Registering under a name already in use replaces the bytes but keeps the id, so texts
        // holding that id switch to the new face.
        Assert.Equal(id, FontRegistry.Register("test/swap", File.ReadAllBytes(TestFonts.Latin)));
        var atlas = fixture.Invoke(() => fixture.Window.Fonts.Ready("", id));

        Assert.False(atlas.Failed);
        Assert.Equal(5, atlas.GlyphCount); // '?', S, w, a, p carried over from the old face
    }

    [Fact]
    public void RenderListsRunFromAnEngineLoopStep()
    {
        var loop = new Corvale.Engine.Frame.EngineLoop(new Corvale.Engine.Time.ManualClock());
        // The pass reads ScreenWidth when it runs, not when it is added, so it sees the size that
        // the frame has given the loop.
        loop.AddPass(Corvale.Engine.Frame.FramePhase.Render, 0, () =>
            loop.RenderList.AddRect(new RectF(0, 0, loop.ScreenWidth / 2f, 10), Green));

        var screen = fixture.Invoke(() =>
        {
            ScreenPixels? pixels = null;
            fixture.Window.Frame(loop, w => pixels = w.Capture());
            return pixels!;
        });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (loop.ScreenWidth, loop.ScreenHeight));
        // The rect ends at half the width: the last column before it is green, the next one shows
        // the loop's background.
        AssertNear((0, 255, 0), screen.At(WindowFixture.Width / 2 - 1, 5));
        AssertNear((24, 24, 32), screen.At(WindowFixture.Width / 2, 5));
    }

    /// <summary>
    /// Checks drawn text against its measured box. It needs a screen with nothing else bright on
    /// it, because the bounds come from all pixels, and a text of one line that is wider than its
    /// size.
    /// </summary>
    private static void AssertInkFits(ScreenPixels screen, Vector2 at, Vector2 box, float size)
    {
        var (minX, maxX, minY, maxY) = InkBounds(screen);
        // InkBounds leaves maxX at -1 when it finds no ink.
        Assert.True(maxX >= 0, "no text was drawn");
        Assert.True(box.X > size, $"measured width {box.X} is too small");
        Assert.Equal(size, box.Y);

        // The ink starts at the position and ends near the measured width: a glyph's right bearing is small.
        Assert.InRange(minX, at.X, at.X + size * 0.25f);
        // For size 20 at x 10 the ink must start within 10 to 15 and end between 6 px before and 1
        // px after the measured right edge.
        Assert.InRange(maxX, at.X + box.X - size * 0.3f, at.X + box.X + 1);
        Assert.InRange(minY, at.Y, at.Y + size * 0.5f);
        // The lowest ink must reach 40% of the size below the top, which rules out text squeezed
        // to a sliver, and may pass the box by 1 px.
        Assert.InRange(maxY, at.Y + size * 0.4f, at.Y + box.Y + 1);

        // Text is not a filled box: both ink and background inside the measured area.
        var inked = Ink(screen, (int)at.X, (int)at.Y, (int)box.X, (int)box.Y);
        Assert.InRange(inked, 1, (int)(box.X * box.Y) - 1);
    }

    /// <summary>
    /// Smallest box around all ink on the screen, both ends included. With no ink the minimums stay
    /// at int.MaxValue and the maximums at -1.
    /// </summary>
    private static (int MinX, int MaxX, int MinY, int MaxY) InkBounds(ScreenPixels s)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = 0; y < s.Height; y++)
        {
            for (var x = 0; x < s.Width; x++)
            {
                if (s.At(x, y).R > 64)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return (minX, maxX, minY, maxY);
    }

    /// <summary>
    /// Counts ink pixels from (x0, y0) up to but not including x0 + w and y0 + h. Only red is
    /// tested, which is enough for white text on black.
    /// </summary>
    private static int Ink(ScreenPixels s, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (s.At(x, y).R > 64)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Turns the bytes into ints so that Assert.Equal compares two tuples of the same type.
    /// </summary>
    private static (int, int, int, int) Widen((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    /// <summary>
    /// Allows each colour channel to be off by 16, for filtering and rounding, and ignores alpha.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string? why = null)
    {
        var ok = Math.Abs(expected.R - actual.R) <= 16 && Math.Abs(expected.G - actual.G) <= 16 && Math.Abs(expected.B - actual.B) <= 16;
        Assert.True(ok, $"{why ?? "pixel"}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Items_drawn_into_a_render_texture_show_upright_where_the_texture_is_drawn()
    {
        var target = new RenderTexture(80, 40);
        try
        {
            var screen = fixture.Render(l =>
            {
                // Into the texture: a red top-left quarter and a green bottom-right one, on a clear of blue.
                var into = l.ForTarget(target);
                into.ClearColor = new Color(0, 0, 1);
                into.AddRect(new RectF(0, 0, 40, 20), Red);
                into.AddRect(new RectF(40, 20, 40, 20), Green);
                // Drawn at its own size, so texture pixel (10, 5) lands on screen pixel (110, 55).
                l.AddTexture(target.TextureId, default, new RectF(100, 50, 80, 40), Color.White);
            });

            // If the picture were upside down, this point would show the blue clear and (170, 55)
            // would show green.
            Assert.Equal((255, 0, 0), Rgb(screen.At(110, 55)));
            Assert.Equal((0, 255, 0), Rgb(screen.At(170, 85)));
            Assert.Equal((0, 0, 255), Rgb(screen.At(170, 55)));
            Assert.Equal((0, 0, 0), Rgb(screen.At(90, 55)));
        }
        finally
        {
            // Sits in the finally block so the texture is released even when an assertion fails.
            fixture.Invoke(target.Release);
        }
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);
}
