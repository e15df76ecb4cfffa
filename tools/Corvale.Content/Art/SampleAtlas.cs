/*
 * Builds one shared texture and the JSON that tells where each named picture lies in it. Build
 * runs once, when the class is initialised, and gives a list of sprites whose pictures are still
 * delegates. Draw packs that list into rows, runs each delegate on a canvas of its own, copies the
 * pixels into the large array and writes an entry for each name. The drawing helpers after Build
 * use pixel coordinates of their own cell, with y growing downwards and later fills covering
 * earlier ones. A new picture needs a line in Build; its place and its entry follow from the list.
 */
using System.Text.Json.Nodes;
using static Corvale.Content.Art.Sdf;

namespace Corvale.Content.Art;

/// <summary>
/// The shared sample atlas "atlas_common": the plain widget cells the layouts tint (white, panel, button, ring)
/// and a drawn picture for every sprite the tables, layouts and windows name, each in a cell of its own, so a
/// server state, a sex, a difficulty, a mode or a HUD entry reads from its picture and no code tints it.
/// </summary>
public static class SampleAtlas
{
    public const string Name = "atlas_common";

    /// <summary>
    /// A padded cell must not be wider than this, because Pack can move a cell to a new row but
    /// does not split or shrink it.
    /// </summary>
    private const int AtlasWidth = 1024;
    /// <summary>
    /// Clear pixels kept between neighbouring cells and between rows, so that smooth sampling at
    /// the edge of one sprite does not pick up the next one.
    /// </summary>
    private const int Gap = 2;

    /// <summary>One sprite: its size, its nine-slice border (or none) and how it is drawn.</summary>
    public sealed record Sprite(string Name, int Width, int Height, Action<ArtCanvas> Draw, int Border = 0, int Inset = 0);

    /// <summary>Names that are the same plain widget cell as another, tinted by the layout like it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// These shared colours reach several sprites each, so a change to one shows in more than one
    /// place: Gold, for instance, paints the lit star, the big horn, the unread envelope, the open
    /// box and the leader's row.
    /// </summary>
    private static readonly Rgba Blue = Rgba.Hex(0x5AA9FF);
    private static readonly Rgba Pink = Rgba.Hex(0xFF7FB5);
    private static readonly Rgba Gold = Rgba.Hex(0xFFC83C);
    /// <summary>
    /// Green, Amber, Red and Violet each paint both a lobby backing and the wait room tag of the
    /// same difficulty, which keeps the two in step.
    /// </summary>
    private static readonly Rgba Green = Rgba.Hex(0x3FA86B);
    private static readonly Rgba Amber = Rgba.Hex(0xC98A2E);
    private static readonly Rgba Red = Rgba.Hex(0xC8414B);
    private static readonly Rgba Violet = Rgba.Hex(0x6A58B8);
    private static readonly Rgba Ink = Rgba.Hex(0x2A2340);

    /// <summary>
    /// Must stay below the colour fields. Static initialisers run in the order they are written,
    /// and Build hands Green, Gold and others to Slice by value straight away, so from a higher
    /// place it would read fields not yet set.
    /// </summary>
    public static IReadOnlyList<Sprite> Sprites { get; } = Build();

    /// <summary>The atlas picture (RGBA, rows from the top), its size and its description document.</summary>
    public static (byte[] Rgba, int Width, int Height, string Json) Draw()
    {
        // Packing comes first because the array's size depends on the height it finds. There are
        // four bytes to a pixel, and a new array is all zero, so the gaps and the unused ends of
        // rows stay transparent.
        var placed = Pack(Sprites, out var height);
        var rgba = new byte[AtlasWidth * height * 4];
        var entries = new JsonArray();
        foreach (var (sprite, x, y) in placed)
        {
            // The canvas includes the inset on all four sides, so a sprite with an inset must draw
            // in the coordinates of the padded canvas, not of its named size.
            var canvas = new ArtCanvas(sprite.Width + (2 * sprite.Inset), sprite.Height + (2 * sprite.Inset));
            sprite.Draw(canvas);
            var pixels = canvas.ToRgba();
            for (var row = 0; row < canvas.Height; row++)
            {
                // Copies one row of the cell at a time, since rows that touch in the small canvas
                // lie 1024 pixels apart in the atlas. A cell at x 162, y 0 has its second row
                // start at pixel 1024 + 162, times four for the byte.
                Array.Copy(pixels, row * canvas.Width * 4, rgba, (((y + row) * AtlasWidth) + x) * 4, canvas.Width * 4);
            }

            // The entry points at the inner picture, past the inset, while the padding around it
            // stays in the atlas without being named.
            entries.Add(Entry(sprite.Name, x + sprite.Inset, y + sprite.Inset, sprite));
        }

        foreach (var (alias, target) in Aliases)
        {
            // An alias takes no pixels of its own: it gets a second entry with its target's place,
            // size and border. The target must be the exact name of a packed sprite, as First
            // throws when nothing matches.
            var (sprite, x, y) = placed.First(p => p.Sprite.Name == target);
            entries.Add(Entry(alias, x + sprite.Inset, y + sprite.Inset, sprite));
        }

        var json = new JsonObject { ["sprites"] = entries }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        return (rgba, AtlasWidth, height, json + "\n");
    }

    /// <summary>
    /// Gives the size without the inset, to match the shifted x and y that Draw passes in. The
    /// border is left out when it is zero, and otherwise the same width is written for all four
    /// sides.
    /// </summary>
    private static JsonObject Entry(string name, int x, int y, Sprite s)
    {
        var entry = new JsonObject { ["name"] = name, ["x"] = x, ["y"] = y, ["w"] = s.Width, ["h"] = s.Height };
        if (s.Border > 0)
        {
            entry["border"] = new JsonArray(s.Border, s.Border, s.Border, s.Border);
        }

        return entry;
    }

    // Rows of cells, tallest first, left to right.
    private static List<(Sprite Sprite, int X, int Y)> Pack(IReadOnlyList<Sprite> sprites, out int height)
    {
        var placed = new List<(Sprite, int, int)>();
        var (x, y, row) = (0, 0, 0);
        // The sort uses the padded height, so the first cell of a row is its tallest and little
        // space is lost under the others. The ordinal name order settles ties, which keeps the
        // layout the same from run to run and in any culture.
        foreach (var s in sprites.OrderByDescending(s => s.Height + (2 * s.Inset)).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            var (w, h) = (s.Width + (2 * s.Inset), s.Height + (2 * s.Inset));
            // A cell that ends exactly at the edge still fits. In the first row the three
            // 160-pixel covers, the disc and three mode pictures bring x to 1004; the fourth mode
            // picture would end at 1124, so it starts a new row at y 0 + 160 + 2 = 162.
            if (x + w > AtlasWidth)
            {
                (x, y, row) = (0, y + row + Gap, 0);
            }

            placed.Add((s, x, y));
            x += w + Gap;
            // The tallest cell so far sets how far down the next row starts.
            row = Math.Max(row, h);
        }

        height = y + row;
        // Rounds up to a multiple of four by integer division: 161 becomes 164, while 160 stays
        // 160.
        height = (height + 3) / 4 * 4;
        return placed;
    }

