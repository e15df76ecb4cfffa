namespace Corvale.Engine.Ui;

/// <summary>How a clip behaves past its end: stop there, start again, or play back and forth.</summary>
public enum ClipWrapMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    ClampForever = 3,
}

/// <summary>The property of a node that a clip curve drives.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationZ,
    Alpha,
}

/// <summary>One animated property: a node below the player's object (empty path: the object itself) and its curve over clip seconds.</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, TweenCurve Curve);

/// <summary>A named animation of fixed length, sampled by a <see cref="LegacyAnimation"/> player.</summary>
public sealed class AnimationClip(string name, float length, ClipWrapMode wrapMode = ClipWrapMode.Once)
{
    public string Name { get; } = name;

    public float Length { get; } = Math.Max(0, length);

    public ClipWrapMode WrapMode { get; set; } = wrapMode;

    public List<ClipCurve> Curves { get; } = [];
}
