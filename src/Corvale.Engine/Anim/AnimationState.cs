using Corvale.Engine.Objects;

namespace Corvale.Engine.Anim;

/// <summary>
/// One clip as a clip player holds it: its own time (seconds, settable), speed (may be 0 or negative), weight
/// and wrap mode. A state plays while <see cref="Enabled"/>; a fade moves its weight towards a target.
/// </summary>
public sealed class AnimationState
{
    internal Transform?[] Bound = [];
    internal int[] Slots = [];
    internal float TargetWeight;
    internal float FadeRate;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    public bool Enabled { get; set; }

    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length (past 1 after a loop).</summary>
    public float NormalizedTime
    {
        get => Length <= 0 ? 0 : Time / Length;
        set => Time = value * Length;
    }

    /// <summary>The time at which the clip is sampled: wrapped for a loop, clamped otherwise.</summary>
    public float SampleTime
    {
        get
        {
            var length = Length;
            if (length <= 0)
            {
                return 0;
            }

            if (WrapMode == WrapMode.Loop)
            {
                var t = Time % length;
                return t < 0 ? t + length : t;
            }

            return Math.Clamp(Time, 0, length);
        }
    }
}
