/*
 * Places a transform's direct children in a grid in two passes: the first measures each child and
 * grows the column widths and row heights, the second turns those sizes into local positions.
 * Reposition does all of it, at Start, from Update once RepositionNow is set, or when called
 * directly. The lists are buffers refilled on each run, and index i means the same child in
 * _scratch and _bounds.
 */
using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

public enum UiTableDirection
{
    Down,
    Up,
}

/// <summary>
/// Lays its children out in rows and columns sized by their content: each column as wide as its widest
/// child, each row as tall as its tallest, with padding around every child.
/// </summary>
public sealed class UiTable : Behaviour
{
    private List<Transform> _scratch = [];
    private List<UiRect> _bounds = [];
    private List<float> _colWidths = [];
    private List<float> _rowHeights = [];

    /// <summary>Children per row; 0 = all in one row.</summary>
    public int Columns { get; set; }

    public UiTableDirection Direction { get; set; }

    public Vector2 Padding { get; set; }

    public UiSorting Sorting { get; set; }

    public bool HideInactive { get; set; } = true;

    public bool RepositionNow { get; set; }

    public Action? OnReposition { get; set; }

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (RepositionNow)
        {
            Reposition();
        }
    }

    public void Reposition()
    {
        // Cleared before the work, so a request made inside OnReposition survives until the next
        // Update.
        RepositionNow = false;
        _scratch.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf)
            {
                _scratch.Add(c);
            }
        }

        if (Sorting == UiSorting.Alphabetic)
        {
            // Ordinal order puts "Item10" before "Item2"; List.Sort is unstable, so children with
            // equal names may swap.
            _scratch.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        }

        var columns = Columns > 0 ? Columns : Math.Max(1, _scratch.Count);
        _bounds.Clear();
        _colWidths.Clear();
        _rowHeights.Clear();
        for (var i = 0; i < _scratch.Count; i++)
        {
            // A child without bounds counts as zero-sized but still takes a cell.
            var b = UiBounds.Relative(_scratch[i], _scratch[i]) ?? default;
            _bounds.Add(b);
            // With 3 columns, child 4 gets column 1, row 1.
            int col = i % columns, row = i / columns;
            while (_colWidths.Count <= col)
            {
                _colWidths.Add(0);
            }

            while (_rowHeights.Count <= row)
            {
                _rowHeights.Add(0);
            }

            _colWidths[col] = MathF.Max(_colWidths[col], b.Width);
            _rowHeights[row] = MathF.Max(_rowHeights[row], b.Height);
        }

        var y = 0f;
        for (var row = 0; row * columns < _scratch.Count; row++)
        {
            var x = 0f;
            for (var col = 0; col < columns && row * columns + col < _scratch.Count; col++)
            {
                var i = row * columns + col;
                var b = _bounds[i];
                var t = _scratch[i];
                // Down pins the child's top edge, Up its bottom edge: y 0, padding 5 and YMax 10
                // give -15, so the top sits at -5.
                var py = Direction == UiTableDirection.Down
                    ? -(y + Padding.Y) - b.YMax
                    : y + Padding.Y - b.YMin;
                t.LocalPosition = new Vector3(x + Padding.X - b.XMin, py, t.LocalPosition.Z);
                x += _colWidths[col] + Padding.X * 2;
            }

            y += _rowHeights[row] + Padding.Y * 2;
        }

        OnReposition?.Invoke();
    }
}
