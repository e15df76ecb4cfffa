/*
 * Pins the texts the game prints for currency counts, cut strings, countdowns, time limits and
 * grades, plus one point rotation. The constructor loads a small text table before each test case
 * and Dispose clears it afterwards, so the expected unit words come from its English column.
 */
using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Tests.Resources;

namespace Corvale.Game.Tests.Kernel;

public sealed class UtilityTextTests : IDisposable
{
    /// <summary>
    /// Some keys are themselves format strings. The English text for 天 starts with a space, which
    /// is why a count of 1 prints as "1 days".
    /// </summary>
    public UtilityTextTests() =>
        TableFixtures.UseTexts("KEY,Chinese,English\n{0}K,{0}千,{0}K\n{0}M,{0}百万,{0}M\n{0}B,{0}十亿,{0}B\n永久,永久,Permanent\n天,天, days\n"
            + "\"{0}天{1}:{2}:{3}\",x,\"{0}d {1}:{2}:{3}\"\n");

    public void Dispose() => TableFixtures.ClearTexts();

    /// <summary>
    /// Digits past the first decimal are dropped, not rounded: 999,999 / 1000 = 999.999 gives
    /// 999.9K rather than 1000K, and 1099 gives 1.0, printed without its zero as 1K.
    /// </summary>
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(999u, "999")]
    [InlineData(1000u, "1K")]
    [InlineData(1050u, "1K")]
    [InlineData(1099u, "1K")]
    [InlineData(1100u, "1.1K")]
    [InlineData(999_999u, "999.9K")]
    [InlineData(1_000_000u, "1M")]
    [InlineData(123_456_789u, "123.4M")]
    [InlineData(4_294_967_295u, "4.2B")]
    public void Currency_counts_are_cut_to_one_decimal(uint count, string expected) =>
        Assert.Equal(expected, Utility.Text.GetCurrencyStrNumb(count));

    [Fact]
    public void Formatting_ignores_the_machines_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma, as many players' machines have.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Proves the comma culture is in force; without it the two checks below could pass for
            // no reason.
            Assert.Equal("2,5", 2.5.ToString(CultureInfo.CurrentCulture));
            Assert.Equal("1.1K", Utility.Text.GetCurrencyStrNumb(1100));
            Assert.Equal("2.5/1000", Utility.Text.Format("{0}/{1:0}", 2.5, 1000.0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// ASCII letters count 1 and Chinese characters 2, so at width 3 中 no longer fits after AB. The
    /// emoji needs 4, so A😀 fits from width 5.
    /// </summary>
    [Theory]
    [InlineData("AB中文", 0, "")]
    [InlineData("AB中文", -1, "")]
    [InlineData("AB中文", 3, "AB")]
    [InlineData("AB中文", 4, "AB中")]
    [InlineData("AB中文", 6, "AB中文")]
    [InlineData("", 5, "")]
    // A surrogate pair (each half counts 2) is never split.
    [InlineData("A😀B", 3, "A")]
    [InlineData("A😀B", 4, "A")]
    [InlineData("A😀B", 5, "A😀")]
    public void Strings_are_cut_by_display_width_without_splitting_a_character(string text, int length, string expected) =>
        Assert.Equal(expected, Utility.Text.GetStringByLength(text, length));

    [Fact]
    public void Format_rejects_null_format_and_arguments_with_fixed_texts()
    {
        Assert.Equal("Format is invalid.", Assert.Throws<ArgumentException>(() => Utility.Text.Format(null!, 1)).Message);
        // The cast passes null as the whole argument array instead of as one null argument.
        Assert.Equal("Args is invalid.", Assert.Throws<ArgumentException>(() => Utility.Text.Format("{0}", (object?[])null!)).Message);
        Assert.Equal("a-b-c-d", Utility.Text.Format("{0}-{1}-{2}-{3}", "a", "b", "c", "d"));
        Assert.Equal("Lv.12", Utility.Text.FormatLv(12));
    }

    /// <summary>
    /// 90,061 is 86,400 + 3,600 + 60 + 1, one of each unit; units above the largest one needed are
    /// left out.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(59, "59")]
    [InlineData(60, "01:00")]
    [InlineData(3_600, "01:00:00")]
    [InlineData(90_061, "1d 01:01:01")]
    public void Countdowns_use_the_shortest_form(int seconds, string expected) =>
        Assert.Equal(expected, new CustomTime(seconds).GetTimeFormat());

    /// <summary>
    /// Zero and below print as permanent; 86,399 is one second short of a day and still prints 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Permanent")]
    [InlineData(-5, "Permanent")]
    [InlineData(86_399, "0 days")]
    [InlineData(86_400, "1 days")]
    public void Time_limits_print_whole_days(int mature, string expected) =>
        Assert.Equal(expected, Utility.LocalizationText.GetMatureDaysStr(mature));

    [Fact]
    public void Grade_names_and_rotation()
    {
        Assert.Equal("S", Utility.Text.GetGradeStringName(eDanceGradeLevel.S));
        Assert.Equal("", Utility.Text.GetGradeStringName(eDanceGradeLevel.Max));
        // A quarter turn takes (1, 0) to (0, 1), compared to 5 decimals as float results need not
        // be exact.
        var p = Utility.RotateAround(new(1, 0), new(0, 0), 90);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
    }
}
