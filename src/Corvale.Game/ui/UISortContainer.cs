/*
 * Reorders widgets when Sort is called; changing the axis, the order or a position has no effect
 * on siblings until then. Sort reads a key per widget through Key, then hands out sibling indexes
 * from 0, so listed widgets come ahead of unlisted siblings under the same parent.
 */
namespace Corvale.Game.Ui;

/// <summary>Orders its listed rectangles among their siblings by one coordinate of their local position (a stable sort).</summary>
public sealed partial class UISortContainer : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UISortContainer>("UISortContainer")
            .Enum("sortAxis", c => c.sortAxis, (c, v) => c.sortAxis = v)
            .Enum("order", c => c.order, (c, v) => c.order = v);

    public enum SortAxisType
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public enum OrderType
    {
        Ascending = 0,
        Descending = 1,
    }

    private SortAxisType sortAxis = SortAxisType.Z;
    private OrderType order;
    [Link] private List<UiWidget?> rectTransformList { get; } = [];

    public SortAxisType SortAxis
    {
        get => sortAxis;
        set => sortAxis = value;
    }

    public OrderType Order
    {
        get => order;
        set => order = value;
    }

    public List<UiWidget?> RectTransformList => rectTransformList;

    public void Sort()
    {
        // Null entries are skipped and take no index. Z values 3, 1, 2 in ascending order give
        // indexes 2, 0, 1; equal keys keep their list order in both directions.
        var keyed = rectTransformList.Where(static w => w is not null).Select(w => (Widget: w!, Key: Key(w!)));
        var sorted = order == OrderType.Ascending ? keyed.OrderBy(k => k.Key) : keyed.OrderByDescending(k => k.Key);
        var i = 0;
        foreach (var (w, _) in sorted.ToList())
        {
            w.Transform.SetSiblingIndex(i++);
        }
    }

    private float Key(UiWidget w)
    {
        var p = w.Transform.LocalPosition;
        return sortAxis switch
        {
            SortAxisType.X => p.X,
            SortAxisType.Y => p.Y,
            _ => p.Z,
        };
    }
}
