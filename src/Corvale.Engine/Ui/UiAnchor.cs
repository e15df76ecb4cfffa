using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// One edge of a widget tied to a target: the target's edge range (0 = left/bottom, 1 = right/top, 0.5 =
/// centre) plus a pixel offset. A target may be a widget, a panel (its clip region or the screen) or the root.
/// </summary>
public sealed class UiAnchor
{
    public Transform? Target { get; set; }

    public float Relative { get; set; }

    public float Absolute { get; set; }

    public bool IsSet => Target is not null && !Target.IsDestroyed;

    public void Set(Transform? target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    internal UiAnchor Copy() => new() { Target = Target, Relative = Relative, Absolute = Absolute };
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
