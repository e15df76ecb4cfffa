/*
 * Turns the object with the inherited rotation tween, then resets the rotation of the children
 * collected in Awake so they do not tilt.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Turns its object so its children circle round its centre, keeping the children upright.</summary>
public sealed class TweenCircleMove : TweenRotation, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        UiLayoutTypes.Tween(r.Register<TweenCircleMove>("TweenCircleMove"))
            .Vector3("from", c => c.From, (c, v) => c.From = v)
            .Vector3("to", c => c.To, (c, v) => c.To = v);

    private readonly List<Transform> childs = [];

    protected override void Awake()
    {
        // Children added after this point are not in the list and will tilt with the parent.
        childs.Clear();
        childs.AddRange(Transform.Children);
        OnUpdate(0, false);
    }

    protected override void OnUpdate(float value, bool isFinished)
    {
        base.OnUpdate(value, isFinished);
        foreach (var c in childs)
        {
            // Has to follow the base call, because turning the parent tilts the children again.
            c.Rotation = Quaternion.Identity;
        }
    }
}
