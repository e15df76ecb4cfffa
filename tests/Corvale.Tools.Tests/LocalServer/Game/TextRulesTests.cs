using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The rules of the texts other players see, against the fonts of the sample content.</summary>
public sealed class TextRulesTests
{
    private static FontCoverage Fonts => RoomServerScope.SampleContent.Glyphs!;

    [Theory]
    [InlineData("Mira", true)]
    [InlineData("舞者 Mira", true)]
    [InlineData("a\u0301", true)]
    [InlineData("Mi\u200Bra", false)]
    [InlineData("Mi\u200Dra", false)]
    [InlineData("\uFEFFMira", false)]
    [InlineData("\u202EariM", false)]
    [InlineData("\u2067Mira\u2069", false)]
    [InlineData("Mira\u0301\u0301\u0301", false)]
    [InlineData("Mi\u0007ra", false)]
    [InlineData("Mi\u2028ra", false)]
    [InlineData("Mi\u00A0ra", false)]
    [InlineData("Mira\U0001F600", false)]
    [InlineData("Mira\uE000", false)]
    public void A_text_is_taken_only_when_it_shows_as_typed(string text, bool taken)
    {
        // Marks are judged by their count alone: the sample font has no combining acute, so the look is checked without it.
        var fonts = text.Contains('\u0301') ? null : Fonts;
        Assert.Equal(taken, TextRules.Accept(text, fonts, out var why) is not null);
        Assert.Equal(taken, why.Length == 0);
    }

    [Fact]
    public void The_sample_font_draws_latin_and_hanzi_and_no_emoji_or_devanagari()
    {
        Assert.True(Fonts.Covers('A') && Fonts.Covers('舞'));
        Assert.False(Fonts.Covers(0x1F600));
        // The font has the letters of the language names only; 'म' is not one of them.
        Assert.False(Fonts.Covers('म'));
        Assert.Null(TextRules.Accept("नमस्ते", Fonts, out _));
        Assert.NotNull(TextRules.Accept("नमस्ते", null, out _));
    }

    [Fact]
    public void The_sample_font_draws_every_language_name_of_the_login_screen()
    {
        for (var i = 0; i < Enum.GetValues<Corvale.Game.Resources.Language>().Length; i++)
        {
            var name = Corvale.Game.Resources.LanguageSetting.GetName(i);
            Assert.All(name.EnumerateRunes(), r => Assert.True(Fonts.Covers(r.Value), $"{name}: U+{r.Value:X4}"));
        }
    }

    [Theory]
    [InlineData(TextRules.RefusedCode)]
    [InlineData(RoleService.NotOffered)]
    [InlineData(RoleService.NameTaken)]
    [InlineData(RoleService.InvalidName)]
    [InlineData(RoleService.AlreadyHasRole)]
    [InlineData(RoleService.InvalidValue)]
    public void The_refusal_texts_have_a_row_the_sample_font_draws(uint code)
    {
        Assert.All(ErrorRow(code)[1..3], text => Assert.NotNull(TextRules.Accept(text, Fonts, out _)));
    }

    /// <summary>The tip a player sees when role creation is refused says why (the code is the text's key).</summary>
    [Theory]
    [InlineData(RoleService.NameTaken, "That name is already taken")]
    [InlineData(RoleService.InvalidName, "Invalid role name")]
    [InlineData(RoleService.AlreadyHasRole, "This account already has a role")]
    [InlineData(RoleService.InvalidValue, "The look has a value out of range")]
    public void A_refused_role_creation_shows_its_own_reason(uint code, string english)
    {
        Assert.Equal(english, ErrorRow(code)[2]);
    }

    private static string[] ErrorRow(uint code) =>
        File.ReadLines(Corvale.TestSupport.RepositoryRoot.Combine("content", "texts", "errorcodelocalization.csv"))
            .Single(l => l.StartsWith(code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal))
            .Split(',');
}
