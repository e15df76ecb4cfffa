using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>The pointer as the backend's timed feed gives it (raw display events, or the window's polls), opened at the first dance.</summary>
public sealed class DancePointerSource(Func<IPointerFeed> open) : IDancePointerSource, IDisposable
{
    private readonly TimedPointer[] buffer = new TimedPointer[256];
    private IPointerFeed? feed;

    public void Begin()
    {
        feed ??= open();
        feed.Start();
    }

    public void End() => feed?.Stop();

    public int Drain(long nowTicks, Action<TimedPointer, double> sink)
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
                sink(buffer[i], (nowTicks - buffer[i].Timestamp) / (double)Stopwatch.Frequency);
            }

            total += n;
        }
        while (n == buffer.Length);
        return total;
    }

    public void Dispose() => feed?.Dispose();
}
