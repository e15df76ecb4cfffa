/*
 * Draws the sample pictures in code and writes them out as PNG files. Rows in the static tables
 * give the file names, colours and motifs. For each picture, All opens a new canvas through Image,
 * and one painter method lays shapes on it from back to front, so the order of the Fill calls
 * decides what covers what. Write saves the shared atlas first, then walks All, which draws each
 * picture only as the loop asks for it. Positions are plain pixel numbers chosen for one canvas
 * size, with y growing downwards.
 */
using Corvale.Engine.Render;
using static Corvale.Content.Art.Sdf;

namespace Corvale.Content.Art;

/// <summary>
/// The drawn sample pictures of the content folder: the shared atlas (content/ui) and the images the windows load
/// by name (content/images): mode icons, head icons and song icons. <see cref="Write"/> puts them into a content
/// folder; the content folder holds what this draws, and a test keeps the two the same.
/// </summary>
public static class SampleImages
{
    /// <summary>Every drawn picture: its path under the content folder, its size and its pixels.</summary>
    public static IEnumerable<(string Path, int Width, int Height, byte[] Rgba)> All()
    {
        foreach (var (name, colour, picture) in Modes)
        {
            yield return Image($"images/modeicon/{name}.png", 96, 96, c => ModeIcon(c, colour, picture));
        }

        for (var i = 0; i < HeadColours.Length; i++)
        {
            // The lambda captures this copy instead of the loop variable, so it keeps naming the
            // same head whenever it runs. Files are numbered from 1 and the table from 0:
            // head_icon_1 is row 0.
            var index = i;
            yield return Image($"images/headicon/head_icon_{i + 1}.png", 128, 128, c => Head(c, index));
        }

        foreach (var (name, colour, motif) in Songs)
        {
            yield return Image($"images/songicon/{name}.png", 96, 96, c => SongIcon(c, colour, motif));
        }

        // The frame drawn round a head picture that has no frame item: a plain border with a clear middle.
        yield return ("images/itemicon/head_frame_default.png", 128, 128, ItemIcons.Frame(Rgba.Hex(0x8F84C8), 128));
        yield return Image("images/stageicon/stage_capital.png", 160, 90, Capital);
        yield return Image("images/ui_bg/ui_makingfriendbg.png", 320, 180, MakingFriends);
        yield return Image("images/ui_bg/ui_mallbg.png", 320, 180, Mall);
        yield return Image("images/ui_bg/ui_pinchfacebg.png", 320, 180, DressingTable);
        // One pass gives a wait room and a dance floor that share a colour. The numbers have two
        // digits, so row 0 becomes stage_wait_01 and stage_dance_01.
        for (var i = 0; i < StageFloors.Length; i++)
        {
            var floor = Rgba.Hex(StageFloors[i]);
            yield return Image($"images/stageicon/stage_wait_{i + 1:00}.png", 160, 90, c => WaitStage(c, floor));
            // The row index doubles as the light count, giving one beam on stage 01 and three on
            // stage 03. Capturing i itself works because Image runs the lambda before the loop
            // moves on.
            yield return Image($"images/stageicon/stage_dance_{i + 1:00}.png", 160, 90, c => DanceStage(c, floor, i));
        }
    }

    // The floors of the three wait rooms and their dance floors, as the stage models colour them.
    private static readonly uint[] StageFloors = [0x4D4066, 0x385C6B, 0x663857];

    /// <summary>
    /// A distance of -1 everywhere counts as inside the shape, so this Fill covers the whole
    /// canvas; the other painters lay their grounds the same way. The gradient ends at y 60, where
    /// Capital's ground begins.
    /// </summary>
    private static void Sky(ArtCanvas c) => c.Fill((_, _) => -1, Vertical(Rgba.Hex(0x8CB8E6), Rgba.Hex(0xC8DCF0), 0, 60));

    // The recommendations tab's ground: two hearts meeting under a scatter of small stars.
    private static void MakingFriends(ArtCanvas c)
    {
        c.Fill((_, _) => -1, Vertical(Rgba.Hex(0x3B2A66), Rgba.Hex(0x7A3A78), 0, 180));
        foreach (var (x, y) in new[] { (30f, 24f), (90f, 50f), (250f, 30f), (290f, 70f), (60f, 120f), (270f, 140f), (160f, 20f) })
        {
            c.Fill(Star(x, y, 5, 2), Rgba.Hex(0xFFE08A, 0.7f));
        }

        c.Fill(Heart(140, 92, 60), Rgba.Hex(0xFF7FB5, 0.85f)).Fill(Heart(182, 100, 52), Rgba.Hex(0x5AA9FF, 0.85f));
    }

