using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Makes its object a target of pointer events. The hit area is the widget on the same object, unless a
/// size is given; the depth is that widget's depth, or <see cref="Depth"/> without a widget.
/// </summary>
public sealed class UiCollider : Component
{
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                TouchTree();
            }
        }
    }

    private bool _enabled = true;

    /// <summary>Hit area size in the object's space; zero means "the widget's rectangle".</summary>
    /// <remarks>The UI pass keeps each collider's area until the tree changes: a new one counts as a change.</remarks>
    public Vector2 Size
    {
        get => _size;
        set => HierarchyVersion.Set(ref _size, value);
    }

    public Vector2 Center
    {
        get => _center;
        set => HierarchyVersion.Set(ref _center, value);
    }

    private Vector2 _size;
    private Vector2 _center;

    /// <summary>Depth used when the object has no widget.</summary>
    public int Depth { get; set; }

    public int HitDepth => SceneObject.GetComponent<UiWidget>()?.Depth ?? Depth;

    public UiRect WorldRect => RectWith(SceneObject.GetComponent<UiWidget>());

    internal UiRect RectWith(UiWidget? widget)
    {
        {
            UiRect local;
            if (Size == Vector2.Zero && widget is { IsDestroyed: false } w)
            {
                local = w.LocalRect;
            }
            else
            {
                var h = Size * 0.5f;
                local = new UiRect(Center.X - h.X, Center.Y - h.Y, Center.X + h.X, Center.Y + h.Y);
            }

            return UiRect.Transform(local, Transform.LocalToWorld);
        }
    }
}
