/*
 * Moves an object along a curve bent towards a centre transform, in world or local space. Each
 * step rebuilds the three control points and blends them by factor, so a centre that moves during
 * the tween reshapes the path.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Moves along a quadratic Bézier path from the start through a centre transform's pull to the end.</summary>
public sealed partial class TweenPositionCurve : TweenPosition, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        UiLayoutTypes.Tween(r.Register<TweenPositionCurve>("TweenPositionCurve"))
            .Vector3("from", c => c.From, (c, v) => c.From = v)
            .Vector3("to", c => c.To, (c, v) => c.To = v)
            .Bool("worldSpace", c => c.worldSpace, (c, v) => c.worldSpace = v);

    [Link] public Transform? center { get; private set; }
    /// <summary>
    /// Start, pull and end points, overwritten on every step.
    /// </summary>
    public Vector3[] controls = new Vector3[3];
    public bool worldSpace;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        controls[0] = From;
        // Without a centre the path is straight but eases in: at factor 0.5 only a quarter of the
        // way is covered.
        controls[1] = center is null ? From : worldSpace ? center.Position : center.LocalPosition;
        controls[2] = To;
        var a = Vector3.Lerp(controls[0], controls[1], factor);
        var b = Vector3.Lerp(controls[1], controls[2], factor);
        // With points 0, 10 and 0 at factor 0.5, a and b are both 5, so the path reaches 5 and not
        // the centre's 10.
        var p = Vector3.Lerp(a, b, factor);
        if (worldSpace)
        {
            Transform.Position = p;
        }
        else
        {
            Value = p;
        }
    }

    public static TweenPositionCurve Begin(SceneObject obj, float duration, Vector3 end, Transform centre, bool worldSpace)
    {
        var t = Begin<TweenPositionCurve>(obj, duration);
        t.worldSpace = worldSpace;
        // The end must be given in the same space as this start.
        t.From = worldSpace ? obj.Transform.Position : obj.Transform.LocalPosition;
        t.To = end;
        t.center = centre;
        return FinishIfInstant(t);
    }
}
