/*
 * Resizes an object by writing the per-axis blend of two local scales for each progress value.
 */
using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : UiTweener
{
    /// <summary>
    /// Both ends default to one, so an unset tween writes normal size, not zero.
    /// </summary>
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.Lerp(From, To, value);

    public override void SetStartToCurrentValue() => From = Value;

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(obj, duration);
        // Set before FinishIfInstant, since OnUpdate reads To.
        t.To = scale;
        return FinishIfInstant(t);
    }
}
