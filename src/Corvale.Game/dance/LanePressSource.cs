using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The four lanes on four keys, sampled between frames by a <see cref="PressSampler"/>: each press reaches the
/// dance with the moment it was seen.
/// </summary>
public sealed class LanePressSource(IKeySampler keys, KeyCode[]? lanes = null, double rateHz = 1000) : IDancePressSource, IDisposable
{
    public static readonly KeyCode[] DefaultLanes = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    private readonly KeyCode[] laneKeys = lanes ?? DefaultLanes;
    private readonly TimedPress[] buffer = new TimedPress[256];
    private PressSampler? sampler;

    public long NowTicks => PressSampler.Now;

    public void Begin()
    {
        sampler ??= new PressSampler(keys, laneKeys, rateHz);
        sampler.Start();
    }

    public void End() => sampler?.Stop();

    public int Drain(long nowTicks, Action<int, bool, double> sink)
    {
        if (sampler is null)
        {
            return 0;
        }

        var n = sampler.Drain(buffer);
        for (var i = 0; i < n; i++)
        {
            var lane = Array.IndexOf(laneKeys, buffer[i].Key) + 1;
            var ago = (nowTicks - buffer[i].Timestamp) / (double)System.Diagnostics.Stopwatch.Frequency;
            sink(lane, buffer[i].Down, ago);
        }

        return n;
    }

    public void Dispose() => sampler?.Dispose();
}
