using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The pointer of a dance from the engine's timed feed (the display's raw events or the window's polls, stamped by the
/// backend): a press and a release inside one frame both come, each with its own moment.
/// </summary>
public sealed class PointerPressSource(Func<IPointerFeed> open, Func<long>? clock = null) : IDancePointerSource, IDisposable
{
    private readonly TimedPointer[] buffer = new TimedPointer[512];
    private readonly Func<long> now = clock ?? Stopwatch.GetTimestamp;
    private IPointerFeed? feed;

    public long NowTicks => now();

    public void Begin()
    {
        feed ??= open();
        feed.Start();
    }

    public void End() => feed?.Stop();

    public int Drain(long nowTicks, IDancePointerSink sink)
    {
        if (feed is null)
        {
            return 0;
        }

        var total = 0;
        int n;
        do
        {
            n = feed.Drain(buffer);
            for (var i = 0; i < n; i++)
            {
                sink.OnPointer(buffer[i], (nowTicks - buffer[i].Timestamp) / (double)Stopwatch.Frequency);
            }

            total += n;
        }
        while (n == buffer.Length);

        return total;
    }

    public void Dispose() => feed?.Dispose();
}
