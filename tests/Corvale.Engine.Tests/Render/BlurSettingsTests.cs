/*
 * Checks the numbers that BlurSettings derives from its inputs: the working size, the spread of
 * each iteration and the count of passes, including how out-of-range input is held to usable
 * values.
 */
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class BlurSettingsTests
{
    /// <summary>
    /// 719 &gt;&gt; 3 drops the remainder and gives 89. A negative reduction acts as 0, and 30 is
    /// held to 8, since 4096 &gt;&gt; 8 = 16.
    /// </summary>
    [Theory]
    [InlineData(2, 1280, 720, 320, 180)]
    [InlineData(0, 1280, 720, 1280, 720)]
    [InlineData(3, 1281, 719, 160, 89)]
    [InlineData(8, 100, 3, 1, 1)]
    [InlineData(-4, 640, 360, 640, 360)]
    [InlineData(30, 4096, 4096, 16, 16)]
    public void The_working_size_is_the_picture_shifted_right_by_the_reduction_never_below_one(int down, int w, int h, int ew, int eh)
    {
        Assert.Equal((ew, eh), new BlurSettings(down).WorkingSize(w, h));
    }

    [Fact]
    public void The_start_values_spread_by_three_quarters_then_one_more_texel_each_iteration()
    {
        var b = new BlurSettings();
        Assert.Equal(0.75f, b.DownSampleSpread);
        Assert.Equal([0.75f, 1.75f, 2.75f], Enumerable.Range(0, b.Iterations).Select(b.SpreadAt));
        // One pass for the reduction and two for each of the three iterations: 1 + 2 * 3 = 7.
        Assert.Equal(7, b.PassCount);
    }

    /// <summary>
    /// A negative count acts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(1, 3)]
    public void Without_iterations_only_the_reduction_runs(int iterations, int passes)
    {
        Assert.Equal(passes, new BlurSettings(2, 3, iterations).PassCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_broken_spread_samples_in_place(float spread) => Assert.Equal(0f, new BlurSettings(2, spread).Spread);
}