    private static List<Sprite> Build()
    {
        // Each entry's size and its drawing coordinates must agree, since the delegate gets a
        // canvas of just that size plus the inset. The white cell's shape returns -1 everywhere,
        // which counts as inside, so its whole 8 by 8 canvas is painted; the entry names the
        // middle 6 by 6, and a sample slightly over its edge still finds white.
        var list = new List<Sprite>
        {
            // Plain cells, tinted by the widgets that use them.
            new("white", 6, 6, c => c.Fill((_, _) => -1, Rgba.White), Inset: 1),
            new("panel", 32, 32, c => c.Fill(Box(16, 16, 16, 16, 6), Rgba.Hex(0x969696)).Fill(Box(16, 16, 14, 14, 4), Rgba.White), Border: 10),
            new("button", 32, 32, c => c.Fill(Box(16, 16, 16, 16, 6), Rgba.Hex(0x787878))
                .Fill(Box(16, 16, 14, 14, 4), Vertical(Rgba.Hex(0xFBFBFB), Rgba.Hex(0xD3D3D3), 2, 30)), Border: 10),
            new("ring", 64, 64, DrawSpinner),
            new("lock", 28, 34, DrawLock),
            new("disc", 150, 150, DrawDisc),
        };

        // Server states, server rows and tags.
        list.Add(new("state_normal", 22, 22, c => Dot(c, Rgba.Hex(0x4CD964))));
        list.Add(new("state_crowded", 22, 22, c => Dot(c, Rgba.Hex(0xFABF33))));
        list.Add(new("state_busy", 22, 22, c => Dot(c, Rgba.Hex(0xF2732A))));
        // Dot returns its canvas, so the white bar can be chained on top of it.
        list.Add(new("state_maintain", 22, 22, c => Dot(c, Rgba.Hex(0x9A9A9E)).Fill(Box(11, 11, 6, 1.8f, 1), Rgba.White)));

        // The red dot that marks a button with something new: a round badge with a light rim, readable on any icon.
        list.Add(new("red_dot", 20, 20, c => c.Fill(Circle(10, 10, 9.5f), Rgba.White).Fill(Circle(10, 10, 7.5f), Rgba.Hex(0xE8262B))));
        list.Add(Slice("server_bottom_light", Rgba.Hex(0x5C4D9E)));
        list.Add(Slice("server_bottom_grey", Rgba.Hex(0x4D4D54)));
        // A server's tag reads from its mark: a flame for a busy server, a sparkle for a new one, a thumb up for the
        // recommended one; the store's goods carry plain plates of the same colours under their own one-word labels.
        list.Add(new("tag_hot", 52, 22, c => ServerTag(c, Rgba.Hex(0xE6393F), Flame)));
        list.Add(new("tag_new", 52, 22, c => ServerTag(c, Rgba.Hex(0x33B3E6), Sparkle)));
        list.Add(new("tag_reco", 52, 22, c => ServerTag(c, Rgba.Hex(0xF2B326), ThumbUp)));
        list.Add(Slice("mall_tag_hot", Rgba.Hex(0xE6393F)));
        list.Add(Slice("mall_tag_new", Rgba.Hex(0x33B3E6)));
        list.Add(Slice("mall_tag_reco", Rgba.Hex(0xF2B326)));

        // People: seat heads of the lobby, sex marks of the rooms and the chat line.
        list.Add(new("boy_light", 76, 76, c => Person(c, Blue, girl: false)));
        // Names go into the JSON letter for letter, so the spelling here is the one a lookup has
        // to use.
        list.Add(new("gril_light", 76, 76, c => Person(c, Pink, girl: true)));
        list.Add(new("boy_grey", 76, 76, c => Person(c, Blue.Grey().Mix(Rgba.Hex(0x5E5B6E), 0.6f), girl: false)));
        list.Add(new("gril_grey", 76, 76, c => Person(c, Pink.Grey().Mix(Rgba.Hex(0x5E5B6E), 0.6f), girl: true)));
        list.Add(new("icon_man", 30, 30, c => Male(c, Blue)));
        list.Add(new("icon_woman", 30, 30, c => Female(c, Pink)));
        list.Add(new("icon_m2", 30, 30, c => Male(c, Blue)));
        list.Add(new("icon_w2", 30, 30, c => Female(c, Pink)));
        list.Add(new("hud_chat_sex0", 12, 12, c => Male(c, Rgba.Hex(0x9FD0FF))));
        list.Add(new("hud_chat_sex1", 12, 12, c => Female(c, Rgba.Hex(0xFFB0D0))));

        // The mall: its sex switch and the currencies beside a price.
        list.Add(new("sex_0", 40, 40, c => Male(c, Blue)));
        list.Add(new("sex_1", 40, 40, c => Female(c, Pink)));
        list.Add(new("currency_gold", 22, 22, c => Dot(c, Rgba.Hex(0xF2C230))));
        list.Add(new("currency_pt", 22, 22, c => Dot(c, Rgba.Hex(0x33B3E6))));
        list.Add(new("currency_gem", 22, 22, c => Dot(c, Rgba.Hex(0xE04A8A))));

        // The lucky club: the ranking's sex marks and the stones its prices are paid in.
        list.Add(new("icon_boy", 30, 30, c => Male(c, Blue)));
        list.Add(new("icon_girl", 30, 30, c => Female(c, Pink)));
        list.Add(new("currency_star_lucky_stone", 30, 30, c => c.Fill(Star(15, 15, 14, 6f), Rgba.Hex(0x9A7BFF))));
        list.Add(new("currency_lucky_stone", 30, 30, c => c.Fill(Polygon((3, 19), (10, 4), (25, 8), (26, 21), (13, 27)), Rgba.Hex(0xF2732A).Mix(Ink, 0.3f))
            .Fill(Polygon((6, 18.5f), (11.5f, 7), (23, 10), (23.5f, 19.5f), (13.5f, 24)), Rgba.Hex(0xF2732A))));

        // The colour eggs' sex switch: the listed sex's mark on a round button.
        list.Add(new("btn_sex_0", 48, 48, c => Male(Dot(c, Blue), Rgba.White)));
        list.Add(new("btn_sex_1", 48, 48, c => Female(Dot(c, Pink), Rgba.White)));

        // The music player's play and pause buttons.
        list.Add(new("btn_play", 48, 48, c => Dot(c, Rgba.Hex(0x2E8F7A)).Fill(Polygon((18, 13), (35, 24), (18, 35)), Rgba.White)));
        list.Add(new("btn_suspend", 48, 48, c => Dot(c, Rgba.Hex(0xB0568C)).Fill(Box(18, 24, 3, 10, 1), Rgba.White).Fill(Box(30, 24, 3, 10, 1), Rgba.White)));

        // Difficulties: the lobby cell's backing under its label, and the wait room's tag with one to three stars.
        list.Add(Slice("easy_bottom", Green));
        list.Add(Slice("normal_bottom", Amber));
        list.Add(Slice("difficult_bottom", Red));
        list.Add(Slice("random_bottom", Violet));
        list.Add(new("diff_easy", 120, 36, c => DiffTag(c, Green, 1)));
        list.Add(new("diff_normal", 120, 36, c => DiffTag(c, Amber, 2)));
        list.Add(new("diff_hard", 120, 36, c => DiffTag(c, Red, 3)));
        // Zero stars makes DiffTag draw a die instead.
        list.Add(new("diff_random", 120, 36, c => DiffTag(c, Violet, 0)));

        // Songs: favourite marks and stars.
        list.Add(new("collect", 40, 40, c => c.Fill(Heart(20, 18, 30), Rgba.Hex(0xFF5A7A))));
        list.Add(new("uncollect", 40, 40, c => c.Fill(Outline(Heart(20, 18, 28), 3), Rgba.Hex(0x9C98AE))));
        list.Add(new("star_1", 28, 28, c => c.Fill(Star(14, 15, 13, 5.5f), Gold)));
        list.Add(new("star_2", 28, 28, c => c.Fill(Star(14, 15, 13, 5.5f), Rgba.Hex(0x5E5A72))));

        // Chat channel flags, one colour per channel.
        uint[] channels = [0x5AA0FF, 0xF2B326, 0x4FC3A1, 0xE0609A, 0x9A7BFF, 0xF2732A, 0x9A9A9E];
        // The index becomes the end of the name, hud_channelflag0 to hud_channelflag6, so a new
        // channel's colour belongs at the end of the array; one put in the middle would shift the
        // colours of the flags after it.
        for (var i = 0; i < channels.Length; i++)
        {
            list.Add(Slice("hud_channelflag" + i, Rgba.Hex(channels[i])));
        }

        // Chat: the horn choices (a plain line, a horn, a big horn, a dance recruit), the bubbles behind horn and
        // big-horn lines, and one picture for each sticker set (a cat, a dancer, a festival lantern).
        list.Add(new("icon_horn_0", 40, 40, SpeechBubble));
        list.Add(new("icon_horn_1", 40, 40, c => Megaphone(c, Rgba.Hex(0x5AA0FF), waves: 1)));
        list.Add(new("icon_horn_2", 40, 40, c => Megaphone(c, Gold, waves: 2)));
        // Megaphone draws no waves here and returns the canvas, which leaves the space in front of
        // the horn free for a single small note.
        list.Add(new("icon_horn_3", 40, 40, c => Notes(Megaphone(c, Green, waves: 0), 33, 14, 1, 0.4f)));
        list.Add(Slice("Horn_bg_1", Rgba.Hex(0x3E77B0)));
        list.Add(Slice("Horn_bg_2", Rgba.Hex(0xC98A2E)));
        list.Add(new("sticker_1", 48, 48, CatSticker));
        list.Add(new("sticker_2", 48, 48, DancerSticker));
        list.Add(new("sticker_3", 48, 48, LanternSticker));

        // Mail: a sealed gold envelope waits unread; an opened grey one with its letter out has been read.
        list.Add(new("mail_unread", 36, 36, c => Envelope(c, Gold, open: false)));
        list.Add(new("mail_read", 36, 36, c => Envelope(c, Rgba.Hex(0x9C98AE), open: true)));

        // Training camp: theme pictures, album covers and marks, reward box, grade markers.
        list.Add(new("mode_vos", 120, 120, c => ModeTheme(c, Rgba.Hex(0x2E8F7A), VosPicture)));
        list.Add(new("mode_bubble", 120, 120, c => ModeTheme(c, Rgba.Hex(0xB0568C), BubblePicture)));
        list.Add(new("mode_qu", 120, 120, c => ModeTheme(c, Rgba.Hex(0xB08A2E), ArrowPicture)));
        list.Add(new("mode_track", 120, 120, c => ModeTheme(c, Rgba.Hex(0x3E77B0), TrackPicture)));
        (uint Colour, int Notes)[] covers = [(0x4FC3A1, 1), (0xE0609A, 2), (0x9A7BFF, 3)];
        for (var i = 0; i < covers.Length; i++)
        {
            // These locals are declared inside the loop, so each delegate keeps its own colour and
            // note count even though it runs long after the loop has ended.
            var (colour, notes) = covers[i];
            var n = i + 1;
            list.Add(new($"diff_{n}", 160, 160, c => AlbumCover(c, Rgba.Hex(colour), notes)));
            list.Add(new($"diff_{n}_s", 80, 80, c => AlbumMark(c, Rgba.Hex(colour), notes, selected: true)));
            list.Add(new($"diff_{n}_u", 80, 80, c => AlbumMark(c, Rgba.Hex(colour), notes, selected: false)));
        }

        list.Add(new("box_1", 120, 100, c => GiftBox(c, Gold, Rgba.Hex(0xE0405A), open: true)));
        list.Add(new("box_2", 120, 100, c => GiftBox(c, Rgba.Hex(0x8C86A0), Rgba.Hex(0x5E5A72), open: false)));
        list.Add(new("traincamp/point_1", 16, 34, c => c.Fill(Box(8, 17, 5, 14, 4), Rgba.Hex(0x736B8C))));
        list.Add(new("traincamp/point_2", 16, 34, c => c.Fill(Box(8, 17, 5, 14, 4), Rgba.Hex(0xFFD166)).Fill(Box(8, 17, 2, 10, 2), Rgba.White)));

        // Mode help pictures and the track title's inline mark.
        list.Add(new("help_tarrow_1", 240, 64, c => HelpLanes(c, hold: false)));
        list.Add(new("help_tarrow_2", 240, 64, c => HelpLanes(c, hold: true)));
        list.Add(new("help_tarrow_3", 240, 64, HelpCombo));
        list.Add(new("help_bubble_1", 240, 64, c => HelpBubbles(c, slide: false)));
        list.Add(new("help_bubble_2", 240, 64, c => HelpBubbles(c, slide: true)));
        list.Add(new("help_quellan_1", 240, 64, c => HelpArrows(c, 0)));
        list.Add(new("help_quellan_2", 240, 64, c => HelpArrows(c, 1)));
        list.Add(new("help_quellan_3", 240, 64, c => HelpArrows(c, 2)));
        list.Add(new("help_track_1", 240, 64, c => HelpTrack(c, hold: false)));
        list.Add(new("help_track_2", 240, 64, c => HelpTrack(c, hold: true)));
        list.Add(new("track_help5", 24, 24, c => c.Fill(Outline(Circle(12, 12, 9), 3), Rgba.Hex(0xFFB347)).Fill(Polygon((17, 4), (23, 10), (15, 11)), Rgba.Hex(0xFFB347))));

        // HUD entries and the interaction circle.
        foreach (var (name, draw) in HudIcons.All)
        {
            list.Add(new(name, 52, 52, draw));
        }

        foreach (var (name, draw) in HudIcons.Circle)
        {
            list.Add(new(name + "_1", 52, 52, draw));
            // Runs the same picture as the "_1" cell and then lays a dark disc over it at 55
            // percent. Its radius of 25 is that of the tile's outer circle, so the corners stay
            // clear, and a change to the picture reaches both cells.
            list.Add(new(name + "_0", 52, 52, c =>
            {
                draw(c);
                c.Fill(Circle(26, 26, 25), Ink.Mix(Rgba.Hex(0x000000), 0.5f) with { A = 0.55f });
            }));
        }

        // The live ranking of a dance: the leader's row and badge in gold, the others' in violet, and the rank numbers.
        list.Add(Slice("dance/Bf_3", Rgba.Hex(0x6B4A1E), alpha: 0.85f, rim: Gold));
        list.Add(Slice("dance/Bf_4", Rgba.Hex(0x2E2748), alpha: 0.8f, rim: Rgba.Hex(0x6A58B8)));
        list.Add(new("dance/Bf_1", 48, 48, c => RankBadge(c, Gold, rays: true)));
        list.Add(new("dance/Bf_2", 48, 48, c => RankBadge(c, Rgba.Hex(0x8C7FD0), rays: false)));
        for (var n = 1; n <= 4; n++)
        {
            // The copy is needed because the delegates run later and a for loop has one variable
            // for all its turns. Without it each delegate would see n as 5, and Digit would draw a
            // 4 in all four cells.
            var digit = n;
            list.Add(new($"dance/text_{n}", 24, 32, c => Digit(c, digit)));
        }

        // The arrow-key mode's cells: "arrow_{state}{direction}", state 1 a common arrow, 3 another kind, 2 entered;
        // directions 1 up, 2 down, 3 left, 4 right.
        (int State, Rgba Plate)[] arrowStates = [(1, Rgba.Hex(0x4A7BE8)), (2, Rgba.Hex(0xFFC83D)), (3, Rgba.Hex(0xE85D75))];
        // Translates the direction in the name (1 up, 2 down, 3 left, 4 right) into the way that
        // Arrow takes (0 left, 1 up, 2 right, 3 down). For "arrow_13", direction 3 reads index 2
        // and gives 0, a left arrow.
        int[] arrowWays = [1, 3, 0, 2];
        foreach (var (state, plate) in arrowStates)
        {
            for (var dir = 1; dir <= 4; dir++)
            {
                var way = arrowWays[dir - 1];
                list.Add(new($"arrow_{state}{dir}", 64, 64, c => ArrowCell(c, plate, way, entered: state == 2)));
            }
        }

        // The creation window's step button: Next carries a pair of chevrons, Create a check under a sparkle.
        list.Add(new("btnNext", 150, 60, c => StepButton(c, Rgba.Hex(0xE04A8A), NextMark)));
        list.Add(new("btn_create", 150, 60, c => StepButton(c, Rgba.Hex(0x2FA88F), CreateMark)));

        list.Add(Slice("interactive_btn_bg_unlock", Rgba.Hex(0x5A4F96)));
        list.Add(Slice("interactive_btn_bg_locked", Rgba.Hex(0x4D4D54)));
        return list;
    }

