using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

public enum UiGridArrangement
{
    /// <summary>Cells run left to right, <see cref="UiGrid.MaxPerLine"/> per row, rows downwards.</summary>
    Horizontal,

    /// <summary>Cells run downwards, <see cref="UiGrid.MaxPerLine"/> per column, columns to the right.</summary>
    Vertical,
}

public enum UiSorting
{
    None,
    Alphabetic,
}

/// <summary>Lays its children out on a grid of equal cells, the first at the grid's origin.</summary>
public sealed class UiGrid : Behaviour
{
    private List<Transform> _scratch = [];

    public UiGridArrangement Arrangement { get; set; }

    public float CellWidth { get; set; } = 200;

    public float CellHeight { get; set; } = 200;

    /// <summary>Cells per line before the next line starts; 0 = one line.</summary>
    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    public UiSorting Sorting { get; set; }

    /// <summary>Lay out again at the next update.</summary>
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

    /// <summary>The children the grid lays out, in order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        Gather(list);
        return list;
    }

    private void Gather(List<Transform> list)
    {
        list.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf)
            {
                list.Add(c);
            }
        }

        if (Sorting == UiSorting.Alphabetic)
        {
            list.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        }
    }

    public void Reposition()
    {
        RepositionNow = false;
        Gather(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            int x, y;
            if (MaxPerLine > 0)
            {
                (x, y) = Arrangement == UiGridArrangement.Horizontal ? (i % MaxPerLine, i / MaxPerLine) : (i / MaxPerLine, i % MaxPerLine);
            }
            else
            {
                (x, y) = Arrangement == UiGridArrangement.Horizontal ? (i, 0) : (0, i);
            }

            var t = _scratch[i];
            t.LocalPosition = new Vector3(x * CellWidth, -y * CellHeight, t.LocalPosition.Z);
        }

        OnReposition?.Invoke();
    }
}
