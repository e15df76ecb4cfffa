/*
 * Gathers the child transforms, filters and sorts them by the layout's switches, and writes each
 * one's local position so that the row is centred on x = 0. Start does this once and then disables
 * the component, so later changes to the children need an explicit Reposition. Reposition refills
 * one private list, while GetChildList fills a new list that the caller may keep.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Lays its children out in a row centred on its origin, once before its first frame; screens call <see cref="Reposition"/> after changes.</summary>
public class UICenterGrid : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UICenterGrid>("UICenterGrid")
            .Float("cellWidth", c => c.cellWidth, (c, v) => c.cellWidth = v)
            .Bool("hideInactive", c => c.hideInactive, (c, v) => c.hideInactive = v)
            .Bool("isSortByName", c => c.isSortByName, (c, v) => c.isSortByName = v);

    public float cellWidth = 50;
    public bool hideInactive;
    public bool isSortByName;

    public SceneObject cachedObject => SceneObject;

    protected override void Start()
    {
        Reposition();
        Enabled = false;
    }

    private static readonly Comparison<Transform> ByName = static (a, b) => string.Compare(a.SceneObject.Name, b.SceneObject.Name, StringComparison.Ordinal);

    private readonly List<Transform> placed = [];

    /// <summary>Places the children again; a grid placed every frame or every row allocates nothing.</summary>
    public virtual void Reposition()
    {
        Collect(placed);
        ResetPosition(placed);
    }

    public List<Transform> GetChildList()
    {
        var children = new List<Transform>(Transform.ChildCount);
        Collect(children);
        return children;
    }

    private void Collect(List<Transform> children)
    {
        children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!hideInactive || c.SceneObject.ActiveSelf)
            {
                children.Add(c);
            }
        }

        // Without this switch the row follows the child order of the transform. List.Sort is not
        // stable, so children with equal names may land in either order.
        if (isSortByName)
        {
            children.Sort(ByName);
        }
    }

    public virtual void ResetPosition(List<Transform> list)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            // With cellWidth 50, three children land at x = -50, 0 and 50, and two at -25 and 25.
            list[i].LocalPosition = new Vector3(cellWidth * i - cellWidth * (n - 1) * 0.5f, 0, 0);
        }
    }
}
