/*
 * Places child transforms around the origin by angle, in one of two ways. Refresh steps from
 * straight up by a fixed angle or an even share and can turn the children with it. ExecuteSetPos
 * takes the children whose names begin with childName, starts at startAngle and can flatten the
 * circle into an ellipse. Both refill the shared childTrans list through Collect first, and
 * neither runs until it is called.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Lays its children on a circle (or an ellipse); angle 0 is straight up and angles grow clockwise.</summary>
public sealed class UICircleTable : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UICircleTable>("UICircleTable")
            .Float("angle", c => c.angle, (c, v) => c.angle = v)
            .Float("radius", c => c.radius, (c, v) => c.radius = v)
            .Bool("syncAngle", c => c.syncAngle, (c, v) => c.syncAngle = v)
            .Bool("baseOnChildCnt", c => c.baseOnChildCnt, (c, v) => c.baseOnChildCnt = v)
            .Bool("hideInactive", c => c.hideInactive, (c, v) => c.hideInactive = v)
            .String("childName", c => c.childName, (c, v) => c.childName = v)
            .Float("startAngle", c => c.startAngle, (c, v) => c.startAngle = v)
            .Float("radius_B", c => c.radius_B, (c, v) => c.radius_B = v);

    public float angle;
    public float radius = 100;
    public bool syncAngle;
    public bool baseOnChildCnt;
    public bool hideInactive = true;
    public string childName = "";
    public float startAngle;
    public float radius_B;
    private readonly List<Transform> childTrans = [];

    /// <summary>Child k at k steps of <see cref="angle"/> (or of 360 / count).</summary>
    public void Refresh()
    {
        Collect(null);
        if (childTrans.Count == 0)
        {
            return;
        }

        // Four children with baseOnChildCnt step by 90 degrees: up, right, down, left. The empty
        // list has already returned, so the division has a count of at least 1.
        var step = baseOnChildCnt ? 360f / childTrans.Count : angle;
        var theta = 0f;
        foreach (var child in childTrans)
        {
            var rad = theta / 180f * 3.1415927f;
            child.LocalPosition = new Vector3(radius * MathF.Sin(rad), radius * MathF.Cos(rad), 0);
            if (syncAngle)
            {
                // Positive z turns counterclockwise while theta grows clockwise, hence the minus:
                // the child at 90 degrees gets -90 and its top points outward.
                child.LocalEulerAngles = new Vector3(0, 0, -theta);
            }

            theta += step;
        }
    }

    /// <summary>Spreads the children named with <see cref="childName"/> evenly from <see cref="startAngle"/>; an odd count is turned half a step.</summary>
    public void ExecuteSetPos()
    {
        Collect(childName);
        var n = childTrans.Count;
        for (var i = 0; i < n; i++)
        {
            // From startAngle 0, three children get an extra 60 degrees and stand at 60, 180 and
            // 300; four get none and stand at 0, 90, 180 and 270. The last factor turns degrees
            // into radians.
            var theta = (startAngle + (n % 2 == 1 ? 180f / n : 0) + 360f / n * i) * 0.017453292f;
            var x = radius * MathF.Sin(theta);
            float y;
            if (radius_B <= 0)
            {
                y = radius * MathF.Cos(theta);
            }
            else
            {
                // Solves the ellipse equation for y: radius 100, radius_B 50 and 60 degrees give x
                // = 86.6 and y = 25. Max keeps a rounding error near 90 degrees from putting a
                // negative number under the root.
                y = radius_B * MathF.Sqrt(MathF.Max(0, 1 - x * x / (radius * radius)));
                // The root is not negative, so the cosine's sign picks the lower half: 120 degrees
                // gives y = -25.
                if (radius * MathF.Cos(theta) < 0)
                {
                    y = -y;
                }
            }

            childTrans[i].LocalPosition = new Vector3(x, y, 0);
        }
    }

    private void Collect(string? prefix)
    {
        childTrans.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (hideInactive && !c.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (prefix is not null && !c.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            childTrans.Add(c);
        }
    }
}
