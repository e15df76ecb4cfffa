/*
 * Draws an icon by asking, for each pixel, whether its point lies inside a figure, with no image
 * files or drawing library involved. The item's types and id choose a test function and a fill
 * colour, and the pixel loop calls that function at the pixel and around it to tell figure,
 * outline and background apart. The figures are built from a few primitive tests such as boxes,
 * discs and diamonds, joined with "or" and cut with "and not". Nothing here keeps state, so equal
 * arguments give equal pixels.
 */
namespace Corvale.Content;

// The item icons' pictures: each kind of item drawn as a small figure of its own (a shirt, a boot, a ring, a gift
// box, a coin...), in the item's colour on a darker tile, so a bag, a reward or a gift window shows what is in it.
public sealed partial class ContentBuilder
{
    /// <summary>
    /// Figures are defined in -1..1 and follow a change of this size by themselves, but the rim is
    /// counted in pixels and would stay 2 wide.
    /// </summary>
    public const int IconSize = 48;

    /// <summary>The picture of an item of first type <paramref name="type1"/> and second type <paramref name="type2"/>.</summary>
    public static byte[] ItemIconPng(byte type1, byte type2, uint itemId, (byte R, byte G, byte B, byte A) colour) =>
        Corvale.Engine.Render.PngWriter.Encode(IconSize, IconSize, ItemIconPixels(type1, type2, itemId, colour));

    /// <summary>The icon's RGBA pixels, rows from the top, <see cref="IconSize"/> square.</summary>
    public static byte[] ItemIconPixels(byte type1, byte type2, uint itemId, (byte R, byte G, byte B, byte A) colour)
    {
        // First type 0 is a costume and takes the caller's colour. For any other type that colour
        // is ignored and the item's kind and id decide the fill.
        var glyph = type1 == 0 ? CostumeShape(type2) : ConsumableShape(type2, itemId);
        (byte R, byte G, byte B, byte A) fill = type1 == 0 ? colour : ConsumableColour(type2, itemId);
        var rgba = new byte[IconSize * IconSize * 4];
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                // u, v in -1..1 with v up, at the pixel's middle.
                var u = ((x + 0.5f) / IconSize * 2) - 1;
                // Rows run downwards while v runs upwards, so the sign is turned here: row 0 gives
                // v of about 0.98 and row 47 about -0.98.
                var v = 1 - ((y + 0.5f) / IconSize * 2);
                var rim = x < 2 || y < 2 || x >= IconSize - 2 || y >= IconSize - 2;
                var inGlyph = glyph(u, v);
                // A pixel outside the figure belongs to the outline when a step of 0.07 left,
                // right, up or down lands inside it. One pixel is 2/48, about 0.042, so the
                // outline is one to two pixels wide. The rim is tested first below and covers
                // figure and outline alike.
                var edge = !inGlyph && (glyph(u + 0.07f, v) || glyph(u - 0.07f, v) || glyph(u, v + 0.07f) || glyph(u, v - 0.07f));
                (byte R, byte G, byte B) c = rim ? Shade(fill, 0.35f)
                    : inGlyph ? (fill.R, fill.G, fill.B)
                    : edge ? ((byte)240, (byte)236, (byte)250)
                    : Shade(fill, 0.22f);
                var p = ((y * IconSize) + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (c.R, c.G, c.B, 255);
            }
        }

