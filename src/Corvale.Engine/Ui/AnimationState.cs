namespace Corvale.Engine.Ui;

/// <summary>The play state of one clip on a player: its time, speed and blend weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the clip's start; not wrapped (a looping clip keeps counting).</summary>
    public float Time { get; set; }

    /// <summary>0 at the start, 1 at the end of one pass.</summary>
    public float NormalizedTime
    {
        get => Clip.Length > 0 ? Time / Clip.Length : 0;
        set => Time = value * Clip.Length;
    }

    public bool Enabled { get; internal set; }

    public float Weight { get; internal set; }

    internal float FadeTarget;
    internal float FadeSpeed;

    /// <summary>The clip time to sample at, after the clip's wrap mode.</summary>
    internal float SampleTime()
    {
        var len = Clip.Length;
        if (len <= 0)
        {
            return 0;
        }

        switch (Clip.WrapMode)
        {
            case ClipWrapMode.Loop:
                return Time - MathF.Floor(Time / len) * len;
            case ClipWrapMode.PingPong:
                var pass = MathF.Floor(Time / len);
                var f = Time - pass * len;
                return ((int)pass & 1) == 0 ? f : len - f;
            default:
                return Math.Clamp(Time, 0, len);
        }
    }
}
