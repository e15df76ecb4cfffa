/*
 * Checks that CodepointSet starts with '?', adds new characters in order of first appearance,
 * leaves out newline and tab, and reports whether it grew.
 */
using Corvale.Engine.Raylib;

namespace Corvale.Window.Tests;

public sealed class CodepointSetTests
{
    [Theory]
    [InlineData("", new[] { '?' }, false)]
    [InlineData("aba", new[] { '?', 'a', 'b' }, true)]
    [InlineData("a?\n\tb", new[] { '?', 'a', 'b' }, true)]
    [InlineData("??", new[] { '?' }, false)]
    public void KeepsEachCharacterOnceWithQuestionMarkFirst(string text, char[] expected, bool grew)
    {
        var set = new CodepointSet();
        Assert.Equal(grew, set.AddFrom(text));
        Assert.Equal(expected.Select(c => (int)c), set.Codepoints);
    }

    [Fact]
    public void SurrogatePairsAreOneCodepoint()
    {
        var set = new CodepointSet();
        // The emoji takes two chars in the string but adds one entry.
        set.AddFrom("设😀设");
        Assert.Equal([(int)'?', 0x8BBE, 0x1F600], set.Codepoints);
        Assert.False(set.AddFrom("😀"));
    }
}
