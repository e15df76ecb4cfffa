using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Recycles a few cells for a long list inside a scroll view: a cell whose centre leaves half the pool's span
/// around the view centre jumps by the whole span to the other end and is reported with its new line index.
/// Lines run along the scroll view's axis: line i sits at x = i·size (horizontal) or y = −i·size (vertical).
/// A cell that would leave [<see cref="MinIndex"/>, <see cref="MaxIndex"/>] stays put, and the scroll view's
/// restriction is switched on so the list stops at its ends (equal bounds mean no limit). Subclasses may
/// replace the start-up, the sorting and the answer to a moved clip.
/// </summary>
public class UiWrapContent : Behaviour
{
    private List<Transform> _children = [];
    private UiScrollView? _scroll;
    private UiPanel? _panel;
    private bool _firstTime = true;
    private Action<UiPanel>? _onMove;

    public int ItemSize { get; set; } = 100;

    public int MinIndex { get; set; }

    public int MaxIndex { get; set; }

    /// <summary>Called with the cell, its index among the cells and its line index.</summary>
    public Action<SceneObject, int, int>? OnInitializeItem { get; set; }

    public IReadOnlyList<Transform> Children => _children;

    public bool IsHorizontal => _scroll?.Movement == UiScrollMovement.Horizontal;

    /// <summary>The cells in their recycling order, for subclasses that sort them their own way.</summary>
    protected List<Transform> ChildList => _children;

    /// <summary>The nearest panel above, once found.</summary>
    protected UiPanel? BoundPanel => _panel;

    /// <summary>The scroll view on that panel, once found.</summary>
    protected UiScrollView? BoundScrollView => _scroll;

    /// <summary>While set, a pass reports every cell, moved or not.</summary>
    protected bool FirstTime
    {
        get => _firstTime;
        set => _firstTime = value;
    }

    protected internal override void Start()
    {
        Bind();
        SortBasedOnScrollMovement();
        WrapContent();
        _firstTime = false;
    }

    /// <summary>Finds the panel and its scroll view and answers the panel's clip moves (replacing any handler).</summary>
    protected void Bind()
    {
        _panel = SceneObject.GetComponentInParent<UiPanel>();
        _scroll = _panel?.GetComponent<UiScrollView>();
        if (_panel is not null)
        {
            _panel.OnClipMove = _onMove ??= OnMove;
        }
    }

    /// <summary>The panel's clip moved.</summary>
    protected virtual void OnMove(UiPanel panel) => WrapContent();

    /// <summary>Reports every cell at its current place, in list order: re-binds the lines without moving anything.</summary>
    public void UpdateAllItems()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            UpdateItem(_children[i], i);
        }
    }

    /// <summary>Takes the active children, orders them by position along the axis and lines them up from 0.</summary>
    public virtual void SortBasedOnScrollMovement()
    {
        if (_panel is null)
        {
            Bind();
        }

        _children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.SceneObject.ActiveSelf)
            {
                _children.Add(c);
            }
        }

        if (IsHorizontal)
        {
            _children.Sort(static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
        }
        else
        {
            _children.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            var p = t.LocalPosition;
            t.LocalPosition = IsHorizontal ? new Vector3(i * ItemSize, 0, p.Z) : new Vector3(0, -i * ItemSize, p.Z);
            UpdateItem(t, i);
        }
    }

    /// <summary>Moves the cells that left the pool's span to its other end.</summary>
    public void WrapContent()
    {
        if (_panel is null || _children.Count == 0)
        {
            return;
        }

        var extents = ItemSize * _children.Count * 0.5f;
        var clip = _panel.LocalClipRect.Center;
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var center = Vector2.Transform(Vector2.Transform(clip, _panel.Transform.LocalToWorld), toLocal);
        var allWithinRange = true;
        var span = extents * 2f;
        var horizontal = IsHorizontal;
        for (var i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            var pos = t.LocalPosition;
            var distance = horizontal ? pos.X - center.X : pos.Y - center.Y;
            float shift = 0;
            if (distance < -extents)
            {
                shift = span;
            }
            else if (distance > extents)
            {
                shift = -span;
            }

            if (shift == 0)
            {
                if (_firstTime)
                {
                    UpdateItem(t, i);
                }

                continue;
            }

            var moved = pos;
            if (horizontal)
            {
                moved.X += shift;
            }
            else
            {
                moved.Y += shift;
            }

            var line = LineIndex(moved, horizontal);
            if (MinIndex == MaxIndex || (MinIndex <= line && line <= MaxIndex))
            {
                t.LocalPosition = moved;
                UpdateItem(t, i);
            }
            else
            {
                allWithinRange = false;
            }
        }

        if (_scroll is not null)
        {
            _scroll.RestrictWithinPanel = !allWithinRange;
        }
    }

    /// <summary>A cell's line: its position along the axis over the item size, rounded (vertical lines count downward).</summary>
    public virtual int LineIndex(Vector3 p, bool horizontal) =>
        horizontal ? (int)MathF.Round(p.X / ItemSize) : (int)MathF.Round(-p.Y / ItemSize);

    protected void UpdateItem(Transform t, int index)
    {
        OnInitializeItem?.Invoke(t.SceneObject, index, LineIndex(t.LocalPosition, IsHorizontal));
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _children = [];
        _firstTime = true;
        _panel = null;
        _scroll = null;
        _onMove = null;
    }
}
