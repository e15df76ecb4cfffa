/*
 * Rotates a transform by a fixed Euler offset, counted from the rotation it has at Prepare, so
 * preparing and running it again turns it further. Prepare fixes both end points, Lerp writes the
 * blend between them, and OnActionIsDone writes the end rotation.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Turns the object's local rotation by <see cref="DeltaVec3"/> Euler degrees, each axis interpolated on its own.</summary>
public sealed class TweenTransformRotationBy : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformRotationBy>("TweenTransformRotationBy"))
            .Vector3("deltaVec3", c => c.deltaVec3, (c, v) => c.deltaVec3 = v);

    public Vector3 deltaVec3;
    private Vector3 fromRotation;
    private Vector3 toRotation;
    private Quaternion value;

    public Vector3 DeltaVec3
    {
        get => deltaVec3;
        set => deltaVec3 = value;
    }

    public Quaternion Value => value;

    public override void Prepare()
    {
        base.Prepare();
        fromRotation = Transform.LocalEulerAngles;
        // The sum is not wrapped: 350 plus 20 gives 370, so that axis runs forward 20 degrees
        // instead of back 340.
        toRotation = fromRotation + deltaVec3;
    }

    public override void Lerp(float normalizedTime)
    {
        value = Mathematics.LerpEulerRotation(fromRotation, toRotation, normalizedTime);
        Transform.LocalRotation = value;
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        Transform.LocalRotation = Transform.FromEuler(toRotation);
    }
}
