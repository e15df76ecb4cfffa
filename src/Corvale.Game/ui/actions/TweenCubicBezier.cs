/*
 * Moves an object along a curve shaped by two control points. Two positions are remembered: the
 * one at Awake, used only by ResetStatus, and the one at Prepare, where the path begins. Prepare
 * must therefore run before the first Lerp, or the path would begin at the zero vector.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Moves the object along a cubic Bezier path from its position when prepared to <see cref="EndPosition"/>.</summary>
public sealed class TweenCubicBezier : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenCubicBezier>("TweenCubicBezier"))
            .Vector3("endPosition", c => c.endPosition, (c, v) => c.endPosition = v)
            .Vector3("controlPosition1", c => c.controlPosition1, (c, v) => c.controlPosition1 = v)
            .Vector3("controlPosition2", c => c.controlPosition2, (c, v) => c.controlPosition2 = v);

    /// <summary>
    /// The end and control points are absolute local positions, not offsets from the start. With
    /// start (0, 0, 0), end (10, 0, 0) and controls (0, 10, 0) and (10, 10, 0), time 0.5 gives (5,
    /// 7.5, 0).
    /// </summary>
    public Vector3 endPosition;
    public Vector3 controlPosition1;
    public Vector3 controlPosition2;
    private Vector3 originalPosition;
    private Vector3 startPosition;

    public Vector3 EndPosition
    {
        get => endPosition;
        set => endPosition = value;
    }

    public Vector3 ControlPosition1
    {
        get => controlPosition1;
        set => controlPosition1 = value;
    }

    public Vector3 ControlPosition2
    {
        get => controlPosition2;
        set => controlPosition2 = value;
    }

    protected override void Awake()
    {
        base.Awake();
        originalPosition = Transform.LocalPosition;
    }

    public override void Prepare()
    {
        base.Prepare();
        startPosition = Transform.LocalPosition;
    }

    public override void Lerp(float normalizedTime) =>
        Transform.LocalPosition = Mathematics.CubicBezier3(startPosition, endPosition, controlPosition1, controlPosition2, normalizedTime);

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        // The last Lerp usually falls short of time 1, so the end point is written outright.
        Transform.LocalPosition = endPosition;
    }

    public override void ResetStatus() => Transform.LocalPosition = originalPosition;
}