    /// <summary>
    /// A nine-slice plate with a rim 2 pixels wide. The border of 10 holds the whole corner of
    /// radius 6, so stretching affects the 12 pixels between the borders and not the rounding.
    /// Without a rim colour, the rim is the plate's colour darkened and shares its alpha; a given
    /// rim is opaque. Vertical returns a paint function with no alpha setting here, so it is
    /// wrapped to set the alpha at each pixel.
    /// </summary>
    private static Sprite Slice(string name, Rgba colour, float alpha = 1f, Rgba? rim = null) =>
        new(name, 32, 32, c => c.Fill(Box(16, 16, 16, 16, 6), (rim ?? colour.Mix(Rgba.Hex(0x000000), 0.35f)) with { A = rim is null ? alpha : 1f })
            .Fill(Box(16, 16, 14, 14, 4), (x, y) => Vertical(colour.Mix(Rgba.White, 0.12f), colour, 2, 30)(x, y) with { A = alpha }), Border: 10);

    /// <summary>
    /// The plate must come before the mark, which is drawn in coordinates of the 52 by 22 cell
    /// rather than relative to the plate.
    /// </summary>
    private static void ServerTag(ArtCanvas c, Rgba colour, Action<ArtCanvas> mark)
    {
        c.Fill(Box(26, 11, 25.5f, 10.5f, 10), colour.Mix(Rgba.Hex(0x000000), 0.35f)).Fill(Box(26, 11, 24, 9, 9), colour);
        mark(c);
    }

