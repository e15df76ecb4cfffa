using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Recycles a few cells for a long list inside a scroll view: a cell whose centre leaves half the pool's span
/// around the view centre jumps by the whole span to the other end and is reported with its new line index.
/// Lines run along the scroll view's axis: line i sits at x = i·size (horizontal) or y = −i·size (vertical).
/// A cell that would leave [<see cref="MinIndex"/>, <see cref="MaxIndex"/>] stays put, and the scroll view's
/// restriction is switched on so the list stops at its ends (equal bounds mean no limit).
/// </summary>
public sealed class UiWrapContent : Behaviour
{
    private List<Transform> _children = [];
    private UiScrollView? _scroll;
    private UiPanel? _panel;
    private bool _firstTime = true;

    public int ItemSize { get; set; } = 100;

    public int MinIndex { get; set; }

    public int MaxIndex { get; set; }

    /// <summary>Called with the cell, its index among the cells and its line index.</summary>
    public Action<SceneObject, int, int>? OnInitializeItem { get; set; }

    public IReadOnlyList<Transform> Children => _children;

    public bool IsHorizontal => _scroll?.Movement == UiScrollMovement.Horizontal;

    protected internal override void Start()
    {
        Bind();
        SortBasedOnScrollMovement();
        WrapContent();
        _firstTime = false;
    }

    private void Bind()
    {
        _panel = SceneObject.GetComponentInParent<UiPanel>();
        _scroll = _panel?.GetComponent<UiScrollView>();
        if (_panel is not null)
        {
            _panel.OnClipMove = _ => WrapContent();
        }
    }

    /// <summary>Takes the active children, orders them by position along the axis and lines them up from 0.</summary>
    public void SortBasedOnScrollMovement()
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

    private int LineIndex(Vector3 p, bool horizontal) =>
        horizontal ? (int)MathF.Round(p.X / ItemSize) : (int)MathF.Round(-p.Y / ItemSize);

    private void UpdateItem(Transform t, int index)
    {
        OnInitializeItem?.Invoke(t.SceneObject, index, LineIndex(t.LocalPosition, IsHorizontal));
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _children = [];
        _firstTime = true;
        _panel = null;
        _scroll = null;
    }
}
