/*
 * Moves an object along a curve bent by a single control point. Prepare takes the current position
 * as the start, Lerp evaluates the path on each step, and OnActionIsDone writes the end point.
 * ResetStatus goes back to the position recorded in Awake, which may differ from the start of the
 * latest run.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Moves the object along a quadratic Bezier path from its position when prepared to <see cref="EndPosition"/>.</summary>
public sealed class TweenQuadraticBezier : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenQuadraticBezier>("TweenQuadraticBezier"))
            .Vector3("endPosition", c => c.endPosition, (c, v) => c.endPosition = v)
            .Vector3("controlPosition", c => c.controlPosition, (c, v) => c.controlPosition = v);

    public Vector3 endPosition;
    /// <summary>
    /// An absolute local position that the path bends towards: with start (0, 0, 0), end (10, 0, 0)
    /// and control (5, 10, 0), time 0.5 gives (5, 5, 0).
    /// </summary>
    public Vector3 controlPosition;
    private Vector3 originalPosition;
    private Vector3 startPosition;

    public Vector3 EndPosition
    {
        get => endPosition;
        set => endPosition = value;
    }

    public Vector3 ControlPosition
    {
        get => controlPosition;
        set => controlPosition = value;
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
        Transform.LocalPosition = Mathematics.QuadraticBezier3(startPosition, endPosition, controlPosition, normalizedTime);

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        // Needed because the clock passes the duration after the last Lerp, which leaves the
        // object short of the end.
        Transform.LocalPosition = endPosition;
    }

    public override void ResetStatus() => Transform.LocalPosition = originalPosition;
}
