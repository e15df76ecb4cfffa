/*
 * Keeps drawing recipes, not finished pictures: each list entry pairs a sprite name with a
 * delegate, and nothing is painted until a caller runs it on a canvas. The delegates all go
 * through Tile, which lays the round coloured ground and then calls the picture method for the
 * mark on top. Coordinates are fixed pixels of a 52-pixel canvas centred on 26 and do not scale,
 * and a later fill covers an earlier one, so the order of fills matters. SampleAtlas.Build reads
 * both lists and makes two cells, plain and veiled, from each Circle entry.
 */
using static Corvale.Content.Art.Sdf;

namespace Corvale.Content.Art;

/// <summary>The pictures of the HUD entries and of the interaction circle, 52 pixels square, by sprite name.</summary>
public static class HudIcons
{
    private static readonly Rgba W = Rgba.White;
    private static readonly Rgba Ink = Rgba.Hex(0x2A2340);

    public static IReadOnlyList<(string Name, Action<ArtCanvas> Draw)> All { get; } =
    [
        ("hud_social", c => Tile(c, 0x5AA0FF, Social)),
        ("hud_wish", c => Tile(c, 0x9A7BFF, x => x.Fill(Star(26, 27, 17, 7), W))),
        ("hud_fb", c => Tile(c, 0x3E6FC9, Fb)),
        ("hud_survey", c => Tile(c, 0x4FC3A1, Survey)),
        ("hud_welfare", c => Tile(c, 0xE0405A, Gift)),
        ("hud_support", c => Tile(c, 0x33B3E6, Headset)),
        ("hud_store", c => Tile(c, 0xF2B326, Store)),
        ("hud_bag", c => Tile(c, 0xB0568C, Bag)),
        ("hud_room", c => Tile(c, 0x2E8F7A, Door)),
        ("hud_events", c => Tile(c, 0xC98A2E, Trophy)),
        ("hud_dressup", c => Tile(c, 0xE0609A, Shirt)),
        ("hud_bgm", c => Tile(c, 0x6A58B8, Note)),
    ];

    /// <summary>The circle's entries without their lock suffix.</summary>
    public static IReadOnlyList<(string Name, Action<ArtCanvas> Draw)> Circle { get; } =
    [
        ("circle_interactive", c => Tile(c, 0xE0609A, x => x.Fill(Heart(26, 24, 28), W))),
        ("circle_add", c => Tile(c, 0x4FC3A1, AddFriend)),
        ("circle_info", c => Tile(c, 0x5AA0FF, Info)),
        ("circle_getout", c => Tile(c, 0xC8414B, GetOut)),
        ("circle_demise", c => Tile(c, 0xF2B326, Crown)),
        ("circle_chat", c => Tile(c, 0x33B3E6, Chat)),
        ("circle_gift", c => Tile(c, 0xB0568C, Gift)),
    ];

    private static void Tile(ArtCanvas c, uint colour, Action<ArtCanvas> picture)
    {
        var back = Rgba.Hex(colour);
        // The dark disc goes first and the ground covers all but its outer 2 pixels (radius 25
        // against 23), which leaves the rim. The Sdf prefix is needed because this class has its
        // own Circle property, which hides the imported shape of that name.
        c.Fill(Sdf.Circle(26, 26, 25), back.Mix(Rgba.Hex(0x000000), 0.3f));
        c.Fill(Sdf.Circle(26, 26, 23), Vertical(back.Mix(W, 0.2f), back, 3, 49));
        picture(c);
    }

    private static void Social(ArtCanvas c)
    {
        c.Fill(Sdf.Circle(19, 20, 6), W).Fill(Box(19, 35, 10, 7, 6), W);
        c.Fill(Sdf.Circle(33, 18, 6), W with { A = 0.8f }).Fill(Box(33, 33, 10, 7, 6), W with { A = 0.8f });
    }

    private static void Fb(ArtCanvas c)
    {
        c.Fill(Box(26, 26, 14, 14, 4), W);
        // The letter is painted in the tile's own base colour, so it looks cut out of the white
        // plate. Survey, Store, Bag and Door use the same trick, so a new tile colour in the lists
        // must be repeated in the picture method.
        c.Fill(Line(29, 38, 29, 20, 4), Rgba.Hex(0x3E6FC9)).Fill(Line(29, 20, 34, 17, 4), Rgba.Hex(0x3E6FC9));
        c.Fill(Line(24, 27, 34, 27, 3.5f), Rgba.Hex(0x3E6FC9));
    }

    private static void Survey(ArtCanvas c)
    {
        c.Fill(Box(26, 28, 11, 14, 2), W).Fill(Box(26, 14, 5, 3, 1.5f), Ink);
        for (var i = 0; i < 3; i++)
        {
            // The three lines sit at y 22, 29 and 36.
            c.Fill(Line(20, 22 + (i * 7), 32, 22 + (i * 7), 2.5f), Rgba.Hex(0x4FC3A1));
        }
    }