    // The store's ground, kept dark under its panels: a shop awning along the top and faint shopping bags below.
    private static void Mall(ArtCanvas c)
    {
        c.Fill((_, _) => -1, Vertical(Rgba.Hex(0x2A2046), Rgba.Hex(0x3E2C5E), 0, 180));
        for (var i = 0; i < 8; i++)
        {
            // Centres run from 20 to 300 in steps of 40, and each box reaches 20 to either side,
            // so the eight stripes tile the 320 pixels edge to edge. The circle rounds off the
            // stripe's lower end.
            var x = 20 + (i * 40);
            c.Fill(Box(x, 8, 20, 8), Rgba.Hex(i % 2 == 0 ? 0x7A3A78u : 0x4D3A7Au, 0.8f)).Fill(Circle(x, 16, 20), Rgba.Hex(i % 2 == 0 ? 0x7A3A78u : 0x4D3A7Au, 0.8f));
        }

        foreach (var (x, y, colour) in new[] { (40f, 150f, 0xFF7FB5u), (120f, 160f, 0x5AA9FFu), (210f, 148f, 0xFFE08Au), (285f, 158f, 0x8FE0D0u) })
        {
            // The ring is centred 2 pixels above the bag's top edge, so its upper part stands out
            // as a handle: for y 150 the body starts at 134 and the ring's centre is at 132.
            c.Fill(Box(x, y, 14, 16, 2), Rgba.Hex(colour, 0.18f)).Fill(Ring(x, y - 18, 7, 2), Rgba.Hex(colour, 0.18f));
        }
    }

    // The face re-edit's ground, dark behind the face: a dressing-table mirror with its lights, a brush and a bottle.
    private static void DressingTable(ArtCanvas c)
    {
        c.Fill((_, _) => -1, Vertical(Rgba.Hex(0x2B2144), Rgba.Hex(0x3E2C56), 0, 180));
        // The second box is 8 pixels smaller on each side and has a radius 8 smaller, which leaves
        // an even rim of the first one showing as the mirror's frame.
        c.Fill(Box(160, 84, 70, 78, 60), Rgba.Hex(0x5A4478, 0.3f)).Fill(Box(160, 84, 62, 70, 54), Rgba.Hex(0x30264A));
        c.Fill(Line(122, 40, 140, 22, 6), Rgba.White with { A = 0.05f });
        for (var i = 0; i < 7; i++)
        {
            // Spreads seven lights from 0.1 to 0.9 of a half turn, left to right over the top of
            // the mirror. Light 0 lands near (84, 57) and light 6 mirrors it near (236, 57).
            var angle = MathF.PI * (0.1f + (0.8f * i / 6f));
            c.Fill(Circle(160 - (80 * MathF.Cos(angle)), 84 - (86 * MathF.Sin(angle)), 3.5f), Rgba.Hex(0xFFE08A, 0.35f));
        }

        // The table top spans the full width from y 156 down. It comes after the mirror, whose
        // frame reaches y 162, to hide its foot, and before the brush and bottle, which stand in
        // front of it.
        c.Fill(Box(160, 168, 160, 12), Rgba.Hex(0x281C38));
        c.Fill(Line(40, 160, 74, 120, 5), Rgba.Hex(0xC98A2E, 0.3f)).Fill(Circle(78, 115, 7), Rgba.Hex(0xFF7FB5, 0.3f));
        c.Fill(Box(292, 150, 9, 13, 4), Rgba.Hex(0x8FE0D0, 0.25f)).Fill(Box(292, 134, 4, 4, 1), Rgba.Hex(0xE8E4F5, 0.3f));
        foreach (var (x, y) in new[] { (28f, 36f), (292f, 48f), (250f, 18f) })
        {
            c.Fill(Star(x, y, 5, 2, 4), Rgba.Hex(0xFFF3B0, 0.4f));
        }
    }

