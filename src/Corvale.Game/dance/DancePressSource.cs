using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// A dance's timed input: the keys its mode plays with and, when it asks, the pointer, each change queued with the
/// moment it was seen by a feed (the display's raw events or the window's polls, stamped by the backend; a
/// <see cref="PressSampler"/> reading the keys between frames in the benches). The frame drains both queues into the
/// mode in the order the changes happened.
/// </summary>
public sealed class DancePressSource : IDancePressSource, IDisposable
{
    private readonly Func<IReadOnlyList<KeyCode>, IPressFeed>? openKeys;
    private readonly Func<IPointerFeed>? openPointer;
    private readonly TimedPress[] keyBuffer = new TimedPress[256];
    private readonly TimedPointer[] pointerBuffer = new TimedPointer[512];
    private KeyCode[] keys = [];
    private IPressFeed? keyFeed;
    private IPointerFeed? pointerFeed;
    private readonly Func<long> clock;
    private bool pointerOn;

    /// <param name="openKeys">Makes a feed of the given keys; null for none.</param>
    /// <param name="openPointer">Makes a feed of the pointer; null for none.</param>
    /// <param name="clock">The press clock the feeds stamp by; <see cref="Stopwatch"/> ticks unless a scripted run has its own.</param>
    public DancePressSource(Func<IReadOnlyList<KeyCode>, IPressFeed>? openKeys, Func<IPointerFeed>? openPointer = null, Func<long>? clock = null)
    {
        this.openKeys = openKeys;
        this.openPointer = openPointer;
        this.clock = clock ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Keys read by a sampler thread at <paramref name="rateHz"/>, no pointer.</summary>
    public DancePressSource(IKeySampler sampler, double rateHz = PressSampler.DefaultRateHz)
        : this(watched => new PressSampler(sampler, watched, rateHz))
    {
    }

    public long NowTicks => clock();

    public void Begin(IReadOnlyList<KeyCode> watched, bool pointer)
    {
        if (keyFeed is not null && !keys.AsSpan().SequenceEqual([.. watched]))
        {
            keyFeed.Dispose();
            keyFeed = null;
        }

        keys = [.. watched];
        if (keys.Length > 0 && openKeys is not null)
        {
            keyFeed ??= openKeys(keys);
            keyFeed.Start();
        }

        pointerOn = pointer && openPointer is not null;
        if (pointerOn)
        {
            pointerFeed ??= openPointer!();
            pointerFeed.Start();
        }
    }

    public void End()
    {
        keyFeed?.Stop();
        pointerFeed?.Stop();
    }

    public int Drain(long nowTicks, IDanceInputSink sink)
    {
        var k = keyFeed?.Drain(keyBuffer) ?? 0;
        var p = pointerOn ? pointerFeed?.Drain(pointerBuffer) ?? 0 : 0;
        int i = 0, j = 0;
        while (i < k || j < p)
        {
            // Two queues, each oldest first: the older change goes first, a key before a pointer change of the same moment.
            if (j == p || (i < k && keyBuffer[i].Timestamp <= pointerBuffer[j].Timestamp))
            {
                var press = keyBuffer[i++];
                sink.OnKey(press.Key, press.Down, Ago(nowTicks, press.Timestamp));
            }
            else
            {
                var change = pointerBuffer[j++];
                sink.OnPointer(change, Ago(nowTicks, change.Timestamp));
            }
        }

        return k + p;
    }

    public void Dispose()
    {
        keyFeed?.Dispose();
        pointerFeed?.Dispose();
    }

    private static double Ago(long nowTicks, long stamp) => (nowTicks - stamp) / (double)Stopwatch.Frequency;
}
