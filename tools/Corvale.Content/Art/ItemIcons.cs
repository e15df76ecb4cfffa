using static Corvale.Content.Art.Sdf;

namespace Corvale.Content.Art;

/// <summary>
/// The item icons of the sample content, 64 pixels square: each shows what the item is (a hair cut, a coat, trousers,
/// shoes, a dress, a face, eyes, brows, lips, a skin tone, wings, a necklace, socks, a scooter) in the item's own colour, and a preset character's icon
/// is a portrait of that preset.
/// </summary>
public static class ItemIcons
{
    public const int Size = 64;

    private static readonly Rgba Back = Rgba.Hex(0x3A3356);
    private static readonly Rgba Skin = Rgba.Hex(0xF2C8AA);
    private static readonly Rgba Ink = Rgba.Hex(0x2A2340);

    /// <summary>
    /// A head frame of <paramref name="size"/> pixels square in <paramref name="colour"/>: a rounded border whose
    /// middle stays clear, since the frame is drawn over the head picture it surrounds (the picture fills the inner
    /// 0.83 of the frame, as the layouts size them).
    /// </summary>
    public static byte[] Frame(Rgba colour, int size = Size)
    {
        var c = new ArtCanvas(size, size);
        var h = size / 2f;
        c.Fill(Cut(Box(h, h, h - 0.5f, h - 0.5f, h * 0.24f), Box(h, h, h * 0.8f, h * 0.8f, h * 0.12f)), colour.Mix(Ink, 0.35f));
        c.Fill(Cut(Box(h, h, h - 2.5f * size / Size, h - 2.5f * size / Size, h * 0.2f), Box(h, h, h * 0.8f, h * 0.8f, h * 0.12f)), colour);
        return c.ToRgba();
    }

