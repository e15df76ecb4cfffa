namespace Corvale.Engine.Timeline;

/// <summary>
/// One span of a track, in timeline seconds. <see cref="Name"/> is its display name: the virtual camera a shot
/// shows, or the clip an animation clip plays.
/// </summary>
public sealed class TimelineClip
{
    public string Name { get; set; } = "";

    public double Start { get; set; }

    public double Duration { get; set; }

    public double End => Start + Duration;

    /// <summary>Seconds at the start of a shot spent blending in from the shot before it; 0 cuts.</summary>
    public double BlendIn { get; set; }

    /// <summary>How fast a control clip plays its director: its local time is (t - start) times this.</summary>
    public double TimeScale { get; set; } = 1;

    /// <summary>Clip time at the start of an animation clip.</summary>
    public double ClipIn { get; set; }

    public bool Contains(double time) => time >= Start && time < End;

    public TimelineClip Clone() => (TimelineClip)MemberwiseClone();
}
