/*
 * Tests how chat text becomes label text: sticker codes turn into blank placeholders with
 * positions, long lines wrap, the HUD cuts, and forbidden words are masked. Lay calls the sticker
 * layout directly, while the other tests go through the chat client's MergeContent, HudText and
 * CheckContentWarp. One label with fixed settings serves each test, because the measured widths
 * depend on its font size. The sticker and word tables are static and are cleared in Dispose.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// How a chat line is laid out for a label, with the fixed-width test font: 20-pixel text is 10 units a character,
/// so a line holds 33 characters (330 units) and the sticker placeholder is 20 units wide.
/// </summary>
public sealed class ChatCommonDefTests : IDisposable
{
    /// <summary>
    /// The two wide blanks that stand in for one sticker in the laid-out text.
    /// </summary>
    private const string Space = "\u3000\u3000";
    private readonly ClientScope _s = new();
    private readonly UiLabel _label;

    public ChatCommonDefTests()
    {
        // The sticker tables set the limits the cases below rely on: sticker 1 has numbers up to
        // 16 and sticker 2 up to 24.
        Config_t_sticker.Instance = Config_t_sticker.FromRows(new Item_t_sticker { f_ID = 1, f_MaxNum = 16 }, new Item_t_sticker { f_ID = 2, f_MaxNum = 24 });
        Config_t_sensitive.Instance = Config_t_sensitive.FromRows(new Item_t_sensitive { f_key = "idiot" });
        _label = new SceneObject("line").AddComponent<UiLabel>();
        _label.FontSize = 20;
        _label.Width = 600;
        _label.SupportMarkup = false;
        _label.Overflow = UiOverflow.ResizeHeight;
    }

    public void Dispose()
    {
        Config_t_sticker.Instance = null;
        Config_t_sensitive.Instance = null;
        _s.Dispose();
    }

    private (string Text, List<StickerInfo> Stickers) Lay(string text)
    {
        var stickers = new List<StickerInfo>();
        var sb = new System.Text.StringBuilder();
        ChatCommonDef.CalcStickerSize(_label, text, ref stickers, ref sb);
        return (sb.ToString(), stickers);
    }

    [Theory]
    [InlineData("#12#", "\u3000\u3000", "1.2")]
    [InlineData("#105#", "\u3000\u3000", "1.5")]
    [InlineData("hi #224# there", "hi \u3000\u3000 there", "2.24")]
    [InlineData("#10#", "#10#", "")]
    [InlineData("#1#", "#1#", "")]
    [InlineData("#92#", "#92#", "")]
    [InlineData("#117#", "#117#", "")]
    [InlineData("#1x#", "#1x#", "")]
    [InlineData("# #12#", "# \u3000\u3000", "1.2")]
    [InlineData("\u0001\u0002", "\u0001\u0002", "")]
    public void Only_a_valid_sticker_code_becomes_a_placeholder(string text, string shown, string stickers)
    {
        // The first digit is the sticker and the rest its number, so "#105#" is number 5 of
        // sticker 1. Number 0, a missing number, the unknown sticker 9 and 17 of 16 all leave the
        // text as typed.
        var (laid, found) = Lay(text);
        Assert.Equal(shown, laid);
        Assert.Equal(stickers, string.Join(" ", found.Select(s => $"{s.id}.{s.num}")));
    }

    [Fact]
    public void Text_wraps_at_330_units_and_a_sticker_still_fits_up_to_400()
    {
        // Forty letters of 10 units need 400, so the line breaks after 33 letters, at 330, and 7
        // go to the next line.
        var (wrapped, _) = Lay(new string('a', 40));
        Assert.Equal(new string('a', 33) + "\n" + new string('a', 7), wrapped);

        // After 33 characters (x = 330) three stickers fit (350, 370, 390); the fourth would reach 410.
        var (laid, stickers) = Lay(new string('a', 33) + "#11##12##13##14#");
        Assert.Equal(new string('a', 33) + Space + Space + Space + "\n" + Space, laid);
        // Each sticker sits a third of the 20-unit placeholder in from where that placeholder
        // starts; the fourth begins a new line, so its start is 0.
        Assert.Equal([330 + (20f / 3), 350 + (20f / 3), 370 + (20f / 3), 20f / 3], stickers.Select(s => s.pos.X));
        // Positions go down by 20 for each line, so the wrapped sticker is at -40.
        Assert.Equal([-20f, -20f, -20f, -40f], stickers.Select(s => s.pos.Y));
        Assert.Equal("#14#", stickers[3].name);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(35, 35)]
    [InlineData(36, 34)]
    [InlineData(40, 34)]
    public void The_hud_shows_a_line_up_to_35_characters_else_its_first_34(int length, int shown)
    {
        var content = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));
        var info = new ChatInfo { Channel = EChatChannel.World, Content = content };
        // The last argument asks for the HUD form, which is cut; false gives the chat window's
        // whole line.
        var text = _s.Hub.CChat.MergeContent(info, _label, out var stickers, true);

        // The line breaks are taken out because the text may also have wrapped, and this case is
        // only about the cut. No sender name is set, so the text begins with the bare colon.
        Assert.Equal(": " + content[..shown], text.Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(text, _label.Text);
        Assert.Empty(stickers);
        // The chat window still has the whole line.
        Assert.Equal(content, info.Content);
    }

    [Fact]
    public void The_hud_cut_never_splits_a_character()
    {
        // The emoji takes two chars, at 33 and 34. A cut after 34 chars would keep only its first
        // half, so the whole emoji is dropped and 33 letters remain.
        var content = new string('a', 33) + "\U0001F600" + new string('b', 10);
        Assert.Equal(new string('a', 33), ClientChat.HudText(content));
    }

    [Theory]
    [InlineData(EChatChannel.World, "you *****!")]
    [InlineData(EChatChannel.Current, "you *****!")]
    [InlineData(EChatChannel.System, "you IDIOT!")]
    [InlineData(EChatChannel.Admin, "you IDIOT!")]
    public void Players_lines_are_masked_and_keep_the_mask_system_lines_are_not(EChatChannel channel, string stored)
    {
        var info = new ChatInfo { Channel = channel, Content = "you IDIOT!" };
        var text = _s.Hub.CChat.MergeContent(info, _label, out _, false);
        // Matching ignores case, as the table holds "idiot", and each letter becomes one star. The
        // masked text is also written back to the info.
        Assert.Equal(stored, text);
        Assert.Equal(stored, info.Content);
    }

    [Fact]
    public void A_voice_line_lays_out_as_nothing()
    {
        // The content holds a valid sticker code, so an empty result shows that the voice flag
        // wins over the text.
        var info = new ChatInfo { Channel = EChatChannel.World, Content = "#12# spoken", IsVoice = true };
        Assert.Equal("", _s.Hub.CChat.MergeContent(info, _label, out var stickers, true));
        Assert.Empty(stickers);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("x", "x")]
    [InlineData("ab", "ab\n")]
    [InlineData("ab\n", "ab\n")]
    public void A_line_is_ended_once(string before, string after)
    {
        var sb = new System.Text.StringBuilder(before);
        // Text of fewer than two characters is left alone, and a line that already ends in a break
        // gets no second one.
        ChatCommonDef.EndLineSingle(ref sb);
        Assert.Equal(after, sb.ToString());
    }

    // Forty letters with a mark put in at one place ('-' none): where CheckContentWarp breaks the input line.
    [Theory]
    [InlineData(30, -1, '-', -1)]
    [InlineData(40, -1, '-', -1)]
    [InlineData(40, 30, '.', 31)]
    [InlineData(40, 31, ',', 30)]
    [InlineData(40, 32, '!', 30)]
    [InlineData(40, 29, '?', 30)]
    [InlineData(32, 30, '.', 31)]
    [InlineData(31, 29, ',', -1)]
    public void A_long_input_line_breaks_near_a_punctuation_mark_about_every_thirty_one_characters(int length, int mark, char what, int breakAt)
    {
        var chat = _s.Hub.CChat;
        var text = new string('a', length);
        if (mark >= 0)
        {
            // The mark replaces a letter, so the length stays as given.
            text = text[..mark] + what + text[(mark + 1)..];
        }

        // CheckContentWarp edits the chat's own builder in place, so it must be cleared of earlier
        // text first.
        chat.SB.Clear().Append(text);
        chat.CheckContentWarp();

        // Without a mark even 40 letters stay whole. A mark at 29 or 30 ends the first line,
        // giving breaks at 30 and 31, while one at 31 or 32 moves with the letters before it to
        // the next line, giving a break at 30.
        Assert.Equal(breakAt < 0 ? text : text[..breakAt] + "\n" + text[breakAt..], chat.SB.ToString());
    }

    [Fact]
    public void A_line_the_window_shows_again_keeps_its_layout_until_its_text_or_label_changes()
    {
        var chat = _s.Hub.CChat;
        var info = new ChatInfo { Channel = EChatChannel.World, Content = "see #12# you" };
        var first = chat.MergeContent(info, _label, out var stickers, false);
        // Compared by reference, since an equal string would also come from laying the line out
        // again.
        Assert.Same(first, chat.MergeContent(info, _label, out var again, false));
        Assert.Same(stickers, again);

        // Font size changes the measured widths, so the stored layout no longer holds and a new
        // string must be built.
        _label.FontSize = 30;
        Assert.NotSame(first, chat.MergeContent(info, _label, out _, false));
        info.Content = "another text";
        Assert.Equal("another text", chat.MergeContent(info, _label, out var none, false));
        Assert.Empty(none);
    }
}