    /// <summary>
    /// The inner flame has the same red as the tag_hot plate, so it looks like a hole in the white
    /// one. If the plate's colour changes in Build, this one has to follow.
    /// </summary>
    private static void Flame(ArtCanvas c) =>
        c.Fill(Union(Circle(26, 14, 5), Polygon((21, 13), (24, 6), (26, 1), (28, 7), (31, 13)), Polygon((29, 11), (33, 4), (31.5f, 12)), Polygon((23, 11), (19, 6), (21, 13))), Rgba.White)
            .Fill(Union(Circle(26, 15.5f, 2.2f), Polygon((24, 15), (26, 9), (28, 15))), Rgba.Hex(0xE6393F));

    private static void Sparkle(ArtCanvas c) =>
        c.Fill(Star(24, 11, 8, 2.5f, 4), Rgba.White).Fill(Star(33, 6, 3.5f, 1.2f, 4), Rgba.White);

    /// <summary>
    /// The fist starts at x 22 and the cuff ends at 21.5, and that half pixel is what separates the
    /// two white shapes.
    /// </summary>
    private static void ThumbUp(ArtCanvas c) =>
        c.Fill(Union(Box(27, 14, 5, 4, 2), Line(25, 10, 27, 4, 3)), Rgba.White).Fill(Box(19.5f, 14, 2, 4, 1), Rgba.White);

