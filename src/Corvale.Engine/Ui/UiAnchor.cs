using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// One edge of a widget tied to a target: the target's edge range (0 = left/bottom, 1 = right/top, 0.5 =
/// centre) plus a pixel offset. A target may be a widget, a panel (its clip region or the screen) or the root.
/// </summary>
public sealed class UiAnchor
{
    private Transform? _target;
    private float _relative;
    private float _absolute;

    // The UI pass applies anchors again only when something they are worked out from changed: a new anchor counts
    // as a change of the tree.
    public Transform? Target
    {
        get => _target;
        set => HierarchyVersion.Set(ref _target, value);
    }

    public float Relative
    {
        get => _relative;
        set => HierarchyVersion.Set(ref _relative, value);
    }

    public float Absolute
    {
        get => _absolute;
        set => HierarchyVersion.Set(ref _absolute, value);
    }

    public bool IsSet => Target is not null && !Target.IsDestroyed;

    public void Set(Transform? target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    internal UiAnchor Copy() => new() { _target = _target, _relative = _relative, _absolute = _absolute };
}

public enum UiAnchorUpdate
{
    /// <summary>Anchors are applied once, when the widget is first laid out, and on request.</summary>
    OnStart,

    /// <summary>Anchors are applied every frame.</summary>
    OnUpdate,

    /// <summary>Anchors are applied each time the widget is enabled.</summary>
    OnEnable,
}

public enum UiAspect
{
    Free,
    BasedOnWidth,
    BasedOnHeight,
}
