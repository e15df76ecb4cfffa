namespace Corvale.Game.Ui;

/// <summary>Gives the renderer on <c>target</c> the sorting order <c>sortOrder</c> when its object is created.</summary>
public sealed partial class SortingOrderSetter : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<SortingOrderSetter>("SortingOrderSetter")
            .Int("sortOrder", c => c.sortOrder, (c, v) => c.sortOrder = v);

    [Link] public SceneObject? target { get; private set; }
    public int sortOrder;

    protected override void Awake()
    {
        var renderer = target?.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.SortingOrder = sortOrder;
        }
    }
}
