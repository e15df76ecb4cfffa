/*
 * Moves an object within its parent by writing the blend of two local positions for each progress
 * value.
 */
using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the local position.</summary>
public class TweenPosition : UiTweener
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>
    /// Vector3.Lerp does not clamp, so progress outside 0..1 goes past the end points.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.Lerp(From, To, value);

    public override void SetStartToCurrentValue() => From = Value;

    public static TweenPosition Begin(SceneObject obj, float duration, Vector3 position)
    {
        var t = Begin<TweenPosition>(obj, duration);
        // Set before FinishIfInstant, since OnUpdate works out positions from To.
        t.To = position;
        return FinishIfInstant(t);
    }
}