    private static void Capital(ArtCanvas c)
    {
        Sky(c);
        // All three buildings end at y 60, the top of the ground drawn next: the middle one is
        // centred at 34 with half-height 26. Moving one means changing its centre and half-height
        // together.
        c.Fill(Box(30, 40, 16, 20), Rgba.Hex(0xD9B38C)).Fill(Box(80, 34, 18, 26), Rgba.Hex(0xBF8C80)).Fill(Box(130, 44, 16, 16), Rgba.Hex(0x99A6CC));
        c.Fill(Box(80, 76, 80, 16), Rgba.Hex(0x9E998C)).Fill(Box(80, 84, 40, 8), Rgba.Hex(0x59994D));
        c.Fill(Box(80, 68, 8, 5, 2), Rgba.Hex(0xB3BFCC));
    }

    private static void WaitStage(ArtCanvas c, Rgba floor)
    {
        c.Fill((_, _) => -1, Rgba.Hex(0x1B1630));
        // The back wall ends at y 58, where the floor's far edge starts. The floor widens from
        // there to the full canvas width at y 90, which gives the room its depth.
        c.Fill(Box(80, 30, 76, 28), floor.Mix(Rgba.Hex(0x1B1630), 0.4f));
        c.Fill(Polygon((0, 90), (30, 58), (130, 58), (160, 90)), floor);
        for (var i = 0; i < 4; i++)
        {
            // Four waiting figures, a head over a body, at x 38, 66, 94 and 122, which centres the
            // row on x 80.
            var x = 38 + (i * 28);
            c.Fill(Sdf.Circle(x, 62, 4), Rgba.White with { A = 0.8f }).Fill(Box(x, 72, 4, 8, 2), Rgba.White with { A = 0.8f });
        }
    }

    private static void DanceStage(ArtCanvas c, Rgba floor, int lights)
    {
        c.Fill((_, _) => -1, Rgba.Hex(0x120E22));
        // The bound is inclusive, so lights 0 still draws one beam.
        for (var i = 0; i <= lights; i++)
        {
            // Spreads the beams over x 20 to 140: lights 2 gives 20, 80 and 140. Math.Max keeps
            // the single-beam case from dividing zero by zero, which would make x NaN.
            var x = 20 + (i * 120f / Math.Max(lights, 1));
            c.Fill(Polygon((x - 3, 0), (x + 3, 0), (x + 22, 70), (x - 22, 70)), Rgba.Hex(0xFFE08A, 0.25f));
        }

        c.Fill(Box(80, 74, 64, 12, 12), floor.Mix(Rgba.White, 0.15f)).Fill(Ring(80, 74, 9, 2), Rgba.Hex(0xFFE08A));
        c.Fill(Box(12, 50, 3, 30), Rgba.Hex(0xE6CC4D)).Fill(Box(148, 50, 3, 30), Rgba.Hex(0xE6CC4D));
    }

    /// <summary>Writes the atlas and the images into <paramref name="contentDir"/>.</summary>
    public static int Write(string contentDir)
    {
        // Only the image folders are created below; the ui folder has to exist before this call.
        var (rgba, width, height, json) = SampleAtlas.Draw();
        var ui = Path.Combine(contentDir, "ui");
        File.WriteAllBytes(Path.Combine(ui, SampleAtlas.Name + ".png"), PngWriter.Encode(width, height, rgba));
        File.WriteAllText(Path.Combine(ui, SampleAtlas.Name + ".json"), json);
        // Starts at 1 for the atlas, whose PNG and JSON count as one. The result is therefore one
        // more than the number of pictures All yields.
        var count = 1;
        foreach (var (path, w, h, pixels) in All())
        {
            var file = Path.Combine(contentDir, path);
            // The picture's path holds subfolders such as images/modeicon, and writing a file does
            // not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, PngWriter.Encode(w, h, pixels));
            count++;
        }

        return count;
    }

    /// <summary>
    /// Paints at once and returns finished pixels, so a draw lambda never outlives this call. The
    /// size given here does not scale the painting: a painter made for 96 by 96 needs its own
    /// numbers changed too.
    /// </summary>
    private static (string, int, int, byte[]) Image(string path, int w, int h, Action<ArtCanvas> draw)
    {
        var canvas = new ArtCanvas(w, h);
        draw(canvas);
        return (path, w, h, canvas.ToRgba());
    }

