namespace Corvale.Engine.Timeline;

/// <summary>What one camera track shows at its director's time: a shot, blending in from the one before it or not.</summary>
public sealed class CameraShot
{
    internal CameraShot(TimelineDirector director, int order)
    {
        Director = director;
        Order = order;
    }

    public TimelineDirector Director { get; }

    /// <summary>The order of binding to the brain: of two shots of equal priority the later bound is shown.</summary>
    internal int Order { get; }

    /// <summary>Whether the track has a shot with a camera now.</summary>
    public bool IsLive { get; internal set; }

    public VirtualCamera? To { get; internal set; }

    /// <summary>The shot blended from while <see cref="Weight"/> is below 1; null for a cut.</summary>
    public VirtualCamera? From { get; internal set; }

    /// <summary>How far the blend from <see cref="From"/> to <see cref="To"/> has come, 0 to 1 (eased).</summary>
    public float Weight { get; internal set; } = 1;
}
