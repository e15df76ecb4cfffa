namespace Corvale.Engine.Anim;

/// <summary>
/// One clip as a clip player holds it: its own time (seconds since the start, not wrapped, settable), speed (may be
/// 0 or negative), weight and wrap mode. A state plays while <see cref="Enabled"/>; a fade moves its weight towards
/// a target.
/// </summary>
public sealed class AnimationState
{
    internal int[] Slots = [];
    internal float TargetWeight;
    internal float FadeRate;
    private WrapMode? _wrapMode;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    public bool Enabled { get; set; }

    /// <summary>The clip's wrap mode, unless one is set on this state.</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode ?? Clip.WrapMode;
        set => _wrapMode = value;
    }

    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length: 0 at the start, 1 at the end of one pass (past 1 after a loop).</summary>
    public float NormalizedTime
    {
        get => Length <= 0 ? 0 : Time / Length;
        set => Time = value * Length;
    }

    /// <summary>The time at which the clip is sampled, after the wrap mode: wrapped for a loop, mirrored every other pass for ping-pong, clamped otherwise.</summary>
    public float SampleTime
    {
        get
        {
            var length = Length;
            if (length <= 0)
            {
                return 0;
            }

            switch (WrapMode)
            {
                case WrapMode.Loop:
                    return Time - MathF.Floor(Time / length) * length;
                case WrapMode.PingPong:
                    var pass = MathF.Floor(Time / length);
                    var f = Time - pass * length;
                    return ((int)pass & 1) == 0 ? f : length - f;
                default:
                    return Math.Clamp(Time, 0, length);
            }
        }
    }
}