    // A round badge behind a rank number; the leader's shines with rays.
    private static void RankBadge(ArtCanvas c, Rgba colour, bool rays)
    {
        if (rays)
        {
            // The star's inner radius of 17 lies under the badge of radius 18 drawn next, so just
            // the tips show as rays. Its outer radius of 24 reaches the edge of the 48-pixel cell.
            c.Fill(Star(24, 24, 24, 17, 12), colour.Mix(Rgba.White, 0.35f));
        }

        c.Fill(Circle(24, 24, 18), colour.Mix(Ink, 0.45f)).Fill(Circle(24, 24, 16), Vertical(colour.Mix(Rgba.White, 0.3f), colour, 8, 40));
    }

    // A rank number, white with a dark edge so that it reads on either badge.
    private static void Digit(ArtCanvas c, int n)
    {
        // Rings give the curved strokes: the 2 loses the lower left quarter of its ring, and the 3
        // loses the left part of two rings. The last arm draws a 4 for whatever is not 1, 2 or 3,
        // so a further rank needs an arm of its own.
        var strokes = n switch
        {
            1 => Union(Line(12, 4, 12, 28, 4), Line(7, 9, 12, 4, 4), Line(7, 28, 17, 28, 4)),
            2 => Union(Cut(Ring(12, 11, 6.5f, 4), Box(6, 17, 6, 6)), Line(17.5f, 13, 5, 28, 4), Line(5, 28, 19, 28, 4)),
            3 => Union(Cut(Ring(12, 10, 6, 4), Box(4, 13, 6, 4)), Cut(Ring(12, 22, 6.5f, 4), Box(4, 19, 6, 4))),
            _ => Union(Line(15, 4, 4, 21, 4), Line(4, 21, 20, 21, 4), Line(15, 10, 15, 29, 4)),
        };
        // Taking 1.8 from a signed distance grows the shape by 1.8 pixels: a point 1.5 outside the
        // stroke gives -0.3 and counts as inside. The grown shape is drawn first and shows as the
        // dark edge round the white digit.
        c.Fill((x, y) => strokes(x, y) - 1.8f, Ink).Fill(strokes, Rgba.White);
    }

    private static void ArrowCell(ArtCanvas c, Rgba plate, int way, bool entered)
    {
        c.Fill(Box(32, 32, 31, 31, 12), plate.Mix(Rgba.Hex(0x000000), 0.35f));
        c.Fill(Box(32, 32, 28, 28, 10), plate);
        c.Fill(Box(32, 18, 24, 10, 8), plate.Mix(Rgba.White, 0.18f));
        // The ring goes on before the arrows, so they stay whole where they meet it.
        if (entered)
        {
            c.Fill(Ring(32, 32, 24, 2), Rgba.White with { A = 0.7f });
        }

        // A half-clear arrow, one pixel lower and slightly larger than the white one drawn next,
        // serves as its shadow.
        Arrow(c, 32, 33, 19, way, Ink.Mix(plate, 0.4f) with { A = 0.5f });
        Arrow(c, 32, 32, 18, way);
    }

    private static void StepButton(ArtCanvas c, Rgba colour, Action<ArtCanvas> mark)
    {
        c.Fill(Box(75, 30, 74, 29, 14), colour.Mix(Rgba.Hex(0x000000), 0.35f));
        c.Fill(Box(75, 30, 71, 26, 12), Vertical(colour.Mix(Rgba.White, 0.25f), colour, 4, 30));
        mark(c);
    }

    private static void NextMark(ArtCanvas c)
    {
        foreach (var x in new[] { 64f, 86f })
        {
            // Each chevron is two strokes that meet at its tip, at x + 6. With 64 and 86 the pair
            // runs from x 56 to 92, near the middle of the 150-pixel button.
            c.Fill(Union(Line(x - 8, 16, x + 6, 30, 6), Line(x + 6, 30, x - 8, 44, 6)), Rgba.White);
        }
    }

    private static void CreateMark(ArtCanvas c)
    {
        c.Fill(Union(Line(60, 31, 71, 42, 6.5f), Line(71, 42, 92, 18, 6.5f)), Rgba.White);
        c.Fill(Star(52, 16, 7, 2.8f, 4), Rgba.Hex(0xFFF3B0)).Fill(Star(98, 40, 5, 2, 4), Rgba.Hex(0xFFF3B0));
    }

    private static ArtCanvas Dot(ArtCanvas c, Rgba colour)
    {
        // Works from the width alone, so the cell must be square. The rim stays 2 pixels wide at
        // any size: a 22-pixel cell gets radii of 10.5 and 8.5, a 48-pixel one 23.5 and 21.5.
        var r = c.Width / 2f;
        return c.Fill(Circle(r, r, r - 0.5f), colour.Mix(Rgba.Hex(0x000000), 0.3f)).Fill(Circle(r, r, r - 2.5f), colour);
    }

    private static void DrawSpinner(ArtCanvas c)
    {
        // A ring that fades out along three quarters of its turn: a spinner shows which way it runs.
        c.Fill(Ring(32, 32, 24, 8), (x, y) =>
        {
            // Maps the angle to 0 to 1, starting at the left and going clockwise on screen, since
            // y grows downwards. Alpha is 0.25 just above the left point, about 0.44 at the top,
            // 0.63 at the right, 0.81 at the bottom and 1 back at the left, where the bright end
            // meets the faint one.
            var turn = (MathF.Atan2(y - 32, x - 32) + MathF.PI) / (2 * MathF.PI);
            return Rgba.White with { A = 0.25f + (0.75f * turn) };
        });
    }

    // A record: grooves round a label, the song's icon sits in the middle.
    private static void DrawDisc(ArtCanvas c)
    {
        c.Fill(Circle(75, 75, 74), Rgba.Hex(0x15121F));
        // Grooves lie at radii 30, 36 and so on to 66, which leaves the middle plain.
        for (var r = 30; r < 72; r += 6)
        {
            c.Fill(Ring(75, 75, r, 1), Rgba.Hex(0x2E2A40));
        }

        // The box reaches from -20 to 100 both ways, so the faint sheen remains where x or y is
        // above 100, along the right and lower edge.
        c.Fill(Cut(Ring(75, 75, 60, 10), Box(40, 40, 60, 60)), Rgba.White with { A = 0.06f });
    }

    private static void SpeechBubble(ArtCanvas c)
    {
        c.Fill(Union(Box(20, 17, 16, 11, 7), Polygon((10, 24), (18, 26), (8, 35))), Rgba.Hex(0xE8E4F5));
        c.Fill(Circle(13, 17, 2.2f), Ink).Fill(Circle(20, 17, 2.2f), Ink).Fill(Circle(27, 17, 2.2f), Ink);
    }