    /// <summary>
    /// Each row makes one icon, and its name becomes the file name. The painters share one
    /// signature: canvas, centre x, centre y and scale.
    /// </summary>
    private static readonly (string Name, uint Colour, Action<ArtCanvas, float, float, float> Picture)[] Modes =
    [
        ("randommode", 0x6A58B8, Dice),
        ("vosmode", 0x2E8F7A, SampleAtlas.VosPicture),
        ("bubblemode", 0xB0568C, SampleAtlas.BubblePicture),
        ("quellanmode", 0xB08A2E, SampleAtlas.ArrowPicture),
        ("trackmode", 0x3E77B0, SampleAtlas.TrackPicture),
    ];

    private static void ModeIcon(ArtCanvas c, uint colour, Action<ArtCanvas, float, float, float> picture)
    {
        var back = Rgba.Hex(colour);
        c.Fill((_, _) => -1, Rgba.Hex(0x1B1630));
        // The tile reaches from 4 to 92, and the gradient uses the same two values so that it runs
        // exactly from the tile's top to its bottom.
        c.Fill(Box(48, 48, 44, 44, 14), Vertical(back.Mix(Rgba.White, 0.2f), back, 4, 92));
        picture(c, 48, 48, 1.3f);
    }

    /// <summary>
    /// Every measure is multiplied by s, so the die keeps its proportions at both sizes in use, 1.3
    /// on the mode icon and 1.4 on the random song. The pips repeat the ground colour of those two
    /// rows, so they look like holes; change the three together.
    /// </summary>
    private static void Dice(ArtCanvas c, float cx, float cy, float s)
    {
        c.Fill(Box(cx, cy, 18 * s, 18 * s, 5 * s), Rgba.White);
        foreach (var (x, y) in new[] { (-9f, -9f), (9f, 9f), (0f, 0f), (9f, -9f), (-9f, 9f) })
        {
            c.Fill(Sdf.Circle(cx + (x * s), cy + (y * s), 3 * s), Rgba.Hex(0x6A58B8));
        }
    }

    /// <summary>
    /// The row's position fixes the icon's number, so a new row belongs at the end; inserting one
    /// earlier would shift the pictures of the heads after it.
    /// </summary>
    private static readonly (uint Back, uint Hair, bool Long)[] HeadColours =
    [
        (0x5AA9FF, 0x3A2A20, false),
        (0xFF7FB5, 0x6B3A22, true),
        (0x4FC3A1, 0xE0B040, false),
        (0x9A7BFF, 0x202020, true),
        (0xF2B326, 0xA0522D, false),
        (0xE0405A, 0xF0E0C0, true),
        (0x33B3E6, 0x8040A0, false),
        (0xB0568C, 0xD06020, true),
    ];

    /// <summary>A face on a coloured ground; each head icon has its own ground, hair colour and cut.</summary>
    private static void Head(ArtCanvas c, int index)
    {
        var (back, hairColour, longHair) = HeadColours[index];
        var ground = Rgba.Hex(back);
        var hair = Rgba.Hex(hairColour);
        c.Fill((_, _) => -1, Vertical(ground.Mix(Rgba.White, 0.25f), ground.Mix(Rgba.Hex(0x1B1630), 0.3f), 0, 128));
        // Long hair goes down before the shoulders and face, so it shows only around them. Drawn
        // later, it would cover the face.
        if (longHair)
        {
            c.Fill(Box(64, 74, 36, 44, 30), hair);
        }

        c.Fill(Box(64, 124, 40, 26, 20), ground.Mix(Rgba.Hex(0x1B1630), 0.5f));
        c.Fill(Sdf.Circle(64, 62, 30), Rgba.Hex(0xF4D2B8));
        // The box starts at y 56 and takes away the circle below it, leaving a cap of hair above
        // the eyes, which sit at y 64.
        c.Fill(Cut(Sdf.Circle(64, 54, 33), Box(64, 78, 40, 22)), hair);
        c.Fill(Sdf.Circle(53, 64, 3.5f), Rgba.Hex(0x2A2340)).Fill(Sdf.Circle(75, 64, 3.5f), Rgba.Hex(0x2A2340));
        // Cutting the ring above y 71 leaves only its lower arc, a smile.
        c.Fill(Cut(Ring(64, 70, 9, 3), Box(64, 64, 12, 7)), Rgba.Hex(0xC0505A));
    }

