using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class ParsingMsgCodeTests : IDisposable
{
    public ParsingMsgCodeTests()
    {
        TableFixtures.ClearTables();
        // Text 2001 takes three arguments and 7 takes two, while 5 contains braces that are not a
        // valid placeholder. Item 1 reaches "Moon Sword" through its f_Name_old, which is the text
        // key "sword".
        TableFixtures.UseTexts("KEY,Chinese,English\n2001,x,\"{0}: {1}{2}\"\n5,x,Keep {braces}\n7,x,Only {0} and {1}\nsword,x,Moon Sword\n");
        Config_t_item.Instance = Config_t_item.FromRows(new Item_t_item { f_ItemID = 1, f_Name_old = "sword", f_IconName = "frame_1" });
    }

    public void Dispose()
    {
        TableFixtures.ClearTables();
        TableFixtures.ClearTexts();
    }

    /// <summary>
    /// Other prefixes pass through unchanged, and references that cannot be resolved print as
    /// written. A missing or empty param list skips formatting, which is why the braces of text 5
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("@@2{\"code\":5}", "@@2{\"code\":5}")]
    [InlineData("@@1{\"code\":2001,\"param\":[\"@@Item1\",\"x\",\"@@Time1766059200\"]}", "Moon Sword: x")]
    [InlineData("@@1{\"code\":5}", "Keep {braces}")]
    [InlineData("@@1{\"code\":5,\"param\":[]}", "Keep {braces}")]
    [InlineData("@@1{\"code\":2001,\"param\":[\"@@Item99\",\"@@WishPool3\",\"@@StarSign2\"]}", "@@Item99: @@WishPool3@@StarSign2")]
    [InlineData("@@1{\"code\":2001,\"param\":[\"@@Itemabc\",\"@@MusicMode1\",\"\"]}", "@@Itemabc: @@MusicMode1")]
    public void Coded_texts_expand_their_arguments(string input, string expected) =>
        Assert.Equal(expected, Utility.ParsingMsgCode(input));

    /// <summary>
    /// Strip removes markup, so the brackets remain only if the arguments were made literal before
    /// being inserted.
    /// </summary>
    [Fact]
    public void A_plain_argument_such_as_a_players_name_prints_as_written_in_the_texts_markup() =>
        Assert.Equal("[FF0000]GM[-]: [b]x",
            Corvale.Engine.Ui.UiMarkup.Strip(Utility.ParsingMsgCode("@@1{\"code\":2001,\"param\":[\"[FF0000]GM[-]\",\"[b]x\",\"\"]}")));

    /// <summary>
    /// The last two cases fail in formatting, not parsing: text 7 gets one argument for two slots,
    /// and any argument makes text 5 treat "{braces}" as a placeholder.
    /// </summary>
    [Theory]
    [InlineData("@@1{\"code\":2001,")]
    [InlineData("@@1not json")]
    [InlineData("@@1{\"code\":-3}")]
    [InlineData("@@1{\"code\":\"2001\"}")]
    [InlineData("@@1{\"code\":2001,\"param\":\"one\"}")]
    [InlineData("@@1{\"code\":7,\"param\":[\"one\"]}")]
    [InlineData("@@1{\"code\":5,\"param\":[\"x\"]}")]
    public void A_coded_text_that_cannot_be_read_or_formatted_is_shown_as_received(string input)
    {
        // The recorder must exist before the call to catch the error entry, which ends with the
        // received text.
        using var log = new LogRecorder();
        Assert.Equal(input, Utility.ParsingMsgCode(input));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith(" txt:" + input, StringComparison.Ordinal));
    }

    [Fact]
    public void Head_frame_names_come_from_the_item_table()
    {
        Assert.Equal("frame_1", Utility.GetHeadFrameName(1));
        Assert.Equal(Utility.DefaultHeadFrameName, Utility.GetHeadFrameName(0));
        Assert.Equal(Utility.DefaultHeadFrameName, Utility.GetHeadFrameName(42));
    }
}