    // A megaphone pointing right with sound waves in front of it.
    private static ArtCanvas Megaphone(ArtCanvas c, Rgba colour, int waves)
    {
        c.Fill(Polygon((6, 16), (13, 16), (27, 7), (27, 33), (13, 24), (6, 24)), colour);
        c.Fill(Box(15, 29, 2.5f, 5, 1), colour.Mix(Ink, 0.3f));
        for (var i = 0; i < waves; i++)
        {
            // The box's right edge is at 27 + 5i, so each wave keeps the arc to the right of it.
            // The first is the right half of a ring of radius 6; the second has radius 11 and
            // starts at x 32, which makes it a flatter arc ahead of the first.
            c.Fill(Cut(Ring(27, 20, 6 + (5 * i), 2), Box(21, 20, 6 + (5 * i), 20)), colour.Mix(Rgba.White, 0.3f));
        }

        return c;
    }

    private static void Envelope(ArtCanvas c, Rgba colour, bool open)
    {
        if (open)
        {
            // The raised flap and the letter are drawn before the body. The letter covers y 6 to
            // 24 and the body starts at 14, so the letter seems to stick out of the envelope.
            c.Fill(Polygon((4, 16), (18, 5), (32, 16)), colour.Mix(Ink, 0.3f));
            c.Fill(Box(18, 15, 10, 9, 1), Rgba.White).Fill(Line(12, 11, 24, 11, 1.5f), Ink).Fill(Line(12, 16, 22, 16, 1.5f), Ink);
        }

        c.Fill(Box(18, 23, 14, 9, 2), colour);
        c.Fill(Line(5, 15, 18, 25, 2), colour.Mix(Ink, 0.45f)).Fill(Line(31, 15, 18, 25, 2), colour.Mix(Ink, 0.45f));
        if (!open)
        {
            // The seal sits at (18, 25), where the two fold lines meet, and has to move with them.
            c.Fill(Sdf.Circle(18, 25, 3.5f), Red);
        }
    }

    private static void CatSticker(ArtCanvas c)
    {
        var fur = Rgba.Hex(0xF2A65A);
        c.Fill(Union(Circle(24, 27, 16), Polygon((9, 20), (12, 5), (21, 13)), Polygon((39, 20), (36, 5), (27, 13))), fur);
        c.Fill(Circle(18, 25, 2.5f), Ink).Fill(Circle(30, 25, 2.5f), Ink).Fill(Polygon((22, 31), (26, 31), (24, 34)), Rgba.Hex(0xE0609A));
        c.Fill(Line(6, 31, 15, 32, 1), Ink).Fill(Line(33, 32, 42, 31, 1), Ink);
    }

    private static void DancerSticker(ArtCanvas c)
    {
        var body = Rgba.Hex(0xE0609A);
        c.Fill(Circle(24, 9, 5), Rgba.Hex(0xF4D2B8));
        c.Fill(Line(24, 14, 22, 28, 4), body).Fill(Line(23, 18, 36, 10, 3), body).Fill(Line(23, 18, 12, 24, 3), body);
        // The skirt is drawn after the body and before the legs, so it covers the end of the torso
        // while the legs start over its hem.
        c.Fill(Polygon((15, 34), (22, 24), (27, 26), (33, 34)), body.Mix(Rgba.White, 0.25f));
        c.Fill(Line(21, 34, 16, 45, 3), body).Fill(Line(27, 34, 34, 42, 3), body);
    }

    private static void LanternSticker(ArtCanvas c)
    {
        c.Fill(Line(24, 2, 24, 9, 2), Gold).Fill(Box(24, 26, 15, 16, 12), Red).Fill(Box(24, 10, 8, 2.5f, 1), Gold).Fill(Box(24, 42, 8, 2.5f, 1), Gold);
        c.Fill(Line(24, 44, 24, 47, 2), Gold).Fill(Star(24, 26, 7, 3), Rgba.Hex(0xFFE08A));
    }

    private static void DrawLock(ArtCanvas c)
    {
        c.Fill(Outline(Box(14, 12, 7, 9, 7), 3.5f), Rgba.Hex(0xC9C2E8));
        // The body starts at y 14 and hides the lower part of the closed outline above, which
        // leaves an arch for the shackle.
        c.Fill(Box(14, 23, 12, 9, 2.5f), Rgba.Hex(0xC9C2E8));
        c.Fill(Circle(14, 22, 2.5f), Ink);
        c.Fill(Box(14, 26, 1.2f, 3, 1), Ink);
    }

    private static void Person(ArtCanvas c, Rgba colour, bool girl)
    {
        var skin = Rgba.Hex(0xF4D2B8).Mix(colour, colour.R == colour.G ? 0.6f : 0f);
        c.Fill(Box(38, 38, 37, 37, 12), colour.Mix(Ink, 0.55f));
        if (girl)
        {
            // A girl's long hair is a box behind the head, so it must be painted before the
            // shoulders and the face that cover its middle.
            c.Fill(Box(38, 40, 19, 22, 12), colour.Mix(Ink, 0.2f));
        }

        // The box runs down to y 88, past the 76-pixel cell, so its rounded top is what shows, as
        // shoulders.
        c.Fill(Box(38, 72, 24, 16, 12), colour);
        c.Fill(Circle(38, 34, 15), skin);
        // The cut starts at y 30, the centre of the circle, and leaves a cap of hair over the
        // upper face.
        c.Fill(Cut(Circle(38, 30, 17), Box(38, 42, 20, 12)), colour.Mix(Ink, 0.2f));
        c.Fill(Circle(32, 36, 2), Ink).Fill(Circle(44, 36, 2), Ink);
    }

    private static void Male(ArtCanvas c, Rgba colour)
    {
        // The mark is designed on a grid of 30 and scaled by the cell's width, so one method
        // serves cells of 12, 30, 40 and 48 pixels. At 12 pixels s is 0.4 and the ring's radius of
        // 7.5 becomes 3. Female uses the same grid.
        var s = c.Width / 30f;
        c.Fill(Ring(12 * s, 18 * s, 7.5f * s, 3.2f * s), colour);
        c.Fill(Line(17.5f * s, 12.5f * s, 26 * s, 4 * s, 3.2f * s), colour);
        c.Fill(Polygon((19 * s, 3 * s), (27 * s, 3 * s), (27 * s, 11 * s)), colour);
    }

    private static void Female(ArtCanvas c, Rgba colour)
    {
        var s = c.Width / 30f;
        c.Fill(Ring(15 * s, 11 * s, 7.5f * s, 3.2f * s), colour);
        c.Fill(Line(15 * s, 18 * s, 15 * s, 28 * s, 3.2f * s), colour);
        c.Fill(Line(10 * s, 23.5f * s, 20 * s, 23.5f * s, 3.2f * s), colour);
    }