    /// <summary>The icon of an item of <paramref name="kind"/> in <paramref name="colour"/>, as RGBA rows.</summary>
    public static byte[] Draw(string kind, Rgba colour)
    {
        var c = new ArtCanvas(Size, Size);
        c.Fill(Box(32, 32, 31, 31, 8), Back);
        switch (kind)
        {
            case "hair":
                c.Fill(Circle(32, 36, 15), Skin);
                c.Fill(Cut(Circle(32, 30, 19), Box(32, 46, 22, 12)), colour);
                break;
            case "coat" or "upbody":
                c.Fill(Polygon((22, 14), (27, 14), (32, 19), (37, 14), (42, 14), (54, 25), (48, 32), (44, 29), (44, 52), (20, 52), (20, 29), (16, 32), (10, 25)), colour);
                c.Fill(Line(32, 20, 32, 50, 1.5f), colour.Mix(Ink, 0.35f));
                break;
            case "pants":
                c.Fill(Polygon((20, 12), (44, 12), (47, 54), (36, 54), (32, 26), (28, 54), (17, 54)), colour);
                c.Fill(Box(32, 14, 12, 2.5f), colour.Mix(Ink, 0.35f));
                break;
            case "shoes":
                c.Fill(Box(20, 38, 8, 9, 4), colour).Fill(Box(26, 46, 14, 5, 4), colour);
                c.Fill(Box(42, 30, 8, 9, 4), colour.Mix(Ink, 0.15f)).Fill(Box(48, 38, 12, 5, 4), colour.Mix(Ink, 0.15f));
                c.Fill(Line(13, 51, 39, 51, 2), colour.Mix(Ink, 0.45f));
                break;
            case "all" or "allbody":
                c.Fill(Polygon((25, 10), (39, 10), (42, 26), (52, 54), (12, 54), (22, 26)), colour);
                c.Fill(Line(23, 27, 41, 27, 2.5f), colour.Mix(Ink, 0.35f));
                break;
            case "face":
                // A face item is the blush on the cheeks: a plain face with the item's colour there.
                c.Fill(Circle(32, 32, 20), Skin).Fill(Circle(25, 30, 2.5f), Ink).Fill(Circle(39, 30, 2.5f), Ink);
                c.Fill(Circle(21, 38, 4.5f), colour).Fill(Circle(43, 38, 4.5f), colour);
                c.Fill(Cut(Ring(32, 36, 7, 2.5f), Box(32, 31, 9, 5)), Ink);
                break;
            case "eye":
                c.Fill(Polygon((8, 32), (20, 22), (44, 22), (56, 32), (44, 42), (20, 42)), Rgba.White);
                c.Fill(Circle(32, 32, 9), colour).Fill(Circle(32, 32, 4), Ink).Fill(Circle(35, 29, 2), Rgba.White);
                break;
            case "eyebrow":
                c.Fill(Union(Line(10, 36, 22, 26, 6), Line(22, 26, 30, 27, 5)), colour);
                c.Fill(Union(Line(54, 36, 42, 26, 6), Line(42, 26, 34, 27, 5)), colour);
                break;
            case "lip":
                c.Fill(Polygon((12, 32), (22, 25), (32, 28), (42, 25), (52, 32), (42, 40), (32, 42), (22, 40)), colour);
                c.Fill(Line(14, 32, 50, 32, 1.5f), colour.Mix(Ink, 0.4f));
                break;
            case "coin":
                c.Fill(Circle(32, 32, 20), colour.Mix(Ink, 0.25f)).Fill(Circle(32, 32, 16), colour).Fill(Star(32, 33, 9, 4), colour.Mix(Rgba.White, 0.5f));
                break;
            case "gem":
                c.Fill(Polygon((20, 24), (28, 14), (36, 14), (44, 24), (32, 50)), colour).Fill(Polygon((20, 24), (44, 24), (32, 50)), colour.Mix(Ink, 0.2f));
                break;
            case "star":
                c.Fill(Star(32, 34, 22, 9), colour);
                break;
            case "horn":
                c.Fill(Polygon((14, 26), (24, 26), (44, 14), (44, 50), (24, 38), (14, 38)), colour);
                c.Fill(Line(48, 24, 54, 20, 3), colour).Fill(Line(48, 40, 54, 44, 3), colour);
                break;
            case "jewel":
                // An accessory: a cut stone on a band, in the accessory's colour.
                c.Fill(Ring(32, 36, 15, 3), colour.Mix(Ink, 0.25f));
                c.Fill(Polygon((22, 24), (42, 24), (48, 31), (32, 50), (16, 31)), colour);
                c.Fill(Polygon((22, 24), (42, 24), (38, 31), (26, 31)), colour.Mix(Rgba.White, 0.35f));
                break;
            case "back":
                // Wings worn on the back: each rises to a tip at its outer top and ends below in three feathers.
                c.Fill(Polygon((30, 30), (22, 16), (6, 8), (4, 20), (8, 30), (6, 38), (14, 44), (24, 44)), colour);
                c.Fill(Polygon((34, 30), (42, 16), (58, 8), (60, 20), (56, 30), (58, 38), (50, 44), (40, 44)), colour);
                foreach (var (ax, bx) in new[] { (10f, 26f), (14f, 27f), (54f, 38f), (50f, 37f) })
                {
                    c.Fill(Line(ax, ax < 32 ? 40 - ((ax - 10) * 2) : 40 - ((54 - ax) * 2), bx, 32, 1.5f), colour.Mix(Ink, 0.35f));
                }

                c.Fill(Box(32, 32, 3, 10, 3), colour.Mix(Ink, 0.3f));
                break;
            case "neck":
                // A necklace: a chain hanging in a curve with a pendant at its lowest point.
                c.Fill(Cut(Ring(32, 20, 20, 3), Box(32, 8, 24, 12)), colour.Mix(Ink, 0.2f));
                c.Fill(Polygon((26, 40), (38, 40), (32, 52)), colour).Fill(Circle(32, 41, 3), colour.Mix(Rgba.White, 0.4f));
                break;
            case "socks":
                c.Fill(Union(Box(26, 26, 7, 14, 2), Box(32, 43, 13, 6, 6)), colour);
                c.Fill(Box(26, 14, 7, 3, 1), colour.Mix(Rgba.White, 0.4f)).Fill(Line(19, 30, 33, 30, 2), colour.Mix(Rgba.White, 0.4f));
                break;
            case "vehicle":
                // A scooter: a deck on two wheels with its handlebar.
                c.Fill(Box(30, 44, 18, 3, 2), colour).Fill(Line(46, 44, 44, 16, 3.5f), colour).Fill(Line(38, 16, 50, 16, 3.5f), colour);
                c.Fill(Circle(16, 50, 6), Ink.Mix(Rgba.White, 0.2f)).Fill(Circle(46, 50, 6), Ink.Mix(Rgba.White, 0.2f));
                c.Fill(Circle(16, 50, 2.5f), colour).Fill(Circle(46, 50, 2.5f), colour);
                break;
            case "gift":
                c.Fill(Box(32, 38, 16, 13, 2), colour).Fill(Box(32, 24, 19, 5, 2), colour.Mix(Rgba.White, 0.2f));
                c.Fill(Box(32, 35, 3, 17), Rgba.Hex(0xFFE08A));
                break;
            case "card":
                c.Fill(Box(32, 32, 14, 20, 3), colour).Fill(Outline(Box(32, 32, 10, 16, 2), 2), Rgba.White);
                break;
            case "piece":
                c.Fill(Polygon((16, 40), (26, 16), (48, 22), (46, 46), (28, 50)), colour);
                c.Fill(Line(26, 16, 30, 34, 2), colour.Mix(Ink, 0.3f)).Fill(Line(30, 34, 46, 46, 2), colour.Mix(Ink, 0.3f));
                break;
            default:
                // A skin tone: a hand in that tone.
                c.Fill(Box(32, 40, 12, 14, 8), colour);
                for (var i = 0; i < 4; i++)
                {
                    c.Fill(Line(23 + (i * 6), 30, 23 + (i * 6), 14 + Math.Abs(i - 1.5f) * 3, 5), colour);
                }

                c.Fill(Line(20, 40, 12, 30, 5), colour);
                break;
        }

        return c.ToRgba();
    }

