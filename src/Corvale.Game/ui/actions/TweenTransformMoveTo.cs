/*
 * Moves a transform's local position from wherever it stands at Prepare to a configured target.
 * Prepare must run before Lerp, because it captures the start point, and OnActionIsDone then
 * writes the target itself. Awake keeps a separate position for ResetStatus, so a reset ignores
 * where the latest run began.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Moves the object's local position to <see cref="ToPosition"/>; a reset puts it back where it was created.</summary>
public sealed class TweenTransformMoveTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformMoveTo>("TweenTransformMoveTo"))
            .Vector3("toPosition", c => c.toPosition, (c, v) => c.toPosition = v);

    public Vector3 toPosition;
    private Vector3 originalPosition;
    private Vector3 fromPosition;
    private Vector3 value;

    public Vector3 ToPosition
    {
        get => toPosition;
        set => toPosition = value;
    }

    public Vector3 Value => value;

    protected override void Awake()
    {
        base.Awake();
        originalPosition = Transform.LocalPosition;
    }

    public override void Prepare()
    {
        base.Prepare();
        fromPosition = Transform.LocalPosition;
    }

    public override void Lerp(float normalizedTime)
    {
        value = Mathematics.LerpVec3(fromPosition, toPosition, normalizedTime);
        Transform.LocalPosition = value;
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        // Writes the exact target, so the end position does not depend on the last normalizedTime
        // given to Lerp.
        Transform.LocalPosition = toPosition;
    }

    public override void ResetStatus() => Transform.LocalPosition = originalPosition;
}