    private static void DiffTag(ArtCanvas c, Rgba colour, int stars)
    {
        c.Fill(Box(60, 18, 59.5f, 17.5f, 8), colour.Mix(Rgba.Hex(0x000000), 0.3f));
        c.Fill(Box(60, 18, 57.5f, 15.5f, 7), Vertical(colour.Mix(Rgba.White, 0.15f), colour, 2, 34));
        if (stars == 0)
        {
            // A die: the setting is chosen at random.
            c.Fill(Box(60, 18, 12, 12, 3), Rgba.White);
            // Five pips in the tag's own colour, one in the centre and four at 6 pixels from it
            // both ways.
            foreach (var (x, y) in new[] { (54f, 12f), (66f, 24f), (60f, 18f), (66f, 12f), (54f, 24f) })
            {
                c.Fill(Circle(x, y, 2), colour);
            }

            return;
        }

        for (var i = 0; i < stars; i++)
        {
            // Centres the row on x 60 with a step of 28: one star falls at 60, two at 46 and 74,
            // three at 32, 60 and 88. The division by 2f matters, as integer division would put
            // two stars off centre.
            c.Fill(Star(60 + ((i - ((stars - 1) / 2f)) * 28), 19, 12, 5), Rgba.White);
        }
    }

    private static void ModeTheme(ArtCanvas c, Rgba colour, Action<ArtCanvas, float, float, float> picture)
    {
        c.Fill(Box(60, 60, 58, 58, 18), colour.Mix(Rgba.Hex(0x000000), 0.3f));
        c.Fill(Box(60, 60, 55, 55, 16), Vertical(colour.Mix(Rgba.White, 0.2f), colour, 5, 115));
        // The pictures take a centre and a scale and draw up to about 26 units from the centre. At
        // 1.6 that is some 42 pixels, inside the plate's half width of 55.
        picture(c, 60, 60, 1.6f);
    }

    /// <summary>Four lanes with a note falling onto the judge line.</summary>
    internal static void VosPicture(ArtCanvas c, float cx, float cy, float s)
    {
        for (var i = 0; i < 4; i++)
        {
            // The lanes lie at -18, -6, 6 and 18 units from the centre, and the notes below use -6
            // and 18, the second and fourth lanes. A change of spacing must be made in both
            // places.
            var x = cx + ((i - 1.5f) * 12 * s);
            c.Fill(Line(x, cy - (22 * s), x, cy + (22 * s), 2 * s), Rgba.White with { A = 0.45f });
        }

        c.Fill(Line(cx - (26 * s), cy + (14 * s), cx + (26 * s), cy + (14 * s), 3 * s), Rgba.White);
        c.Fill(Box(cx - (6 * s), cy - (8 * s), 5 * s, 3 * s, 1.5f * s), Rgba.White);
        c.Fill(Box(cx + (18 * s), cy + (4 * s), 5 * s, 3 * s, 1.5f * s), Rgba.White);
    }

    internal static void BubblePicture(ArtCanvas c, float cx, float cy, float s)
    {
        c.Fill(Ring(cx - (10 * s), cy + (6 * s), 13 * s, 3 * s), Rgba.White);
        c.Fill(Circle(cx - (10 * s), cy + (6 * s), 7 * s), Rgba.White with { A = 0.6f });
        c.Fill(Ring(cx + (14 * s), cy - (12 * s), 8 * s, 2.5f * s), Rgba.White);
        c.Fill(Circle(cx + (16 * s), cy + (16 * s), 4 * s), Rgba.White);
    }

    internal static void ArrowPicture(ArtCanvas c, float cx, float cy, float s)
    {
        // Each arrow sits 13 units from the centre and points away from it. The tails end 8.1
        // units back, which keeps a gap in the middle.
        Arrow(c, cx - (13 * s), cy, 9 * s, 0);
        Arrow(c, cx + (13 * s), cy, 9 * s, 2);
        Arrow(c, cx, cy - (13 * s), 9 * s, 1);
        Arrow(c, cx, cy + (13 * s), 9 * s, 3);
    }

    internal static void TrackPicture(ArtCanvas c, float cx, float cy, float s)
    {
        // The bends at (-8, -10) and (8, 8) are also the centres of the two dots below, so they
        // must be moved together.
        var path = Union(
            Line(cx - (26 * s), cy + (16 * s), cx - (8 * s), cy - (10 * s), 4 * s),
            Line(cx - (8 * s), cy - (10 * s), cx + (8 * s), cy + (8 * s), 4 * s),
            Line(cx + (8 * s), cy + (8 * s), cx + (26 * s), cy - (16 * s), 4 * s));
        c.Fill(path, Rgba.White);
        c.Fill(Circle(cx - (8 * s), cy - (10 * s), 6 * s), Rgba.White);
        c.Fill(Circle(cx + (8 * s), cy + (8 * s), 6 * s), Rgba.White);
    }

    /// <summary>An arrow pointing left (0), up (1), right (2) or down (3).</summary>
    private static void Arrow(ArtCanvas c, float cx, float cy, float r, int way, Rgba? colour = null)
    {
        (float X, float Y)[] left = [(-1, 0), (0, -0.9f), (0, -0.4f), (0.9f, -0.4f), (0.9f, 0.4f), (0, 0.4f), (0, 0.9f)];
        // One arrow is described with its tip at (-1, 0) and turned by swapping or negating its
        // coordinates. For way 1 the tip becomes (cx, cy - r), which is up because y grows
        // downwards. Other values than 1, 2 and 3 leave it pointing left.
        var points = left.Select(p => way switch
        {
            1 => (cx + (p.Y * r), cy + (p.X * r)),
            2 => (cx - (p.X * r), cy + (p.Y * r)),
            3 => (cx + (p.Y * r), cy - (p.X * r)),
            _ => (cx + (p.X * r), cy + (p.Y * r)),
        }).ToArray();
        c.Fill(Polygon(points), colour ?? Rgba.White);
    }

    private static void AlbumCover(ArtCanvas c, Rgba colour, int notes)
    {
        c.Fill(Box(80, 80, 78, 78, 14), Vertical(colour.Mix(Rgba.White, 0.25f), colour.Mix(Ink, 0.45f), 2, 158));
        c.Fill(Ring(80, 80, 52, 6), Rgba.White with { A = 0.35f });
        c.Fill(Circle(80, 80, 12), Rgba.White with { A = 0.6f });
        Notes(c, 80, 80, notes, 1.3f);
    }

    private static void AlbumMark(ArtCanvas c, Rgba colour, int notes, bool selected)
    {
        // An unselected mark loses its colour to grey and darkens, while its notes stay white, so
        // the album can still be told by their count.
        var fill = selected ? colour : colour.Grey().Mix(Ink, 0.3f);
        c.Fill(Circle(40, 40, 38), fill.Mix(Rgba.Hex(0x000000), 0.3f)).Fill(Circle(40, 40, 35), fill);
        Notes(c, 40, 40, notes, 0.75f);
    }

