/*
 * Checks that the committed pictures match what the drawing code makes now, and that the names
 * used by layouts, windows and tables are found in the sprite atlas. The tests are independent and
 * only read: they draw pictures in memory or load files from the repository's content folder, then
 * compare pixels or look names up. The atlas is reached through its JSON, which gives each sprite
 * a name and a cell, and its PNG, which holds the pixels. Changing a drawing without redrawing the
 * content folder makes the comparisons fail.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvale.Content.Art;
using Corvale.TestSupport;
using StbImageSharp;

namespace Corvale.Tools.Tests.Content.Art;

/// <summary>
/// The content folder holds the pictures the builder draws (run "Corvale.Content --draw-art content" after a
/// change), every sprite a layout names is in the atlas, and the pictures that tell things apart have cells of
/// their own.
/// </summary>
public sealed partial class SampleImagesTests
{
    private static string Content(params string[] parts) => RepositoryRoot.Combine(["content", .. parts]);

    /// <summary>
    /// Decodes to four bytes a pixel, so files are compared by their pixels and a PNG packed in
    /// another way still passes.
    /// </summary>
    private static byte[] Pixels(string file) =>
        ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha).Data;

    [Fact]
    public void The_committed_atlas_is_the_drawn_one()
    {
        var (rgba, _, _, json) = SampleAtlas.Draw();
        // The sprite list is compared as exact text, so spacing, line ends and the order of the
        // sprites count too, not just the cells.
        Assert.Equal(json, File.ReadAllText(Content("ui", SampleAtlas.Name + ".json")));
        Assert.True(rgba.AsSpan().SequenceEqual(Pixels(Content("ui", SampleAtlas.Name + ".png"))), "the atlas picture differs from the drawn one");
    }

    /// <summary>A head frame is drawn over the head picture it surrounds: its middle must stay clear.</summary>
    [Fact]
    public void A_head_frame_is_a_border_with_a_clear_middle()
    {
        var committed = ImageResult.FromMemory(File.ReadAllBytes(Content("images", "itemicon", "head_frame_default.png")), ColorComponents.RedGreenBlueAlpha);
        var item = ItemIcons.Frame(Rgba.Hex(0xFFC83C));
        foreach (var (rgba, size) in ((byte[], int)[])[(committed.Data, committed.Width), (item, ItemIcons.Size)])
        {
            // Alpha is the fourth byte of a pixel. The width serves as the size in both
            // directions, so the frame has to be square.
            byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
            Assert.Equal(0, Alpha(size / 2, size / 2));
            // A fifth of the way in must already be clear, which limits the border's thickness: in
            // a frame 100 pixels wide, column 20 has alpha 0 while row 3 and column 96 are solid.
            Assert.Equal(0, Alpha(size / 5, size / 2));
            Assert.Equal(255, Alpha(size / 2, 3));
            Assert.Equal(255, Alpha(size - 4, size / 2));
        }
    }

    [Fact]
    public void The_committed_images_are_the_drawn_ones()
    {
        // Goes from the drawn pictures to the files: a drawn one with no file fails on reading,
        // while an extra file in the folder is not looked at.
        foreach (var (path, _, _, rgba) in SampleImages.All())
        {
            Assert.True(rgba.AsSpan().SequenceEqual(Pixels(Content(path))), $"{path} differs from the drawn picture");
        }
    }

    [Fact]
    public void Every_sprite_a_layout_names_is_in_the_atlas_and_only_plain_cells_share_one()
    {
        var cells = Cells(SampleAtlas.Name);
        foreach (var file in Directory.GetFiles(Content("layouts"), "*.json", SearchOption.AllDirectories))
        {
            foreach (Match m in SpriteField().Matches(File.ReadAllText(file)))
            {
                // A sprite is looked up in the atlas its entry names, the shared one when it names none.
                var atlas = m.Groups[1].Success ? m.Groups[1].Value : SampleAtlas.Name;
                var sprites = atlas == SampleAtlas.Name ? cells : Cells(atlas);
                Assert.True(sprites.ContainsKey(m.Groups[2].Value), $"{Path.GetFileName(file)} names the sprite {m.Groups[2].Value}, which the atlas {atlas} lacks");
            }
        }

        // Two names share a cell when the top left corners are equal. Each of them has to be an
        // alias or the target of one, so a new sprite put on another's cell by mistake fails here.
        var shared = cells.GroupBy(c => c.Value).Where(g => g.Count() > 1).SelectMany(g => g.Select(c => c.Key)).ToHashSet();
        Assert.All(shared, name => Assert.True(SampleAtlas.Aliases.ContainsKey(name) || SampleAtlas.Aliases.Values.Contains(name), $"{name} shares a cell"));
    }

    [Theory]
    [InlineData(Corvale.Game.Screens.Social.UI_Cell_Mail.ReadSprite)]
    [InlineData(Corvale.Game.Screens.Social.UI_Cell_Mail.UnreadSprite)]
    [InlineData(Corvale.Game.Screens.Social.UI_PopFriendUnit.SexPrefix + "0")]
    [InlineData(Corvale.Game.Screens.Social.UI_PopFriendUnit.SexPrefix + "1")]
    public void A_sprite_a_window_sets_by_name_is_in_the_atlas(string sprite) =>
        Assert.True(Cells(SampleAtlas.Name).ContainsKey(sprite), $"the atlas lacks {sprite}");

    /// <summary>A sprite that tells a state, a rank or a step apart is a picture of its own, shared with no other name.</summary>
    [Theory]
    [InlineData("arrow_11", "arrow_14", "arrow_21", "arrow_24", "arrow_31", "arrow_34")]
    [InlineData("dance/Bf_1", "dance/Bf_2", "dance/Bf_3", "dance/Bf_4")]
    [InlineData("dance/text_1", "dance/text_2", "dance/text_3", "dance/text_4")]
    [InlineData("btnNext", "btn_create", "button")]
    [InlineData("icon_m2", "icon_w2")]
    public void Sprites_that_tell_things_apart_each_have_a_cell_of_their_own(params string[] sprites)
    {
        var cells = Cells(SampleAtlas.Name);
        // Presence comes first, so a missing sprite fails with its name rather than as a key
        // lookup error in the lines below.
        Assert.All(sprites, s => Assert.True(cells.ContainsKey(s), $"the atlas lacks {s}"));
        Assert.Equal(sprites.Length, sprites.Select(s => cells[s]).Distinct().Count());
        // The count above only keeps the listed names apart from each other; this also rules out
        // an unlisted name on the same cell.
        Assert.All(sprites, s => Assert.Single(cells, c => c.Value.Equals(cells[s])));
    }

    /// <summary>A server's tag carries a white mark in its middle, not just a coloured plate.</summary>
    [Theory]
    [InlineData("tag_hot")]
    [InlineData("tag_new")]
    [InlineData("tag_reco")]
    public void A_server_tag_shows_a_mark(string sprite)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Content("ui", SampleAtlas.Name + ".json")));
        var cell = doc.RootElement.GetProperty("sprites").EnumerateArray().Single(s => s.GetProperty("name").GetString() == sprite);
        var (x, y, w, h) = (cell.GetProperty("x").GetInt32(), cell.GetProperty("y").GetInt32(), cell.GetProperty("w").GetInt32(), cell.GetProperty("h").GetInt32());
        var atlas = ImageResult.FromMemory(File.ReadAllBytes(Content("ui", SampleAtlas.Name + ".png")), ColorComponents.RedGreenBlueAlpha);
        var white = 0;
        // Only the middle half of the cell is read, so a light rim does not count: a cell 40 high
        // at y 100 is read from row 110 to row 129.
        for (var row = y + (h / 4); row < y + (3 * h / 4); row++)
        {
            for (var col = x + (w / 4); col < x + (3 * w / 4); col++)
            {
                var at = ((row * atlas.Width) + col) * 4;
                // A pixel is white only when red, green and blue are each above 230, which a
                // strongly coloured plate does not reach in its weaker channels.
                white += atlas.Data[at] > 230 && atlas.Data[at + 1] > 230 && atlas.Data[at + 2] > 230 ? 1 : 0;
            }
        }

        Assert.True(white > 10, $"{sprite} has no mark in its middle");
    }

    [Fact]
    public void Every_picture_the_hud_and_mode_help_tables_name_is_in_the_atlas()
    {
        // Kept as raw text: searching for a name together with its quotes matches whole names, so
        // icon_1 is not found inside icon_10.
        var names = File.ReadAllText(Content("ui", SampleAtlas.Name + ".json"));
        using var hud = JsonDocument.Parse(File.ReadAllText(Content("tables", "t_hud_config.json")));
        foreach (var row in hud.RootElement.EnumerateArray())
        {
            var icon = row.GetProperty("f_Icon").GetString()!;
            var circle = row.GetProperty("f_MenuType").GetInt32() == 5;
            // A row of menu type 5 needs two pictures, the icon's name with _1 and with _0; for
            // other types the bare name is the picture.
            foreach (var name in circle ? [icon + "_1", icon + "_0"] : new[] { icon })
            {
                Assert.Contains($"\"{name}\"", names, StringComparison.Ordinal);
            }
        }

        using var help = JsonDocument.Parse(File.ReadAllText(Content("tables", "t_mode_help.json")));
        // One field can name several pictures split by a bar, so "a|b" gives two lookups.
        foreach (var picture in help.RootElement.EnumerateArray().SelectMany(r => r.GetProperty("f_Thepicture").GetString()!.Split('|')))
        {
            Assert.Contains($"\"{picture}\"", names, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A price shows its currency's mark and a prize its item's icon: each mark and each icon has a colour of its own,
    /// and a currency's icon wears the colour of its mark, so a wheel prize reads as the count it adds to.
    /// </summary>
    [Fact]
    public void Each_currency_mark_and_icon_reads_apart_and_an_icon_wears_its_mark_s_colour()
    {
        (string Mark, uint Item)[] currencies = [("currency_gold", 1), ("currency_pt", 2), ("currency_gem", 3), ("currency_star_lucky_stone", 12), ("currency_lucky_stone", 13)];
        // Marks are drawn afresh from their sprite definitions, not cut from the committed atlas.
        // This list and the icons keep the order of the currencies, so index i means the same
        // currency in each.
        var marks = currencies.Select(c =>
        {
            var sprite = SampleAtlas.Sprites.Single(s => s.Name == c.Mark);
            var canvas = new ArtCanvas(sprite.Width, sprite.Height);
            sprite.Draw(canvas);
            return Mean(canvas.ToRgba());
        }).ToList();
        var icons = currencies.Select(c => Mean(Corvale.Content.ContentBuilder.OtherIcon(c.Item, c.Item <= 3 ? 4 : 5))).ToList();

        for (var i = 0; i < currencies.Length; i++)
        {
            Assert.True(Distance(marks[i], icons[i]) < 60, $"{currencies[i].Mark} and the icon of item {currencies[i].Item} differ in colour");
            // The limit of 60 works in both directions: a mark and its own icon must be nearer,
            // two different currencies farther. Starting after i compares each of the ten pairs
            // once.
            for (var j = i + 1; j < currencies.Length; j++)
            {
                Assert.True(Distance(marks[i], marks[j]) > 60, $"{currencies[i].Mark} looks like {currencies[j].Mark}");
                Assert.True(Distance(icons[i], icons[j]) > 60, $"the icons of items {currencies[i].Item} and {currencies[j].Item} look alike");
            }
        }
    }

    // The mean colour of the opaque pixels that are not the icon's backing.
    private static (double R, double G, double B) Mean(byte[] rgba)
    {
        var (r, g, b, n) = (0d, 0d, 0d, 0);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Only alpha 255 counts, which leaves out softened edges, and the backing is dropped
            // by its exact colour. If no pixel is left the mean is NaN, comparisons with 60 are
            // false, and the test fails instead of passing on an empty picture.
            if (rgba[i + 3] == 255 && (rgba[i], rgba[i + 1], rgba[i + 2]) != (0x3A, 0x33, 0x56))
            {
                (r, g, b, n) = (r + rgba[i], g + rgba[i + 1], b + rgba[i + 2], n + 1);
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Sums the differences of the three channels, from 0 to 765: (200, 100, 50) and (180, 110, 80)
    /// are 20 + 10 + 30 = 60 apart, neither near nor far enough for the test above.
    /// </summary>
    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Maps each sprite's name to the top left corner of its cell; a name listed twice in the atlas
    /// throws here.
    /// </summary>
    private static Dictionary<string, (int, int)> Cells(string atlas)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Content("ui", atlas + ".json")));
        return doc.RootElement.GetProperty("sprites").EnumerateArray()
            .ToDictionary(s => s.GetProperty("name").GetString()!, s => (s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32()));
    }

    /// <summary>
    /// Group 1 is the atlas and group 2 the sprite. The atlas is caught only when it stands right
    /// before the sprite field, and the pattern expects exactly one space after each colon. An
    /// empty sprite name is not matched.
    /// </summary>
    [GeneratedRegex("(?:\"atlas\": \"([^\"]+)\",\\s*)?\"sprite\": \"([^\"]+)\"")]
    private static partial Regex SpriteField();
}
