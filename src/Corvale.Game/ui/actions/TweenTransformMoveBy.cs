/*
 * Shifts an object by a fixed offset. Prepare turns the offset into a start and an end position,
 * which Lerp and OnActionIsDone then use. ResetStatus is inherited and does nothing, so the object
 * stays where it was moved.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Moves the object's local position by <see cref="DeltaVec3"/> from wherever it is when prepared.</summary>
public sealed class TweenTransformMoveBy : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformMoveBy>("TweenTransformMoveBy"))
            .Vector3("deltaVec3", c => c.deltaVec3, (c, v) => c.deltaVec3 = v);

    public Vector3 deltaVec3;
    private Vector3 fromPosition;
    private Vector3 toPosition;
    private Vector3 value;

    public Vector3 DeltaVec3
    {
        get => deltaVec3;
        set => deltaVec3 = value;
    }

    public Vector3 Value => value;

    public override void Prepare()
    {
        base.Prepare();
        fromPosition = Transform.LocalPosition;
        // Each Prepare builds on the current position: with a delta of 5, a run from x = 10 ends
        // at 15 and the next at 20.
        toPosition = fromPosition + deltaVec3;
    }

    public override void Lerp(float normalizedTime)
    {
        value = Mathematics.LerpVec3(fromPosition, toPosition, normalizedTime);
        Transform.LocalPosition = value;
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        // Only the transform gets the end position; Value keeps the result of the last Lerp.
        Transform.LocalPosition = toPosition;
    }
}
