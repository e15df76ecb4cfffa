namespace Corvale.Engine.Time;

/// <summary>The time of one engine loop: frame delta, scaled and unscaled time, frame count.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private readonly double _startReal;

    public FrameTime(IClock clock)
    {
        _clock = clock;
        _startReal = clock.Now;
    }

    public IClock Clock => _clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop's first frame.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the loop was created, read from the clock now (not per frame).</summary>
    public double RealtimeSinceStartup => _clock.Now - _startReal;

    public int FrameCount { get; private set; }

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Upper bound of one frame's delta, so a stall (a debugger, a slow load) is not one giant step.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        unscaledDelta = Math.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
