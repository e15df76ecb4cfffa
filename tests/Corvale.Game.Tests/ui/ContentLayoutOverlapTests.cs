using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>
/// Two clickable siblings that partly cover each other show one on top of the other and take each other's
/// clicks. A sibling wholly inside another is a background, a mask or a button that takes turns with it.
/// </summary>
public sealed class ContentLayoutOverlapTests : UiTestScope
{
    // Meant: the bag's and the store's shrink handle and cart button hang over the list panel's edge, and the
    // store's refresh button stands on the character preview.
    private static readonly HashSet<string> Meant =
    [
        "ui_bag/ui_bag: Back x btnShrink",
        "ui_bag/ui_mall: Back x btnShrink",
        "ui_bag/ui_mall: Back x btnOpenShoppingCart",
        "ui_bag/ui_mall: characterCtrl x btnRefresh",
    ];

    [Theory]
    [MemberData(nameof(ContentLayoutTests.Layouts), MemberType = typeof(ContentLayoutTests))]
    public void No_two_clickable_siblings_of_a_layout_partly_cover_each_other(string package, string name)
    {
        ContentLayoutTests.RegisterAtlasesAndFont();
        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name)!;

        var found = new List<string>();
        Walk(root.Transform, $"{package}/{name}", found);

        Assert.Empty(found);
    }

    private static void Walk(Transform parent, string layout, List<string> found)
    {
        var clickable = new List<(string Name, UiRect Rect)>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            if (child.GetComponent<UiCollider>() is { Enabled: true } collider)
            {
                clickable.Add((child.Name, collider.WorldRect));
            }

            Walk(child.Transform, layout, found);
        }

        for (var a = 0; a < clickable.Count; a++)
        {
            for (var b = a + 1; b < clickable.Count; b++)
            {
                var (ra, rb) = (clickable[a].Rect, clickable[b].Rect);
                var common = ra.Intersect(rb);
                var pair = $"{layout}: {clickable[a].Name} x {clickable[b].Name}";
                if (common.Width > 1 && common.Height > 1 && !Inside(ra, rb) && !Inside(rb, ra) && !Meant.Contains(pair))
                {
                    found.Add($"{pair} ({common.Width:0} x {common.Height:0})");
                }
            }
        }
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
