using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Put on the object whose children fill a scroll view: after each drag it glides the view so the child
/// nearest the view's centre sits at the centre, and reports that child.
/// </summary>
public sealed class UiCenterOnChild : Behaviour
{
    private UiScrollView? _view;

    /// <summary>Glide strength; higher is faster.</summary>
    public float SpringStrength { get; set; } = 8f;

    /// <summary>Called with the child that is being centred.</summary>
    public Action<SceneObject>? OnCenter { get; set; }

    public SceneObject? CenteredObject { get; private set; }

    protected internal override void OnEnable()
    {
        _view = SceneObject.GetComponentInParent<UiScrollView>();
        if (_view is not null)
        {
            _view.DragFinished += Recenter;
        }
    }

    protected internal override void OnDisable()
    {
        if (_view is not null)
        {
            _view.DragFinished -= Recenter;
        }
    }

    protected internal override void Start() => Recenter();

    /// <summary>Centres the child nearest the view's centre.</summary>
    public void Recenter()
    {
        var view = _view ?? SceneObject.GetComponentInParent<UiScrollView>();
        var panel = view?.Panel;
        if (view is null || panel is null)
        {
            return;
        }

        var center = UiRect.Transform(panel.LocalClipRect, panel.Transform.LocalToWorld).Center;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!c.SceneObject.ActiveSelf)
            {
                continue;
            }

            var p = c.Position;
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), center);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }

        if (best is not null)
        {
            CenterOn(best);
        }
    }

    /// <summary>Glides the view so <paramref name="child"/> sits at its centre.</summary>
    public void CenterOn(Transform child)
    {
        var view = _view ?? SceneObject.GetComponentInParent<UiScrollView>();
        var panel = view?.Panel;
        if (view is null || panel is null)
        {
            return;
        }

        var center = UiRect.Transform(panel.LocalClipRect, panel.Transform.LocalToWorld).Center;
        var p = child.Position;
        var offset = new Vector3(center.X - p.X, center.Y - p.Y, 0);
        if (view.Movement == UiScrollMovement.Horizontal)
        {
            offset.Y = 0;
        }
        else if (view.Movement == UiScrollMovement.Vertical)
        {
            offset.X = 0;
        }

        // The view moves in its parent's space; world and parent space differ only by the parents' scale here.
        var parentScale = view.Transform.Parent?.LossyScale ?? Vector3.One;
        offset = new Vector3(offset.X / parentScale.X, offset.Y / parentScale.Y, 0);
        view.SpringTo(view.Transform.LocalPosition + offset, SpringStrength);
        CenteredObject = child.SceneObject;
        OnCenter?.Invoke(child.SceneObject);
    }
}
