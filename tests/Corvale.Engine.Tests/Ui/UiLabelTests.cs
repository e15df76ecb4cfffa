/*
 * Checks how label text becomes styled spans, wrapped lines, glyph boxes and text draw items, and
 * how localisation and colour parsing feed into that. The markup tests call UiMarkup directly. The
 * layout tests set a label's properties and read its lines, size or glyphs back without a frame,
 * while the drawing tests step a UiScene and pick out its text items. The sizes rest on characters
 * that are 10 px wide and 20 px high at size 20. Localization is static, so the tests that load a
 * table clear the load function in a finally block.
 */
using System.Text;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiLabelTests
{
    private static readonly Color Red = Color.FromBytes(255, 0, 0);

    /// <summary>
    /// A colour of "-" means that the span has none of its own, and the last digit is 1 for bold.
    /// Colours nest: in "[ff0000]a[00ff00]b[-]c[-]d" the first "[-]" returns to red for c and the
    /// second to no colour for d. Popping with nothing open has no effect, and brackets that are
    /// not a valid tag are printed as they stand.
    /// </summary>
    public static TheoryData<string, string, string> MarkupCases => new()
    {
        // text, printed, spans as "text:colour:bold|..."
        { "[ff0000]red[-] plain", "red plain", "red:FF0000:0| plain:-:0" },
        { "[ff0000]a[00ff00]b[-]c[-]d", "abcd", "a:FF0000:0|b:00FF00:0|c:FF0000:0|d:-:0" },
        { "x[b]bold[/b]y", "xboldy", "x:-:0|bold:-:1|y:-:0" },
        { "[-]pop on empty", "pop on empty", "pop on empty:-:0" },
        { "[xyz] and [12345g] stay", "[xyz] and [12345g] stay", "[xyz] and [12345g] stay:-:0" },
        { "open [ff00", "open [ff00", "open [ff00:-:0" },
        { "[FF000080]half[-]", "half", "half:FF0000:0" },
        { "[00ff00]" + UiMarkup.Escape("[FF0000]GM[-] [b]x") + "[-]", "[FF0000]GM[-] [b]x", "[FF0000]GM[-] [b]x:00FF00:0" },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void MarkupSplitsIntoStyledSpans(string text, string printed, string spans)
    {
        var sb = new StringBuilder();
        var list = new List<UiTextSpan>();
        UiMarkup.Parse(text, sb, list);

        Assert.Equal(printed, sb.ToString());
        // Start and Length count in the printed text, not in the source, so the spans are cut from
        // the builder that Parse filled.
        var described = string.Join("|", list.Select(s =>
            $"{sb.ToString(s.Start, s.Length)}:{(s.Color is { } c ? Hex(c) : "-")}:{(s.Bold ? 1 : 0)}"));
        Assert.Equal(spans, described);
    }

    /// <summary>
    /// Escaping and then stripping must give back the input, also where it holds tags, brackets
    /// that look half escaped or a lone bracket at the end.
    /// </summary>
    [Theory]
    [InlineData("[FF0000]GM[-]")]
    [InlineData("[b]x[/b] [[] [")]
    [InlineData("plain")]
    public void AnEscapedTextPrintsAsItStands(string text) => Assert.Equal(text, UiMarkup.Strip(UiMarkup.Escape(text)));

    [Fact]
    public void StripRemovesOnlyMarkup() =>
        Assert.Equal("Lv.3 [x] ok", UiMarkup.Strip("[505050]Lv.3[-] [x] [b]ok[/b]"));

    [Fact]
    public void LabelDrawsEachColourRunAndBoldTwice()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Width = 400;
        label.Height = 40;
        label.Color = Color.White.WithAlpha(0.5f);
        label.Text = "[ff0000]Hi[-] [b]you[/b]";
        ui.Step();

        var texts = ui.Items().Where(i => i.Kind == DrawKind.Text).ToList();
        // Each span becomes its own item, even the single space, and the bold word appears twice.
        Assert.Equal(["Hi", " ", "you", "you"], texts.Select(t => t.Text));
        // The tag supplies the red and the label the alpha of 0.5, so fading a label also fades
        // its coloured words.
        Assert.Equal(Red.WithAlpha(0.5f), texts[0].Color);
        Assert.Equal(Color.White.WithAlpha(0.5f), texts[1].Color);
        Assert.True(texts[3].Rect.X > texts[2].Rect.X, "the bold copy sits one pixel to the right");
    }

    [Theory]
    [InlineData("1234", new[] { "1234" }, true)]
    [InlineData("[xyz] stays", new[] { "[xyz] stays" }, true)]
    [InlineData("[ff0000]red[-]", new[] { "red" }, false)]
    [InlineData("one\ntwo", new[] { "one", "two" }, false)]
    public void A_one_line_text_is_drawn_as_the_string_it_was_given(string text, string[] drawn, bool same)
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Width = 400;
        label.Height = 80;
        label.Overflow = UiOverflow.ResizeHeight;
        label.Text = text;
        ui.Step();

        var texts = ui.Items().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text).ToList();
        Assert.Equal(drawn, texts);
        // Compares references and not contents: when no tag is removed and the text stays on one
        // line, the given string itself must be drawn and no copy made. "[xyz]" is no tag, so that
        // row counts as unchanged.
        Assert.Equal(same, ReferenceEquals(text, texts[0]));
    }

    /// <summary>
    /// Checks that the line strings cut from a text are kept beyond the label that first needed
    /// them.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo three", true)]
    [InlineData("[ff0000]red[-] and plain", true)]
    [InlineData("[ff0000]red[-] and plain", false)]
    public void A_text_laid_out_again_by_any_label_draws_the_line_strings_made_the_first_time(string text, bool markup)
    {
        using var ui = new UiScene();
        var first = ui.Add("first").AddComponent<UiLabel>();
        var second = ui.Add("second").AddComponent<UiLabel>();
        foreach (var label in new[] { first, second })
        {
            (label.Width, label.Height, label.SupportMarkup, label.Overflow) = (400, 80, markup, UiOverflow.ResizeHeight);
        }

        first.Text = text;
        ui.Step();
        var made = ui.Items().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text).ToList();

        // The first label lets go of the text before the second takes it, so the strings can only
        // be shared if they outlive their use. Its new text is filtered out of the second result
        // below.
        first.Text = "something else";
        second.Text = text;
        ui.Step();
        var again = ui.Items().Where(i => i.Kind == DrawKind.Text && i.Text != "something else").Select(i => i.Text).ToList();

        Assert.Equal(made, again);
        // Equal contents are not enough here: each line must be the same string object as before.
        Assert.All(made.Zip(again), p => Assert.Same(p.First, p.Second));
    }

    [Fact]
    public void MarkupOffPrintsPlayerTextLiterally()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Width = 400;
        label.SupportMarkup = false;
        label.Text = "[ff0000]fake system[-] [b]";
        ui.Step();

        // The whole source comes out as one item in the label's own colour, so a player cannot
        // colour a text to look like a system message.
        var text = Assert.Single(ui.Items(), i => i.Kind == DrawKind.Text);
        Assert.Equal("[ff0000]fake system[-] [b]", text.Text);
        Assert.Equal(Color.White, text.Color);
    }

    // Every character is 10 px wide at size 20 (advance 0.5).
    [Theory]
    [InlineData("hello world foo", 100, "hello|world foo")]
    [InlineData("abcdefghijklmno", 100, "abcdefghij|klmno")]
    [InlineData("one\ntwo three", 100, "one|two three")]
    [InlineData("舞蹈房间欢迎你来一起跳舞吧", 60, "舞蹈房间欢迎|你来一起跳舞|吧")]
    [InlineData("aaaa bbbb cccc", 90, "aaaa bbbb|cccc")]
    [InlineData("fits", 100, "fits")]
    public void BreaksLinesAtTheWidth(string text, int width, string expected)
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Overflow = UiOverflow.ResizeHeight;
        label.Width = width;
        label.Text = text;

        var lines = Enumerable.Range(0, label.LineCount).Select(label.GetLine);
        // At 100 px ten characters fit. "hello world" has eleven, so the line breaks at the space,
        // which is dropped, and "world foo" fits with nine. A word with no space is cut after the
        // tenth character, and the Chinese text after six at 60 px.
        Assert.Equal(expected, string.Join("|", lines));
        Assert.Equal(20 * label.LineCount, label.Height);
    }

    [Fact]
    public void ShrinkLowersTheSizeUntilTheTextFits()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        // At size 20 the text would need 200 px, twice the width, and a second line would not fit
        // the height either.
        label.Overflow = UiOverflow.ShrinkContent;
        label.Width = 100;
        label.Height = 20;
        label.Text = "twenty characters!!!";

        // 20 characters must fit 100 px on one 20 px line: size 10 (5 px each).
        Assert.Equal(10, label.FinalFontSize);
        Assert.Equal(1, label.LineCount);
    }

    [Fact]
    public void ClampDropsLinesThatDoNotFitAndResizeFreelyGrows()
    {
        using var ui = new UiScene();
        var clamp = ui.Add("c").AddComponent<UiLabel>();
        clamp.Overflow = UiOverflow.ClampContent;
        clamp.Width = 50;
        clamp.Height = 45;
        clamp.Text = "aaaa bbbb cccc dddd";
        // Five characters fit the width, so the text makes four lines of 20 px. Two take 40 of the
        // 45 px and a third would need 60, so the rest is dropped and the font size stays.
        Assert.Equal(2, clamp.LineCount);
        Assert.Equal(20, clamp.FinalFontSize);

        var free = ui.Add("f").AddComponent<UiLabel>();
        free.Overflow = UiOverflow.ResizeFreely;
        free.Width = 10;
        free.Text = "no wrap here";
        Assert.Equal(1, free.LineCount);
        // The width of 10 set above does not wrap the text: twelve characters of 10 px set the new
        // width.
        Assert.Equal(120, free.Width);
        Assert.Equal(20, free.Height);
    }

    [Fact]
    public void GlyphsMapToSourceIndicesPastMarkup()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Alignment = UiTextAlign.Left;
        label.VerticalAlignment = UiTextVAlign.Top;
        // Puts the origin at the top left corner, so x grows from 0 and y runs downwards into
        // negative values.
        label.Pivot = new System.Numerics.Vector2(0, 1);
        label.Width = 200;
        label.Height = 20;
        label.Text = "[ff0000]ab[-]c";
        var glyphs = new List<UiGlyph>();
        label.GetGlyphs(glyphs);

        // The opening tag takes source places 0 to 7, so a and b are 8 and 9. "[-]" takes 10 to
        // 12, which leaves 13 for c.
        Assert.Equal([8, 9, 13], glyphs.Select(g => g.SourceIndex));
        Assert.Equal(new System.Numerics.Vector2(20, 0), glyphs[2].TopLeft);
        Assert.Equal(new System.Numerics.Vector2(30, -20), glyphs[2].BottomRight);
    }

    [Fact]
    public void GlyphCornersPairUpPerPrintedCharacterAcrossWrappedLinesAndThePivot()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Alignment = UiTextAlign.Left;
        label.VerticalAlignment = UiTextVAlign.Top;
        label.Overflow = UiOverflow.ClampContent;
        label.Width = 50;
        label.Height = 40;
        label.Text = "[ff0000]abc[-] de";
        // Both lists start with a stray entry, so the exact counts below also show that the call
        // clears what it is given.
        var corners = new List<System.Numerics.Vector2> { new(9, 9) };
        var indices = new List<int> { 99 };
        label.GetGlyphCorners(corners, indices);

        // The centred pivot puts the rectangle at (-25, -20)..(25, 20); the space at the break has no box.
        Assert.Equal([8, 9, 10, 15, 16], indices);
        // Glyph n has its top left corner at 2n and its bottom right at 2n + 1. The text wraps
        // into "abc" and "de", so entry 6 is the top left of d, at the start of the second line.
        Assert.Equal(2 * indices.Count, corners.Count);
        Assert.Equal(new System.Numerics.Vector2(-25, 20), corners[0]);
        Assert.Equal(new System.Numerics.Vector2(-15, 0), corners[1]);
        Assert.Equal(new System.Numerics.Vector2(-5, 20), corners[4]);
        Assert.Equal(new System.Numerics.Vector2(-25, 0), corners[6]);
        Assert.Equal(new System.Numerics.Vector2(-5, -20), corners[9]);

        // Lines cut by the height have no corners.
        label.Height = 20;
        // Only one 20 px line fits now, so d and e vanish from both lists and three glyphs leave
        // six corners.
        label.GetGlyphCorners(corners, indices);
        Assert.Equal([8, 9, 10], indices);
        Assert.Equal(6, corners.Count);
    }

    [Fact]
    public void LocalizedLabelFollowsTheLanguage()
    {
        using var ui = new UiScene();
        // The table's header names the languages, and each row holds a key followed by its text in
        // each of them.
        Localization.LoadFunction = _ => Encoding.UTF8.GetBytes("KEY,Chinese,English\nhello,你好,Hello\n");
        try
        {
            var obj = ui.Add("l");
            var label = obj.AddComponent<UiLabel>();
            obj.AddComponent<UiLocalizedLabel>().Key = "hello";
            Localization.Language = "Chinese";
            Assert.Equal("你好", label.Text);

            Localization.Language = "English";
            Assert.Equal("Hello", label.Text);

            // A label switched off misses the change and takes it as it is shown again; switching makes nothing.
            obj.SetActive(false);
            Localization.Language = "Chinese";
            Assert.Equal("Hello", label.Text);
            obj.SetActive(true);
            Assert.Equal("你好", label.Text);
            // The object has already been switched off and on once, so only the repeated rounds
            // are measured. The counter covers this thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                obj.SetActive(false);
                obj.SetActive(true);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // The load function is static and would otherwise still serve this table to later
            // tests.
            Localization.LoadFunction = null;
        }
    }

    [Fact]
    public void A_localised_label_switched_off_and_on_allocates_nothing_and_a_copy_or_a_hidden_one_follows_the_language()
    {
        using var ui = new UiScene();
        Localization.LoadFunction = _ => Encoding.UTF8.GetBytes("KEY,Chinese,English\nhello,你好,Hello\n");
        try
        {
            Localization.Language = "Chinese";
            var obj = ui.Add("l");
            var label = obj.AddComponent<UiLabel>();
            obj.AddComponent<UiLocalizedLabel>().Key = "hello";
            // The copy takes over the key and has to follow the language by itself, whatever
            // happens to the object it was made from.
            var copy = SceneObject.Instantiate(obj, obj.Transform.Parent!);
            obj.SetActive(false);
            obj.SetActive(true);

            // One round has gone before, so costs that arise only the first time stay out of the
            // measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            obj.SetActive(false);
            obj.SetActive(true);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            obj.SetActive(false);
            Localization.Language = "English";
            // The copy is still shown and changes at once. The hidden original catches up only
            // when it is switched on again.
            Assert.Equal("Hello", copy.GetComponent<UiLabel>()!.Text);
            obj.SetActive(true);
            Assert.Equal("Hello", label.Text);

            SceneObject.Destroy(obj);
            Localization.Language = "Chinese";
            // Destroying the original must not cut the copy off from later language changes.
            Assert.Equal("你好", copy.GetComponent<UiLabel>()!.Text);
        }
        finally
        {
            Localization.LoadFunction = null;
        }
    }

    /// <summary>
    /// Writes a colour as six hex digits, rounding each channel to a byte. Alpha is left out, so
    /// "[FF000080]" is checked here only for its red.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    [Fact]
    public void CharacterSpacingWidensLinesAndAdvances()
    {
        using var ui = new UiScene();
        var label = ui.Add("l").AddComponent<UiLabel>();
        label.Overflow = UiOverflow.ResizeFreely;
        label.SpacingX = 2;
        label.Text = "abcd";
        // Spacing counts after each character, the last one included: four times 10 + 2 gives 48.
        Assert.Equal(48, label.Width);
        Assert.Equal(12f, label.GetGlyphAdvance('b', 'a'));
    }

    /// <summary>
    /// Six digits give full alpha and eight carry their own, where hex 80 is 128 / 255, or 0.50196.
    /// Names may be capitalised. A text that fails to parse must still leave white in the out
    /// value, so the channels are checked in those rows too.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", true, 1f, 0.50196f, 0f, 1f)]
    [InlineData("#00000080", true, 0f, 0f, 0f, 0.50196f)]
    [InlineData("Red", true, 1f, 0f, 0f, 1f)]
    [InlineData("#GG0000", false, 1f, 1f, 1f, 1f)]
    [InlineData("purple-ish", false, 1f, 1f, 1f, 1f)]
    [InlineData("", false, 1f, 1f, 1f, 1f)]
    public void HtmlColoursParseOrLeaveWhite(string text, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, UiColors.TryParseHtml(text, out var c));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }
}
