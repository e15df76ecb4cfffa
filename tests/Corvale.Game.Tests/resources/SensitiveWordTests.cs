using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class SensitiveWordTests
{
    private static Config_t_sensitive Words(params string[] words) =>
        Config_t_sensitive.FromRows(words.Select(w => new Item_t_sensitive { f_key = w }).ToArray());

    [Theory]
    // Longest word wins whatever the row order, so no letter of "abc" is left showing.
    [InlineData(new[] { "ab", "abc" }, "xABCy", "x***y", "abc")]
    [InlineData(new[] { "abc", "ab" }, "xABCy", "x***y", "abc")]
    // Only the matched characters change; the rest keeps its case.
    [InlineData(new[] { "bad" }, "You are BAD, Friend", "You are ***, Friend", "bad")]
    // A word at the very end is masked; one that would run past the end is not.
    [InlineData(new[] { "end" }, "the End", "the ***", "end")]
    [InlineData(new[] { "ends" }, "the End", null, "")]
    // Matches never overlap; the last word masked is reported.
    [InlineData(new[] { "aa" }, "aaa", "**a", "aa")]
    [InlineData(new[] { "ab", "ba" }, "abab ba", "**** **", "ba")]
    // A key written with a trailing carriage return matches the same text.
    [InlineData(new[] { "cheat\r" }, "no CHEATing", "no *****ing", "cheat")]
    [InlineData(new[] { "外挂" }, "有人开外挂了", "有人开**了", "外挂")]
    public void Masks_every_match_longest_first_and_keeps_the_other_characters(
        string[] words, string input, string? expected, string found)
    {
        var text = input;
        var hit = Words(words).IsContainSensitiveWords(ref text, out var sensitive);

        Assert.Equal(expected is not null, hit);
        Assert.Equal(expected ?? input, text);
        Assert.Equal(found, sensitive);
    }

    [Fact]
    public void Empty_text_and_an_empty_table_mask_nothing()
    {
        var empty = "";
        Assert.False(Words("x").IsContainSensitiveWords(ref empty, out var none));
        Assert.Equal("", none);

        var text = "Hello";
        Assert.False(Words().IsContainSensitiveWords(ref text, out _));
        Assert.Equal("Hello", text);
    }

    [Fact]
    public void Replacing_the_rows_rebuilds_the_word_lists()
    {
        var table = Words("one");
        var text = "two";
        Assert.False(table.IsContainSensitiveWords(ref text, out _));

        table.Array = [new Item_t_sensitive { f_key = "two" }];
        Assert.True(table.IsContainSensitiveWords(ref text, out _));
        Assert.Equal("***", text);
    }
}
