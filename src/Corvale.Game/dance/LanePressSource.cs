using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The dance's keys, each change queued with the moment it was seen: by a <see cref="PressSampler"/>
/// reading the keys between frames, or by a feed the backend stamps as it polls the device.
/// </summary>
public sealed class LanePressSource : IDancePressSource, IDisposable
{
    /// <summary>
    /// Lanes 1 to 4 (D, F, J, K): the VOS lanes, and the Track sides (D and F left, J and K right); lanes 5 to 8
    /// (the arrow keys up, down, left, right): the Track drags.
    /// </summary>
    public static readonly KeyCode[] DefaultLanes =
        [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    private readonly Func<IReadOnlyList<KeyCode>, IPressFeed> open;
    private readonly KeyCode[] laneKeys;
    private readonly TimedPress[] buffer = new TimedPress[256];
    private IPressFeed? feed;

    public LanePressSource(IKeySampler keys, KeyCode[]? lanes = null, double rateHz = PressSampler.DefaultRateHz)
        : this(watched => new PressSampler(keys, watched, rateHz), lanes)
    {
    }

    public LanePressSource(Func<IReadOnlyList<KeyCode>, IPressFeed> open, KeyCode[]? lanes = null)
    {
        this.open = open;
        laneKeys = lanes ?? DefaultLanes;
    }

    public long NowTicks => PressSampler.Now;

    public void Begin()
    {
        feed ??= open(laneKeys);
        feed.Start();
    }

    public void End() => feed?.Stop();

    public int Drain(long nowTicks, Action<int, bool, double> sink)
    {
        if (feed is null)
        {
            return 0;
        }

        var n = feed.Drain(buffer);
        for (var i = 0; i < n; i++)
        {
            var lane = Array.IndexOf(laneKeys, buffer[i].Key) + 1;
            var ago = (nowTicks - buffer[i].Timestamp) / (double)Stopwatch.Frequency;
            sink(lane, buffer[i].Down, ago);
        }

        return n;
    }

    public void Dispose() => feed?.Dispose();
}
