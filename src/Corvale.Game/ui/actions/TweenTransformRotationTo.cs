/*
 * Blends a transform's local rotation from its Euler angles at Prepare to a configured absolute
 * target. Prepare must precede Lerp, since it reads the start angles, and OnActionIsDone writes
 * the target rotation. The angles read in Awake serve ResetStatus alone, so a reset returns to
 * them and not to the start of the latest run.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Turns the object's local rotation to <see cref="ToRotation"/> Euler degrees; a reset restores the rotation it was created with.</summary>
public sealed class TweenTransformRotationTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformRotationTo>("TweenTransformRotationTo"))
            .Vector3("toRotation", c => c.toRotation, (c, v) => c.toRotation = v);

    public Vector3 toRotation;
    private Vector3 originalRotation;
    private Vector3 fromRotation;
    private Quaternion value;

    public Vector3 ToRotation
    {
        get => toRotation;
        set => toRotation = value;
    }

    public Quaternion Value => value;

    protected override void Awake()
    {
        base.Awake();
        originalRotation = Transform.LocalEulerAngles;
    }

    public override void Prepare()
    {
        base.Prepare();
        fromRotation = Transform.LocalEulerAngles;
    }

    public override void Lerp(float normalizedTime)
    {
        // No shorter way round is picked here: 350 and 10 are passed on as they stand.
        value = Mathematics.LerpEulerRotation(fromRotation, toRotation, normalizedTime);
        Transform.LocalRotation = value;
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        Transform.LocalRotation = Transform.FromEuler(toRotation);
    }

    public override void ResetStatus() => Transform.LocalRotation = Transform.FromEuler(originalRotation);
}