    /// <summary>One to three music notes side by side: the album's number as a player counts it.</summary>
    private static void Notes(ArtCanvas c, float cx, float cy, int count, float s)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the notes evenly about cx. On a cover, where s is 1.3, the step is 33.8, so
            // three notes stand at 46.2, 80 and 113.8, and a single one at 80.
            var x = cx + ((i - ((count - 1) / 2f)) * 26 * s);
            c.Fill(Circle(x - (5 * s), cy + (14 * s), 8 * s), Rgba.White);
            c.Fill(Line(x + (2 * s), cy + (14 * s), x + (2 * s), cy - (22 * s), 3.5f * s), Rgba.White);
            c.Fill(Line(x + (2 * s), cy - (22 * s), x + (12 * s), cy - (14 * s), 3.5f * s), Rgba.White);
        }
    }

    private static void GiftBox(ArtCanvas c, Rgba box, Rgba ribbon, bool open)
    {
        // The lid, its ribbon and the bow hang on this one height. Closed, the lid covers y 31 to
        // 49 and overlaps the box, whose top is at 44; open, it ends at 39 and leaves a gap of 5
        // pixels.
        var lidY = open ? 30f : 40f;
        c.Fill(Box(60, 70, 38, 26, 4), box);
        c.Fill(Box(60, lidY, 44, 9, 4), box.Mix(Rgba.White, 0.2f));
        c.Fill(Box(60, 70, 6, 26), ribbon).Fill(Box(60, lidY, 6, 9), ribbon);
        c.Fill(Circle(50, lidY - 13, 8), ribbon).Fill(Circle(70, lidY - 13, 8), ribbon);
        if (open)
        {
            foreach (var (x, y) in new[] { (30f, 14f), (92f, 12f), (100f, 34f) })
            {
                c.Fill(Star(x, y, 7, 3), Rgba.Hex(0xFFF3B0));
            }
        }
    }

    /// <summary>
    /// The dark ground that the help pictures start with; it has to be the first fill, as it would
    /// cover anything drawn before it.
    /// </summary>
    private static void HelpBack(ArtCanvas c) => c.Fill(Box(120, 32, 119, 31, 8), Rgba.Hex(0x241E3A));

    private static void HelpLanes(ArtCanvas c, bool hold)
    {
        HelpBack(c);
        for (var i = 0; i < 4; i++)
        {
            // Lanes at x 40, 68, 96 and 124; the notes below are placed on the second and third by
            // the same numbers.
            var x = 40 + (i * 28);
            c.Fill(Line(x, 6, x, 58, 2), Rgba.Hex(0x4FC3A1, 0.5f));
        }

        c.Fill(Line(24, 48, 136, 48, 3), Rgba.Hex(0x4FC3A1));
        if (hold)
        {
            // The long note reaches from y 8 to 48, so its lower end rests on the judge line. The
            // short note then moves up to y 14, still falling, instead of sitting near the line at
            // 44.
            c.Fill(Box(96, 28, 9, 20, 4), Rgba.Hex(0x4FC3A1, 0.7f));
        }

        c.Fill(Box(68, hold ? 14 : 44, 10, 5, 2), Rgba.White);
        Finger(c, 200, 34, pressed: true);
    }

    private static void HelpCombo(ArtCanvas c)
    {
        HelpBack(c);
        for (var i = 0; i < 5; i++)
        {
            // Each note stands 26 pixels further right and 4 higher than the last, and its tint
            // grows from 0 to 0.8. The f in 5f is needed: integer division would give 0 for all
            // five.
            c.Fill(Box(40 + (i * 26), 40 - (i * 4), 9, 5, 2), Rgba.White.Mix(Rgba.Hex(0x4FC3A1), i / 5f));
        }

        c.Fill(Star(200, 32, 22, 9), Gold);
    }

    private static void HelpBubbles(ArtCanvas c, bool slide)
    {
        HelpBack(c);
        c.Fill(Ring(60, 32, 20, 4), Rgba.Hex(0xE0609A)).Fill(Circle(60, 32, 12), Rgba.Hex(0xE0609A, 0.6f));
        if (slide)
        {
            c.Fill(Line(80, 32, 150, 32, 6), Rgba.Hex(0xE0609A, 0.6f));
            Arrow(c, 160, 32, 12, 2, Rgba.Hex(0xE0609A));
        }
        else
        {
            c.Fill(Ring(120, 24, 12, 3), Rgba.Hex(0xE0609A, 0.8f));
        }

        // The ripple is for a press, so the slide picture leaves it out and lets the trail and its
        // arrow show the movement.
        Finger(c, 205, 34, pressed: !slide);
    }

    private static void HelpArrows(ArtCanvas c, int step)
    {
        HelpBack(c);
        int[] ways = [0, 1, 2, 3, 1];
        for (var i = 0; i < ways.Length; i++)
        {
            // Step 0 lights two arrows, step 1 three and step 2 four. The cursor drawn after the
            // loop stands 20 pixels past the last lit arrow: for step 0 that arrow is at 74 and
            // the cursor at 94, before the next one at 112.
            var lit = i <= step + 1;
            Arrow(c, 36 + (i * 38), 32, 14, ways[i], lit ? Gold : Rgba.Hex(0x5E5A72));
        }

        // The beat cursor sweeping over the arrows.
        c.Fill(Line(36 + ((step + 1) * 38) + 20, 8, 36 + ((step + 1) * 38) + 20, 56, 3), Rgba.Hex(0xFFB347));
    }

    private static void HelpTrack(ArtCanvas c, bool hold)
    {
        HelpBack(c);
        // The bends at (80, 16) and (140, 44) are repeated below for the dots and the held
        // stretch, so all of them have to change together.
        var path = Union(Line(20, 48, 80, 16, 5), Line(80, 16, 140, 44, 5), Line(140, 44, 180, 20, 5));
        c.Fill(path, Rgba.Hex(0x5AA0FF, 0.7f));
        c.Fill(Circle(80, 16, 9), Rgba.White);
        if (hold)
        {
            // The held stretch retraces the middle segment at width 9 instead of 5 and in full
            // colour, and a second dot marks where the hold ends.
            c.Fill(Union(Line(80, 16, 140, 44, 9)), Rgba.Hex(0x5AA0FF));
            c.Fill(Circle(140, 44, 9), Rgba.White);
        }

        Finger(c, 210, 34, pressed: true);
    }

    // A fingertip with the ripple of its press.
    private static void Finger(ArtCanvas c, float x, float y, bool pressed)
    {
        if (pressed)
        {
            // The ripple's centre, y - 6, is the very top of the finger, since the box below is
            // centred at y + 10 and reaches 16 up. For y 34 the finger spans 28 to 60, which fits
            // the 64-pixel height.
            c.Fill(Ring(x, y - 6, 16, 2), Rgba.White with { A = 0.5f });
        }

        c.Fill(Box(x, y + 10, 7, 16, 7), Rgba.Hex(0xF4D2B8));
        c.Fill(Box(x, y - 2, 4, 4, 3), Rgba.Hex(0xFFF0E6));
    }
}
