using Corvale.Engine.Raylib;

namespace Corvale.Window.Tests;

public sealed class NativeHeapTrimTests
{
    private const long MiB = NativeHeapTrim.ThresholdBytes;

    // The caches' freed bytes in all at each frame end, and the trims they make.
    public static TheoryData<long[], int> Frames => new()
    {
        { [0, 0, 0], 0 },
        { [MiB / 2, MiB - 1], 0 },
        { [MiB - 1, MiB], 1 },
        { [40 * MiB, 40 * MiB, 40 * MiB], 1 },          // one scene left: one trim, not one a frame
        { [MiB, MiB + (MiB / 2), 2 * MiB - 1, 3 * MiB], 2 }, // counted from the last trim, not from the start
        { [5 * MiB, 5 * MiB, 20 * MiB, 20 * MiB], 2 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_heap_is_trimmed_once_the_caches_have_freed_enough_since_the_last_trim(long[] freed, int trims)
    {
        var calls = 0;
        var trim = new NativeHeapTrim(() => ++calls > 0);

        foreach (var f in freed)
        {
            trim.EndFrame(f);
        }

        Assert.Equal((trims, trims), (calls, trim.Trims));
    }

    [Fact]
    public void A_heap_that_cannot_be_trimmed_is_not_asked_again()
    {
        var calls = 0;
        var trim = new NativeHeapTrim(() => ++calls < 0);

        trim.EndFrame(MiB);
        trim.EndFrame(10 * MiB);

        Assert.Equal((1, 0), (calls, trim.Trims));
    }

    [Fact]
    public void This_machines_heap_is_trimmed()
    {
        var trim = new NativeHeapTrim();

        trim.EndFrame(MiB);

        Assert.Equal(OperatingSystem.IsLinux() ? 1 : 0, trim.Trims);
    }
}
