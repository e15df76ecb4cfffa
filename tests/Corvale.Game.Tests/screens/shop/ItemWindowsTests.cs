/*
 * Checks item windows by opening them through their own CreateWnd calls, running frames by hand
 * and reading the public fields of the window that results. Time matters here: reward cells appear
 * over successive frames, so a check made straight after opening would see too few. The press test
 * uses no window at all. It builds a tooltip and two cells from bare scene objects, joins them
 * through PressHandler, and passes the elapsed time to CheckPress directly.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The rewards window's placing of its cells, the item card, the goods cell of owned items and the press tooltip of item cells.</summary>
public sealed class ItemWindowsTests : ShopTestScope
{
    /// <summary>
    /// The rewards share one item and differ in count, 1 to n, so the count label of a cell tells
    /// which reward it holds and in what order it came.
    /// </summary>
    private static List<ItemInfo> Rewards(int n) => [.. Enumerable.Range(0, n).Select(i => new ItemInfo { m_nItemID = 5, m_nCount = (uint)(i + 1) })];

    /// <summary>
    /// Cells stand 100 apart and rows 130 apart. One row lies at 0; with a second row the first
    /// moves up to 50, so six rewards give rows at 50 and -80, and twelve add one at -210. A lone
    /// reward stands at -40.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { -40f }, new[] { 0f })]
    [InlineData(5, new[] { -200f, -100, 0, 100, 200 }, new[] { 0f })]
    [InlineData(6, new[] { -200f, -100, 0, 100, 200 }, new[] { 50f, -80 })]
    [InlineData(12, new[] { -200f, -100, 0, 100, 200 }, new[] { 50f, -80, -210 })]
    public void Rewards_go_five_to_a_row_the_last_rows_scrolling_up_one_row_before_each_third_row(int count, float[] firstRowX, float[] rowsY)
    {
        UI_ItemRewardWnd.CreateWnd(Rewards(count));
        var wnd = Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward);
        var root = wnd.itemRoot!.Transform;
        var ys = new List<float>();
        // Runs until the last cell exists, with a cap of 200 frames so that a window that stops
        // adding cells fails the count below instead of looping forever. The height of the root is
        // noted after each frame to find the scroll steps later.
        for (var f = 0; f < 200 && wnd.Cells.Count < count; f++)
        {
            Frame(0.01f);
            ys.Add(root.LocalPosition.Y);
        }

        Assert.Equal(count, wnd.Cells.Count);
        Assert.Equal(firstRowX.Take(count), wnd.Cells.Take(5).Select(c => c.Transform.LocalPosition.X));
        // The height is read from the parent because the cells of a row share one row object;
        // Distinct then leaves one value per row, top row first.
        Assert.Equal(rowsY, wnd.Cells.Select(c => c.Transform.Parent!.LocalPosition.Y).Distinct());
        Assert.Equal([.. Enumerable.Range(0, count).Select(i => (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))], wnd.Cells.Select(c => c.labCount!.Text[1..]));
        // Eleven or more: one scroll of 140 units, 20 a frame, before the eleventh cell.
        var steps = ys.Zip(ys.Skip(1), (a, b) => b - a).Where(d => d != 0).ToList();
        Assert.Equal(count > 10 ? Enumerable.Repeat(20f, 7) : [], steps);
    }

    [Fact]
    public void The_rewards_window_without_a_list_shows_nothing()
    {
        UIManager.ShowUISync(UIFlag.ui_item_reward, null);
        var wnd = Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward);
        // Half a second is allowed to pass because cells arrive over time: an empty list right
        // after opening would prove nothing.
        Seconds(0.5f);
        Assert.Empty(wnd.Cells);
    }

    [Theory]
    [InlineData(20001u, true)]
    [InlineData(10102u, false)]
    public void The_item_card_stands_aside_for_a_consumable_and_in_the_middle_beside_a_costume(uint item, bool aside)
    {
        // The count of 3 and the duration of 7 * 86400 seconds are looked for again in the labels
        // below, the latter as 7 days.
        UI_ItemInfoWnd.CreateWnd(item, 3, 7 * 86400);
        var wnd = Opened<UI_ItemInfoWnd>(UIFlag.ui_item_info);
        Seconds(0.3f, 0.01f);

        Assert.Equal(aside ? UI_ItemInfoWnd.CardWithoutPreview : Vector3.Zero, wnd.tsRoot!.Transform.LocalPosition);
        Assert.Contains("3", wnd.labHaveCount!.Text, StringComparison.Ordinal);
        Assert.Contains("7", wnd.labDays!.Text, StringComparison.Ordinal);
        // The preview character exists just for the costume, which is why its card can stay at
        // zero while the consumable's card moves to CardWithoutPreview.
        Assert.Equal(aside, wnd.mPlayerCharacter is null);
        Assert.Equal("", wnd.labGetPath!.Text);
    }

    /// <summary>
    /// With single ID 0 the field is a duration and comes back as it is, 604800 for 604800. With a
    /// single ID it is an end time, so Now + 259200 gives 259200. An end time of 0 stays 0, and one
    /// five seconds past gives 1 rather than -5, which keeps it apart from the 0 of an entry
    /// without an end.
    /// </summary>
    [Theory]
    [InlineData(0L, 0u, 0)]
    [InlineData(0L, 604800u, 604800)]
    [InlineData(9L, 0u, 0)]
    [InlineData(9L, (uint)Now + 3 * 86400, 3 * 86400)]
    [InlineData(9L, (uint)Now - 5, 1)]
    public void The_days_of_an_owned_entry_are_what_it_still_lasts_and_a_display_record_s_its_duration(long singleID, uint expiry, int value)
    {
        var item = ClientItemData.CreateItem(10102)!;
        (item.m_nSingleID, item.m_nExpiredTime) = (singleID, expiry);
        Assert.Equal(value, UI_ItemInfoWnd.DaysValue(item, Now));
    }

    [Fact]
    public void A_goods_cell_of_a_reward_returns_its_record_when_it_hides_and_opens_the_card_on_a_click()
    {
        var cell = GoodsItemCtrl.Create(Panel.SceneObject)!;
        cell.Show(new ItemInfo { m_nItemID = 10102, m_nCount = 1, m_nMatune = 86400 });
        // The record is kept in a local so that it can still be looked at after Hide; its
        // ConfigData being null then shows that it was given back.
        var shown = cell.itemData!;
        Assert.Equal("1天", cell.labDay!.Text);

        cell.OnClick(cell.SceneObject);
        Assert.IsType<UI_ItemInfoWnd>(Opened<UI_ItemInfoWnd>(UIFlag.ui_item_info));
        cell.Hide();
        Assert.Null(shown.ConfigData);

        // An ID the item table lacks leaves itemData null, yet the count is still shown.
        var unknown = GoodsItemCtrl.Create(Panel.SceneObject)!;
        unknown.Show(new ItemInfo { m_nItemID = 999_999, m_nCount = 4 });
        Assert.Equal("x4", unknown.labCount!.Text);
        Assert.Null(unknown.itemData);
    }

    [Fact]
    public void A_held_cell_shows_the_tooltip_after_half_a_second_a_drag_hides_it_and_a_shown_tooltip_keeps_its_item()
    {
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(Panel, false);
        var tooltip = tip.AddComponent<UI_PressItemInfoCtrl>();
        var name = new SceneObject("name");
        name.Transform.SetParent(tip.Transform, false);
        // Only the name label is linked, as no layout fills the tooltip's fields here.
        tooltip.SetLink(c => c.labName, name.AddComponent<UiLabel>());
        tip.SetActive(false);
        var handler = new PressHandler(tooltip);
        var first = Cell(handler, 10102);
        var second = Cell(handler, 20001);

        first.OnPressObj(first.SceneObject, true);
        // Press time adds up over the calls: 0.3 is too short, 0.6 is enough.
        first.CheckPress(0.3f);
        Assert.False(tooltip.IsShown);
        first.CheckPress(0.3f);
        Assert.True(tooltip.IsShown);
        Assert.Equal(first.ItemData!.ConfigData!.f_Name, tooltip.labName!.Text);

        // Show on a tooltip that is already up changes nothing, so the first cell's name has to
        // stay.
        tooltip.Show(second.ItemData!);
        Assert.Equal(first.ItemData.ConfigData.f_Name, tooltip.labName.Text);

        first.OnCellDragStart(first.SceneObject);
        first.CheckPress(0.1f);
        Assert.False(tooltip.IsShown);
        // PressObj is static and so shared between cells; one left set would leak into the next
        // press.
        Assert.Null(UI_ItemPressedCtrl.PressObj);

        // A tap: pressed and let go at once, it clicks and shows nothing.
        first.OnPressObj(first.SceneObject, true);
        first.CheckPress(0.05f);
        first.OnPressObj(first.SceneObject, false);
        first.OnCellClick(first.SceneObject);
        first.CheckPress(0.05f);
        Assert.False(tooltip.IsShown);
        Assert.Equal([10102u], handler.Clicked);
    }

    private UI_ItemPressedCtrl Cell(PressHandler handler, uint item)
    {
        var obj = new SceneObject("cell" + item);
        obj.Transform.SetParent(Panel, false);
        var cell = obj.AddComponent<UI_ItemPressedCtrl>();
        cell.Init(handler, ClientItemData.CreateItem(item)!);
        return cell;
    }

    /// <summary>
    /// Stands in the place of a window: presses go on to the tooltip, clicks are collected by item
    /// ID.
    /// </summary>
    private sealed class PressHandler(UI_PressItemInfoCtrl tooltip) : UI_ItemPressedCtrl.IHandler
    {
        public List<uint> Clicked { get; } = [];

        public void OnCellClick(ClientItemData itemData, SceneObject clickObj) => Clicked.Add(itemData.ItemID);

        public void OnCellPress(SceneObject? pressObj, bool isPressed) => tooltip.OnCellPress(pressObj, isPressed);
    }
}
