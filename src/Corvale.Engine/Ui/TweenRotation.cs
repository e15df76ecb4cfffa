using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the local rotation between two sets of Euler angles (degrees), so turns past 180° keep their way round.</summary>
public class TweenRotation : UiTweener
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    protected override void OnUpdate(float value, bool isFinished) =>
        Transform.LocalRotation = Transform.FromEuler(Vector3.Lerp(From, To, value));

    public override void SetStartToCurrentValue() => From = Transform.LocalEulerAngles;

    public static TweenRotation Begin(SceneObject obj, float duration, Vector3 euler)
    {
        var t = Begin<TweenRotation>(obj, duration);
        t.To = euler;
        return FinishIfInstant(t);
    }
}
