/*
 * These tests pin down helpers that other UI code builds on: object and list pools, a layout
 * rectangle, a sort container, two kinds of singleton and a component that sets a renderer's
 * sorting order. Each test builds its own scene objects and reads the outcome through public
 * members. The singletons and the list pool are reached through static members, so the singleton
 * test resets its counter first and destroys what it made at the end.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class KitPermanent : UIPermanentSingleton<KitPermanent>;

public sealed class KitScene : UISceneSingleton<KitScene>
{
    /// <summary>
    /// Static, so it outlasts every instance; a test must zero it before counting creations.
    /// </summary>
    public static int Made;

    protected override void OnInstantiated() => Made++;
}

public sealed class HelperKitTests : AppTestScope
{
    [Fact]
    public void A_pool_counts_what_it_made_and_refuses_a_second_release_of_the_same_element()
    {
        var pool = new ObjectPool<List<int>>();
        var a = pool.Get();
        var b = pool.Get();
        _ = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // Three were made and two given back, so 3 - 2 = 1 is still out.
        Assert.Equal((3, 2, 1), (pool.countAll, pool.countInactive, pool.countActive));

        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        pool.Release(b);
        Assert.True(log.Contains("Internal error. Trying to destroy object that is already released to pool."));
        Assert.Equal(2, pool.countInactive);
        // Had the refused release stored b a second time, these two calls could hand the same list
        // to two owners.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        var l = UIListPool<string>.Get();
        l.Add("x");
        UIListPool<string>.Release(l);
        Assert.Empty(UIListPool<string>.Get());
    }

    [Fact]
    public void A_layout_rectangle_grows_down_and_right()
    {
        // Y points up here: the bottom is 100 - 30 = 70 and the right edge 10 + 50 = 60.
        IUILayout r = new UILayout(10, 100, 50, 30);
        Assert.Equal((70f, 60f), (r.Bottom, r.Right));
    }

    /// <summary>
    /// a and c tie at y = 5 and must keep the order they were added in, so descending gives a, c, b
    /// and not the mirror image of ascending, c, a, b.
    /// </summary>
    [Theory]
    [InlineData(UISortContainer.OrderType.Ascending, new[] { "b", "a", "c" })]
    [InlineData(UISortContainer.OrderType.Descending, new[] { "a", "c", "b" })]
    public void A_sort_container_orders_its_rectangles_stably(UISortContainer.OrderType order, string[] expected)
    {
        var parent = new SceneObject("list");
        var sorter = parent.AddComponent<UISortContainer>();
        sorter.SortAxis = UISortContainer.SortAxisType.Y;
        sorter.Order = order;
        foreach (var (name, y) in new[] { ("a", 5f), ("b", -3f), ("c", 5f) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = new Vector3(0, y, 0);
            sorter.RectTransformList.Add(o.AddComponent<UiSprite>());
        }

        sorter.Sort();
        Assert.Equal(expected, parent.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Singletons_are_found_or_made_once()
    {
        var p = KitPermanent.Instance;
        Assert.Equal("KitPermanent", p.SceneObject.Name);
        Assert.True(p.SceneObject.IsPersistent);
        Assert.Same(p, KitPermanent.Instance);

        KitScene.Made = 0;
        var s = KitScene.Instance;
        Assert.Same(s, KitScene.Instance);
        Assert.Equal(1, KitScene.Made);
        // Destroying the scene object must also drop the cached instance, so that the next access
        // makes a second one.
        SceneObject.DestroyImmediate(s.SceneObject);
        Assert.NotSame(s, KitScene.Instance);
        Assert.Equal(2, KitScene.Made);
        SceneObject.DestroyImmediate(KitScene.Instance.SceneObject);
        SceneObject.DestroyImmediate(p.SceneObject);
        Assert.False(KitPermanent.HasInstance);
    }

    [Fact]
    public void A_sorting_order_setter_sets_its_targets_renderer_when_created()
    {
        var cube = new SceneObject("cube");
        var renderer = cube.AddComponent<MeshRenderer>();
        var bare = new SceneObject("bare");
        var holder = new SceneObject("fx");
        // Inactive before any component is added, so the setters do not act until the targets and
        // orders below are in place.
        holder.SetActive(false);
        var setter = holder.AddComponent<SortingOrderSetter>();
        setter.SetLink(c => c.target, cube);
        setter.sortOrder = 7;
        // One setter has a target without a renderer and the next has no target; activation must
        // get past both.
        var other = holder.AddComponent<SortingOrderSetter>();
        other.SetLink(c => c.target, bare);
        other.sortOrder = 3;
        holder.AddComponent<SortingOrderSetter>();
        Assert.Equal(0, renderer.SortingOrder);

        holder.SetActive(true);

        Assert.Equal(7, renderer.SortingOrder);
    }
}