    /// <summary>
    /// A preset character's portrait: a boy's or a girl's face with the hair the preset puts on, its colour and (by
    /// the hair's style) its cut, so each preset reads as the character a click on it gives.
    /// </summary>
    public static byte[] Preset(bool girl, int style, Rgba hair)
    {
        // The second style of a girl's hair falls below the shoulders, the first to them.
        var second = style % 2 == 0;
        var ground = girl ? Rgba.Hex(0xD25A96) : Rgba.Hex(0x466EBE);
        var c = new ArtCanvas(Size, Size);
        c.Fill(Box(32, 32, 31, 31, 8), Vertical(ground.Mix(Rgba.White, 0.2f), ground.Mix(Ink, 0.3f), 0, 64));
        if (girl)
        {
            c.Fill(Box(32, 38, second ? 18 : 15, second ? 22 : 16, 14), hair);
        }

        c.Fill(Box(32, 62, 20, 12, 10), ground.Mix(Ink, 0.5f));
        c.Fill(Circle(32, 32, 14), Skin);
        c.Fill(Cut(Circle(32, second ? 27 : 28, 16), Box(32, second ? 40 : 42, 20, 10)), hair);
        c.Fill(Circle(27, 33, 1.8f), Ink).Fill(Circle(37, 33, 1.8f), Ink);
        c.Fill(Cut(Ring(32, 36, 4.5f, 1.6f), Box(32, 33, 6, 3.5f)), Rgba.Hex(0xC0505A));
        return c.ToRgba();
    }
}
