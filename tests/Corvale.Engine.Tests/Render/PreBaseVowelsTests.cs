using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class PreBaseVowelsTests
{
    [Theory]
    [InlineData("हिन्दी", "िहन्दी")] // the short i goes before its consonant; the long i stays after
    [InlineData("क्षि", "िक्ष")] // ... before the whole cluster joined by a virama
    [InlineData("क़ि", "िक़")] // ... with the consonant's nukta
    [InlineData("কিছু বেশি", "িকছু েবিশ")] // Bengali, two words
    [InlineData("கெட்டை", "ெகட்ைட")] // Tamil joins no consonants: the sign goes before the last one alone
    [InlineData("ि", "ि")] // a sign without a consonant stays
    [InlineData("aि", "aि")]
    [InlineData("বাংলা", "বাংলা")]
    [InlineData("Corvale", "Corvale")]
    public void Signs_shown_before_their_consonant_are_drawn_first(string text, string drawn)
    {
        Assert.Equal(PreBaseVowels.Any(text), text != drawn || text.Contains('ि'));
        Assert.Equal(drawn, PreBaseVowels.ToDrawOrder(text));
    }
}
