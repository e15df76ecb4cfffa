using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The HUD's texts made ahead: the same words as written on the spot, and the same string every time.</summary>
public sealed class HudTextsTests
{
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(7u, "7")]
    [InlineData(1000u, "1000")]
    [InlineData(2400u, "2400")]
    // Past what was made: still the right digits.
    [InlineData(5000u, "5000")]
    public void Combo_counts_read_as_their_digits(uint combo, string text)
    {
        using var host = new HeadlessHost();
        HudTexts.Reserve(2400);
        Assert.Equal(text, HudTexts.Combo(combo));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(59.9f)]
    [InlineData(61f)]
    [InlineData(-3f)]
    [InlineData(HudTexts.TimeSeconds + 30f)]
    public void The_clock_reads_as_the_huds_own_time_text(float remaining)
    {
        using var host = new HeadlessHost();
        HudTexts.Reserve(0);
        Assert.Equal(UI_Dance.TimeText(remaining), HudTexts.Time(remaining));
    }

    [Theory]
    [InlineData(1.1f, "x1.1")]
    [InlineData(1.25f, "x1.25")]
    [InlineData(1f, "x1.0")]
    public void Ratios_read_with_one_or_two_decimals(float ratio, string text)
    {
        using var host = new HeadlessHost();
        Assert.Equal(text, HudTexts.Ratio(ratio));
    }

    [Fact]
    public void A_text_asked_again_is_the_string_made_before()
    {
        using var host = new HeadlessHost();
        HudTexts.Reserve(100);
        Assert.Same(HudTexts.Combo(42), HudTexts.Combo(42));
        Assert.Same(HudTexts.Time(75.5f), HudTexts.Time(75.2f));
        Assert.Same(HudTexts.Ratio(1.3f), HudTexts.Ratio(1.3f));

        // More combos made later keep the ones made first.
        var first = HudTexts.Combo(42);
        HudTexts.Reserve(3000);
        Assert.Same(first, HudTexts.Combo(42));
        Assert.Same(HudTexts.Combo(2999), HudTexts.Combo(2999));
    }
}