    /// <summary>
    /// The last value picks the case in SongIcon, with -1 standing for the die. A new motif needs
    /// its own case there, or it falls to the planet.
    /// </summary>
    private static readonly (string Name, uint Colour, int Motif)[] Songs =
    [
        ("random", 0x6A58B8, -1),
        ("song_starlight", 0x3E4FB0, 0),
        ("song_monsoon", 0x2E8F7A, 1),
        ("song_temple", 0xB08A2E, 2),
        ("song_harbour", 0x3E77B0, 3),
        ("song_neon", 0xB0568C, 4),
        ("song_golden", 0xC98A2E, 5),
        ("song_orbit", 0x4A3F7A, 6),
    ];

    /// <summary>A record with the song's own picture on its label: stars, rain, a temple, waves, neon, a sun, a planet.</summary>
    private static void SongIcon(ArtCanvas c, uint colour, int motif)
    {
        var back = Rgba.Hex(colour);
        c.Fill((_, _) => -1, Vertical(back.Mix(Rgba.White, 0.2f), back.Mix(Rgba.Hex(0x1B1630), 0.4f), 0, 96));
        var w = Rgba.White;
        switch (motif)
        {
            case -1:
                Dice(c, 48, 48, 1.4f);
                return;
            case 0:
                c.Fill(Star(30, 30, 14, 6), w).Fill(Star(64, 26, 9, 4), w).Fill(Star(60, 62, 16, 7), w).Fill(Star(28, 70, 7, 3), w);
                return;
            case 1:
                for (var i = 0; i < 9; i++)
                {
                    var x = 14 + (i * 9);
                    // The remainder scatters the drops in height while staying the same on every
                    // run: the first five start at y 16, 39, 62, 35 and 58. None starts below 65,
                    // so each 14-pixel streak stays on the canvas.
                    var y = 16 + ((i * 23) % 50);
                    c.Fill(Line(x, y, x - 4, y + 14, 3), w with { A = 0.85f });
                }

                return;
            case 2:
                c.Fill(Polygon((18, 40), (48, 16), (78, 40)), w).Fill(Box(48, 44, 26, 4), w);
                for (var i = 0; i < 4; i++)
                {
                    // The columns run from y 46 to 78, overlapping the beam above and the step
                    // below slightly so that no gap shows.
                    c.Fill(Box(28 + (i * 13.3f), 62, 3, 16), w);
                }

                c.Fill(Box(48, 80, 30, 3), w);
                return;
            case 3:
                c.Fill(Sdf.Circle(48, 40, 14), Rgba.Hex(0xFFD166));
                for (var i = 0; i < 3; i++)
                {
                    // The opposite cut to the smile on the heads: the box removes the ring from y
                    // 72 down, leaving three upper arcs side by side as waves.
                    c.Fill(Cut(Ring(30 + (i * 18), 72, 9, 3), Box(30 + (i * 18), 80, 10, 8)), w);
                }

                return;
            case 4:
                c.Fill(Outline(Box(48, 48, 28, 18, 8), 4), Rgba.Hex(0xFF9AE0));
                c.Fill(Line(30, 48, 66, 48, 4), Rgba.Hex(0x9AF0FF));
                return;
            case 5:
                c.Fill(Sdf.Circle(48, 48, 16), Rgba.Hex(0xFFE08A));
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    // Rays stand 45 degrees apart and run from radius 24 to 34, leaving a gap
                    // around the disc of radius 16.
                    c.Fill(Line(48 + (24 * MathF.Cos(a)), 48 + (24 * MathF.Sin(a)), 48 + (34 * MathF.Cos(a)), 48 + (34 * MathF.Sin(a)), 4), Rgba.Hex(0xFFE08A));
                }

                return;
            // Motif 6 lands here, as would any number without a case. The ring is drawn after the
            // planet, so it passes in front of it.
            default:
                c.Fill(Sdf.Circle(48, 48, 18), Rgba.Hex(0xC9C2E6));
                c.Fill(Outline(Box(48, 48, 36, 8, 8), 3), w);
                c.Fill(Sdf.Circle(78, 26, 5), w);
                return;
        }
    }
}