    private static void Gift(ArtCanvas c)
    {
        c.Fill(Box(26, 31, 12, 10, 2), W).Fill(Box(26, 20, 14, 4, 2), W);
        // The ribbon keeps this red on both tiles that use the picture, the red hud_welfare and
        // the purple circle_gift.
        c.Fill(Box(26, 27, 2.5f, 15), Rgba.Hex(0xE0405A, 0.8f));
        c.Fill(Outline(Sdf.Circle(22, 13, 3.5f), 2.5f), W).Fill(Outline(Sdf.Circle(30, 13, 3.5f), 2.5f), W);
    }

    private static void Headset(ArtCanvas c)
    {
        // The box covers y 28 to 44, the lower half of the ring, so the upper half remains as the
        // headband and the ear pads below cover its ends.
        c.Fill(Cut(Ring(26, 28, 13, 3.5f), Box(26, 36, 16, 8)), W);
        c.Fill(Box(14, 30, 4, 7, 3), W).Fill(Box(38, 30, 4, 7, 3), W);
        c.Fill(Line(38, 37, 30, 41, 2.5f), W).Fill(Sdf.Circle(29, 41, 2.5f), W);
    }

    private static void Store(ArtCanvas c)
    {
        c.Fill(Polygon((14, 20), (38, 20), (36, 40), (16, 40)), W);
        c.Fill(Cut(Ring(26, 20, 7, 2.5f), Box(26, 25, 10, 5)), W);
        c.Fill(Sdf.Circle(26, 30, 3), Rgba.Hex(0xF2B326));
    }

    private static void Bag(ArtCanvas c)
    {
        c.Fill(Box(26, 30, 12, 11, 5), W).Fill(Cut(Ring(26, 19, 6, 2.5f), Box(26, 24, 8, 5)), W);
        c.Fill(Box(26, 33, 6, 4, 1.5f), Rgba.Hex(0xB0568C));
    }

    private static void Door(ArtCanvas c)
    {
        c.Fill(Box(26, 28, 10, 15, 2), W).Fill(Box(26, 29, 7, 12, 1), Rgba.Hex(0x2E8F7A));
        c.Fill(Sdf.Circle(30, 30, 1.8f), W);
        c.Fill(Line(14, 43, 38, 43, 2.5f), W);
    }

    private static void Trophy(ArtCanvas c)
    {
        c.Fill(Polygon((16, 14), (36, 14), (33, 28), (19, 28)), W);
        // Each handle is a ring with the part towards the cup cut away. The right one mirrors the
        // left about x 26, so 16 becomes 36 and 21 becomes 31; move them together.
        c.Fill(Cut(Ring(16, 19, 5, 2.5f), Box(21, 19, 4, 8)), W).Fill(Cut(Ring(36, 19, 5, 2.5f), Box(31, 19, 4, 8)), W);
        c.Fill(Box(26, 32, 2.5f, 5), W).Fill(Box(26, 39, 8, 3, 1.5f), W);
    }

    private static void Shirt(ArtCanvas c)
    {
        c.Fill(Polygon((18, 14), (22, 14), (26, 18), (30, 14), (34, 14), (42, 21), (38, 26), (35, 24), (35, 40), (17, 40), (17, 24), (14, 26), (10, 21)), W);
    }

    private static void Note(ArtCanvas c)
    {
        c.Fill(Sdf.Circle(20, 36, 5), W).Fill(Sdf.Circle(34, 33, 5), W);
        c.Fill(Line(24.5f, 36, 24.5f, 16, 3), W).Fill(Line(38.5f, 33, 38.5f, 13, 3), W);
        c.Fill(Line(24.5f, 16, 38.5f, 13, 4), W);
    }

    private static void AddFriend(ArtCanvas c)
    {
        c.Fill(Sdf.Circle(22, 20, 6), W).Fill(Box(22, 35, 10, 7, 6), W);
        c.Fill(Line(36, 18, 36, 30, 3), W).Fill(Line(30, 24, 42, 24, 3), W);
    }

    private static void Info(ArtCanvas c)
    {
        c.Fill(Sdf.Circle(26, 16, 3), W).Fill(Line(26, 23, 26, 38, 5), W);
    }

    private static void GetOut(ArtCanvas c)
    {
        c.Fill(Outline(Box(20, 26, 7, 13, 1), 3), W);
        c.Fill(Line(24, 26, 40, 26, 3.5f), W).Fill(Polygon((36, 20), (43, 26), (36, 32)), W);
    }

    private static void Crown(ArtCanvas c)
    {
        c.Fill(Polygon((13, 36), (13, 18), (20, 26), (26, 15), (32, 26), (39, 18), (39, 36)), W);
        c.Fill(Box(26, 39, 13, 2.5f, 1), W);
    }

    private static void Chat(ArtCanvas c)
    {
        c.Fill(Box(26, 24, 14, 10, 6), W).Fill(Polygon((18, 31), (26, 33), (17, 40)), W);
        for (var i = 0; i < 3; i++)
        {
            // The dots fall at x 20, 26 and 32, centred on the bubble.
            c.Fill(Sdf.Circle(20 + (i * 6), 24, 1.8f), Ink);
        }
    }
}