        return rgba;
    }

    /// <summary>
    /// Scales the colour by k and lifts it by a dark violet base, so even a black fill leaves a
    /// visible tile. The casts drop the fraction: red 240 at k 0.22 gives 72.8, stored as 72. With
    /// k at 0.35 the largest result is about 119, well within a byte; a k near 0.9 could pass 255
    /// in blue.
    /// </summary>
    private static (byte, byte, byte) Shade((byte R, byte G, byte B, byte A) c, float k) =>
        ((byte)(20 + (c.R * k)), (byte)(18 + (c.G * k)), (byte)(30 + (c.B * k)));

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    private static bool Disc(float u, float v, float cx, float cy, float r) => ((u - cx) * (u - cx)) + ((v - cy) * (v - cy)) <= r * r;

    /// <summary>
    /// The width w is taken inwards from the outer radius r, so a wider band shrinks the hole and
    /// leaves the outer size alone.
    /// </summary>
    private static bool Ring(float u, float v, float cx, float cy, float r, float w) => Disc(u, v, cx, cy, r) && !Disc(u, v, cx, cy, r - w);

    private static bool Diamond(float u, float v, float cx, float cy, float r) => MathF.Abs(u - cx) + MathF.Abs(v - cy) <= r;

    private static bool Star(float u, float v, float cx, float cy, float r)
    {
        var (du, dv) = (u - cx, v - cy);
        var d = MathF.Sqrt((du * du) + (dv * dv));
        var a = MathF.Atan2(dv, du) + (MathF.PI / 2);
        // The allowed radius swings with the angle between 0.55 r in the notches and r at the
        // tips. The absolute cosine of 2.5 times the angle peaks every 72 degrees, which makes
        // five tips. For r = 0.8 the notches lie at 0.44.
        return d <= r * (0.55f + (0.45f * MathF.Abs(MathF.Cos(a * 2.5f))));
    }

    /// <summary>
    /// Taking the absolute value of u lets one box serve as both sleeves. The neck disc is cut from
    /// the joined shape, reaching down to v = 0.3.
    /// </summary>
    private static bool Shirt(float u, float v) =>
        (Box(u, v, -0.42f, -0.75f, 0.42f, 0.45f) || Box(MathF.Abs(u), v, 0.42f, 0.05f, 0.82f, 0.45f)) && !Disc(u, v, 0, 0.5f, 0.2f);

    /// <summary>
    /// The leg box starts at 0.06 from the middle, and its mirror image leaves a gap of 0.12
    /// between the legs below the waistband.
    /// </summary>
    private static bool Legs(float u, float v) => Box(u, v, -0.45f, 0.35f, 0.45f, 0.6f) || Box(MathF.Abs(u), v, 0.06f, -0.85f, 0.45f, 0.35f);

    /// <summary>
    /// Scaling a coordinate before the test shrinks the figure: u * 1.6 makes a disc narrower, and
    /// its centre at 0.45 lands at u = 0.28. Part 4 uses this to stack two figures, with the shirt
    /// squeezed into v above 0 and the legs below; the shirt's top edge of 0.45 then falls at v =
    /// 0.66. Parts without an arm get a plain diamond, so an unknown number still yields an icon.
    /// </summary>
    private static Func<float, float, bool> CostumeShape(byte part) => part switch
    {
        0 => static (u, v) => (Disc(u, v, 0, -0.05f, 0.72f) && v > -0.15f) || Box(MathF.Abs(u), v, 0.5f, -0.7f, 0.72f, -0.15f),
        1 => Shirt,
        2 => Legs,
        3 => static (u, v) => Box(u, v, -0.45f, -0.35f, 0.1f, 0.55f) || Box(u, v, -0.45f, -0.7f, 0.7f, -0.35f),
        4 => static (u, v) => (v > 0 && Shirt(u, (v * 1.6f) - 0.6f)) || (v <= 0 && Legs(u, (v * 1.6f) + 0.6f)),
        5 => static (u, v) => Shirt(u, v - 0.15f) || Ring(u, v, 0, 0.55f, 0.38f, 0.14f),
        6 => static (u, v) => Box(u, v, -0.3f - ((0.55f - v) * 0.35f), -0.85f, 0.3f + ((0.55f - v) * 0.35f), 0.55f) && !Disc(u, v, 0, 0.62f, 0.18f),
        7 => static (u, v) => Box(u, v, -0.2f, -0.35f, 0.2f, 0.75f) || Box(u, v, -0.2f, -0.75f, 0.6f, -0.35f),
        8 => static (u, v) => Disc(u, v, 0.05f, -0.1f, 0.55f) || Disc(u, v, -0.55f, 0.2f, 0.2f) || Box(u, v, -0.35f, -0.85f, 0.45f, -0.4f),
        9 => static (u, v) => Box(u, v, -0.7f, -0.5f, 0.7f, 0) || (v > 0 && v < 0.6f && MathF.Abs(((u + 0.7f) % 0.7f) - 0.35f) < 0.35f - (v * 0.55f)),
        10 or 11 => static (u, v) => Disc(u, v, 0, -0.3f, 0.75f) && v > -0.3f,
        12 => static (u, v) => Disc(u * 1.6f, v, -0.45f, 0.1f, 0.5f) || Disc(u * 1.6f, v, 0.45f, 0.1f, 0.5f),
        13 => static (u, v) => Ring(u, v, 0, 0, 0.7f, 0.22f) && u > -0.1f,
        14 or 15 => static (u, v) => Ring(u, v, 0, 0, 0.7f, 0.22f),
        16 or 17 => static (u, v) => Disc(u, v, 0, 0, 0.5f),
        18 => static (u, v) => Ring(u, v, 0, -0.15f, 0.55f, 0.16f) || Diamond(u, v, 0, 0.55f, 0.25f),
        19 => static (u, v) => Star(u, v, 0, 0, 0.8f),
        20 => static (u, v) => Diamond(u, v, 0, 0, 0.75f),
        21 or 23 => static (u, v) => Disc(u * 1.2f, v, 0, 0, 0.75f),
        22 => static (u, v) => Box(u, v, -0.75f, -0.35f, 0.75f, 0.2f) || Box(u, v, -0.4f, 0.2f, 0.35f, 0.5f) || Disc(u, v, -0.45f, -0.45f, 0.22f) || Disc(u, v, 0.45f, -0.45f, 0.22f),
        24 => static (u, v) => Disc(u, v * 2, 0, 0, 0.75f) && !Disc(u, v, 0, 0, 0.15f),
        25 => static (u, v) => Ring(u, v + 0.4f, 0, 0, 0.85f, 0.2f) && v > -0.05f,
        26 => static (u, v) => Disc(u, v * 2.2f, 0, 0, 0.75f),
        27 => static (u, v) => (Ring(u, v, 0, 0.2f, 0.65f, 0.12f) && v < 0.35f) || Diamond(u, v, 0, -0.55f, 0.25f),
        _ => static (u, v) => Diamond(u, v, 0, 0, 0.6f),
    };

    /// <summary>
    /// Arms are tried from the top, so the one for item id 3 must stay first: an item with id 3 and
    /// kind 4 gets the gem, not the coin. Kinds without an arm get an upright card with a slot
    /// across its middle.
    /// </summary>
    private static Func<float, float, bool> ConsumableShape(byte kind, uint itemId) => (kind, itemId) switch
    {
        // Gold, points and gems, and the other currencies: coins and gems.
        (_, 3) => static (u, v) => Diamond(u, v * 1.3f, 0, 0, 0.75f),
        (4, _) => static (u, v) => Disc(u, v, 0, 0, 0.75f) && !Ring(u, v, 0, 0, 0.5f, 0.08f),
        (0, _) => static (u, v) => (MathF.Abs(v) < 0.15f + ((u + 0.6f) * 0.45f) && u > -0.6f && u < 0.7f) || Box(u, v, -0.8f, -0.15f, -0.55f, 0.15f),
        (1, _) => static (u, v) => (Box(u, v, -0.7f, -0.75f, 0.7f, 0.3f) && !Box(MathF.Abs(u), v, 0, -0.75f, 0.1f, 0.3f))
            || Box(u, v, -0.75f, 0.3f, 0.75f, 0.5f) || Ring(u, v, -0.25f, 0.65f, 0.22f, 0.09f) || Ring(u, v, 0.25f, 0.65f, 0.22f, 0.09f),
        (2, _) => static (u, v) => Diamond(u, v, 0, 0, 0.8f) && !Diamond(u, v, 0, 0, 0.3f),
        (3, _) => static (u, v) => Disc(u, v, -0.33f, 0.2f, 0.38f) || Disc(u, v, 0.33f, 0.2f, 0.38f) || (v < 0.2f && MathF.Abs(u) < (v + 0.8f) * 0.72f),
        (5, _) => static (u, v) => MathF.Abs(u) * 0.87f + (MathF.Abs(v) * 0.5f) < 0.65f && MathF.Abs(v) < 0.75f,
        (6 or 7 or 18, _) => static (u, v) => Diamond(u, v, -0.35f, 0.3f, 0.3f) || Diamond(u, v, 0.35f, 0.2f, 0.25f) || Diamond(u, v, 0, -0.4f, 0.35f),
        (8, _) => static (u, v) => Star(u, v, 0, 0, 0.8f),
        (9, _) => static (u, v) => Disc(u, v, 0, -0.1f, 0.62f) || Disc(u * 1.8f, v, 0.5f, 0.65f, 0.25f),
        (16, _) => static (u, v) => Disc(u, v, 0, 0, 0.6f) && !Disc(u, v, 0, 0, 0.35f),
        _ => static (u, v) => Box(u, v, -0.5f, -0.75f, 0.5f, 0.75f) && !Box(u, v, -0.3f, -0.05f, 0.3f, 0.05f),
    };

    /// <summary>
    /// Ids 1 to 3 have their own colours ahead of the kinds, while only id 3 also has its own
    /// shape. An item with id 2 and kind 4 is thus a coin in blue. A kind added to the shapes needs
    /// an arm here too, or it falls to the pale grey default.
    /// </summary>
    private static (byte, byte, byte, byte) ConsumableColour(byte kind, uint itemId) => (kind, itemId) switch
    {
        (_, 1) => (240, 200, 60, 255),
        (_, 2) => (90, 160, 240, 255),
        (_, 3) => (120, 230, 240, 255),
        (4, _) => (230, 190, 80, 255),
        (0, _) => (240, 170, 60, 255),
        (1, _) => (225, 70, 110, 255),
        (2, _) => (110, 150, 230, 255),
        (3, _) => (240, 110, 170, 255),
        (5, _) => (90, 210, 140, 255),
        (6 or 7 or 18, _) => (170, 120, 230, 255),
        (8, _) => (250, 230, 120, 255),
        (9, _) => (230, 90, 70, 255),
        (16, _) => (150, 150, 160, 255),
        _ => (200, 200, 215, 255),
    };
}
