using System.Numerics;

namespace Corvale.Engine.Anim;

/// <summary>
/// The keys of one bone in a clip: positions, rotations and scales, each with its own ascending key times in
/// seconds. A channel without keys leaves that part of the bone's pose alone.
/// </summary>
public sealed class BoneTrack(string boneName)
{
    public string BoneName { get; } = boneName;

    public float[] PositionTimes { get; set; } = [];

    public Vector3[] Positions { get; set; } = [];

    public float[] RotationTimes { get; set; } = [];

    public Quaternion[] Rotations { get; set; } = [];

    public float[] ScaleTimes { get; set; } = [];

    public Vector3[] Scales { get; set; } = [];

    public bool HasPosition => Positions.Length > 0;

    public bool HasRotation => Rotations.Length > 0;

    public bool HasScale => Scales.Length > 0;

    /// <summary>The last key time of any channel.</summary>
    public float EndTime => MathF.Max(Last(PositionTimes), MathF.Max(Last(RotationTimes), Last(ScaleTimes)));

    public Vector3 SamplePosition(float time) => SampleVector(PositionTimes, Positions, time);

    public Vector3 SampleScale(float time) => SampleVector(ScaleTimes, Scales, time);

    public Quaternion SampleRotation(float time)
    {
        var keys = Rotations;
        var i = Segment(RotationTimes, time, out var t);
        if (i < 0)
        {
            return keys[0];
        }

        if (i >= keys.Length - 1)
        {
            return keys[^1];
        }

        return Quaternion.Slerp(keys[i], keys[i + 1], t);
    }

    private static Vector3 SampleVector(float[] times, Vector3[] keys, float time)
    {
        var i = Segment(times, time, out var t);
        if (i < 0)
        {
            return keys[0];
        }

        if (i >= keys.Length - 1)
        {
            return keys[^1];
        }

        return Vector3.Lerp(keys[i], keys[i + 1], t);
    }

    /// <summary>The key before <paramref name="time"/> (-1 before the first) and the fraction towards the next.</summary>
    private static int Segment(float[] times, float time, out float fraction)
    {
        fraction = 0;
        if (times.Length == 0 || time <= times[0])
        {
            return -1;
        }

        var index = Array.BinarySearch(times, time);
        if (index >= 0)
        {
            return index;
        }

        var next = ~index;
        if (next >= times.Length)
        {
            return times.Length - 1;
        }

        var prev = next - 1;
        var span = times[next] - times[prev];
        fraction = span <= 0 ? 0 : (time - times[prev]) / span;
        return prev;
    }

    private static float Last(float[] times) => times.Length == 0 ? 0 : times[^1];
}
