using System.Text;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class LocalizationTests : IDisposable
{
    public void Dispose() => Localization.LoadFunction = null;

    private static void Use(string text) => Localization.LoadFunction = _ => Encoding.UTF8.GetBytes(text);

    private static string In(string language, string key)
    {
        Localization.Language = language;
        return Localization.Get(key);
    }

    [Theory]
    // Same header twice: the second file's rows line up, its header is no entry, its later key wins.
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,Chinese,English\nb,乙,B\na,甲2,A2\n", "English", "a", "A2")]
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,Chinese,English\nb,乙,B\n", "Chinese", "b", "乙")]
    // Columns in another order in the second file.
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,English,Chinese\nb,B,乙\n", "Chinese", "b", "乙")]
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,English,Chinese\nb,B,乙\n", "English", "b", "B")]
    // A language only the second file has; the first file's keys fall back to the key there.
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,English,Hindi\nb,B,बी\n", "Hindi", "b", "बी")]
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,English,Hindi\nb,B,बी\n", "Hindi", "a", "a")]
    [InlineData("KEY,Chinese,English\na,甲,A\nKEY,English,Hindi\nb,B,बी\n", "Chinese", "b", "b")]
    public void Files_joined_end_to_end_keep_their_own_columns(string text, string language, string key, string expected)
    {
        Use(text);
        Assert.Equal(expected, In(language, key));
        Assert.False(Localization.Exists("KEY"));
    }

    [Fact]
    public void Languages_of_every_joined_file_are_known_in_first_seen_order()
    {
        Use("KEY,Chinese,English\na,甲,A\nKEY,English,Hindi\nb,B,बी\n");
        Assert.Equal(["Chinese", "English", "Hindi"], Localization.KnownLanguages);
    }
}
