/*
 * Creates goods cells under the test panel, shows item records in them and reads back the labels,
 * icon assets and active state. The constructor first replaces the item table with two rows, so
 * the tests work only with item 10002, which gets a days tag, and item 3, which does not. Show may
 * be called again on the same cell, and Hide ends its use by dropping the item and its icon.
 */
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;

namespace Corvale.Game.Tests.Screens.Main;

public sealed class GoodsItemCtrlTests : HudTestScope
{
    public GoodsItemCtrlTests()
    {
        Config_t_item.Instance = Config_t_item.FromRows(
            new Item_t_item { f_ItemID = 10002, f_Type1 = 0, f_IconName = "hair" },
            new Item_t_item { f_ItemID = 3, f_Type1 = 1, f_IconName = "gem" });
    }

    /// <summary>
    /// The expiry is a number of seconds left: 7 * 86400 + 100 = 604900 still reads as 7 days, so
    /// the extra 100 seconds do not round up. Zero and negative values both give the permanent
    /// text.
    /// </summary>
    [Theory]
    [InlineData(3u, 5u, 0, false, "")]
    [InlineData(10002u, 1u, 0, true, "永久")]
    [InlineData(10002u, 1u, -5, true, "永久")]
    [InlineData(10002u, 1u, 7 * 86400 + 100, true, "7天")]
    public void A_cell_shows_the_count_and_the_days_of_equipment_only(uint item, uint count, int expiry, bool days, string text)
    {
        var cell = GoodsItemCtrl.Create(Panel.SceneObject)!;

        cell.Show(new ItemInfo { m_nItemID = item, m_nCount = count, m_nMatune = expiry });

        Assert.True(cell.SceneObject.ActiveSelf);
        Assert.Equal("x" + count, cell.labCount!.Text);
        Assert.Equal(days, cell.labDay!.SceneObject.ActiveSelf);
        if (days)
        {
            Assert.Equal(text, cell.labDay.Text);
        }
    }

    /// <summary>The days tag and the count sit on the cell's frame above and below the icon, never over it.</summary>
    [Fact]
    public void The_days_and_the_count_stand_clear_of_the_icon_within_the_cell()
    {
        var cell = GoodsItemCtrl.Create(Panel.SceneObject)!;
        cell.Show(new ItemInfo { m_nItemID = 10002, m_nCount = 1 });

        var icon = cell.txIcon!.WorldRect;
        var frame = cell.SceneObject.GetComponent<Corvale.Engine.Ui.UiSprite>()!.WorldRect;
        foreach (var label in new Corvale.Engine.Ui.UiLabel[] { cell.labDay!, cell.labCount! })
        {
            var r = label.WorldRect;
            Assert.False(r.Overlaps(icon), $"{label.SceneObject.Name} {r} lies over the icon {icon}");
            // Two opposite corners inside the frame are enough to put the whole rectangle inside
            // it.
            Assert.True(frame.Contains(new(r.XMin, r.YMin)) && frame.Contains(new(r.XMax, r.YMax)), $"{label.SceneObject.Name} {r} leaves the cell {frame}");
        }
    }

    [Fact]
    public void A_cell_shown_again_keeps_the_icon_of_the_same_item_and_loads_another_item_s()
    {
        var cell = GoodsItemCtrl.Create(Panel.SceneObject)!;
        cell.Show(new ItemInfo { m_nItemID = 3, m_nCount = 1 });
        var icon = cell.iconAssets;

        cell.Show(new ItemInfo { m_nItemID = 3, m_nCount = 4 });
        // Only the count changed from 1 to 4, so the loaded icon must be the very same object and
        // not a reload.
        Assert.Same(icon, cell.iconAssets);
        cell.Show(new ItemInfo { m_nItemID = 10002, m_nCount = 2 });

        Assert.NotNull(cell.iconAssets);
        Assert.NotSame(icon, cell.iconAssets);
        Assert.Equal("x2", cell.labCount!.Text);
        cell.Hide();
        Assert.Null(cell.iconAssets);
        Assert.Null(cell.itemData);
        Assert.False(cell.SceneObject.ActiveSelf);
    }
}
