/*
 * Exercises the chat list that shows many records through a few reusable cells. The constructor
 * builds the panel, scroll view and table and connects the list to a simple cell pool. Tests then
 * fill the list, place cells in or out of view by hand or by scrolling, and call CheckList, the
 * upkeep step that adds and recycles cells. They check itemList (the cells), itemDataList (the
 * records), the unread tips and isLock, which is true while the reader is away from the newest
 * line.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Screens.Main;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Main;

/// <summary>
/// The chat window's recycled list on a clipping panel 200 units high (y from -100 to 100): cells are 40 units
/// high, and a cell counts as in view when any of it lies inside the clip region.
/// </summary>
public sealed class DynamicFlexibleSizeScrollViewTests : HudTestScope
{
    private readonly DynamicFlexibleSizeScrollView _list;
    /// <summary>
    /// Cells the list has given back, inactive; getItemCtrl takes from here before making a new
    /// one.
    /// </summary>
    private readonly Stack<DFSItemCtrl> _pool = new();
    /// <summary>
    /// Every tip the list raised, in order, so that tests can look at the latest with ^1.
    /// </summary>
    private readonly List<(bool Show, int Unread)> _tips = [];
    private int _made;

    public DynamicFlexibleSizeScrollViewTests()
    {
        var view = new SceneObject("sv");
        view.Transform.SetParent(Panel.Transform, false);
        var panel = view.AddComponent<UiPanel>();
        (panel.Clipping, panel.ClipSize) = (UiClipping.Clip, new Vector2(300, 200));
        view.AddComponent<UiScrollView>();
        var table = new SceneObject("table");
        table.Transform.SetParent(view.Transform, false);
        table.AddComponent<UiTable>();
        _list = view.AddComponent<DynamicFlexibleSizeScrollView>();
        // Recycling switches a cell off, so it has to be switched on again when it leaves the
        // pool.
        _list.getItemCtrl = () =>
        {
            var cell = _pool.Count > 0 ? _pool.Pop() : NewCell();
            cell.SceneObject.SetActive(true);
            return cell;
        };
        _list.onInitItem = (cell, data, index) => cell.SetData(data, index);
        _list.recycleChatInfoCell = cell =>
        {
            cell.SceneObject.SetActive(false);
            _pool.Push(cell);
        };
        // The list is emptied after its cells go to the pool; otherwise the same cell would be
        // both in use and free to be handed out.
        _list.recycleAllChatInfoCell = cells =>
        {
            cells.ForEach(_list.recycleChatInfoCell);
            cells.Clear();
        };
        _list.RefreshTipCount += (show, unread) => _tips.Add((show, unread));
        // Runs after the objects and callbacks are set up. From here on the tests use the table,
        // sv and itemDataList that the list exposes.
        _list.InitUIComponent();
    }

    private DFSItemCtrl NewCell()
    {
        var obj = new SceneObject("cell" + _made++);
        var cell = obj.AddComponent<DFSItemCtrl>();
        // Links the sprite as the cell's widget, which carries the 40 unit height that the
        // position checks rely on.
        cell.SetLink(c => c.widget, obj.AddComponent<UiSprite>());
        (cell.widget!.Width, cell.widget.Height) = (100, 40);
        return cell;
    }

    /// <summary>
    /// The content repeats the index, so a cell's text tells which record it shows.
    /// </summary>
    private static List<ChatInfo> Records(int n) => [.. Enumerable.Range(0, n).Select(i => new ChatInfo { Content = "line " + i })];

    /// <summary>Puts cell <paramref name="i"/> in view (inside the clip region) or far out of it.</summary>
    private void Place(int i, bool inView) => _list.itemList[i].Transform.LocalPosition = new Vector3(0, inView ? 0 : 1000 + (i * 100), 0);

    [Theory]
    [InlineData(25, 10, 15)]
    [InlineData(6, 6, 0)]
    [InlineData(0, 0, 0)]
    public void A_refill_makes_cells_for_the_newest_ten_records(int records, int cells, int first)
    {
        _list.ShowAllItems(Records(records));
        Assert.Equal(cells, _list.itemList.Count);
        Assert.Equal(Enumerable.Range(first, cells).Select(i => "line " + i), _list.itemList.Select(c => c.Data!.Content));
        // The list renames each cell's object to its record index, replacing the name given in
        // NewCell.
        Assert.Equal(Enumerable.Range(first, cells).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), _list.itemList.Select(c => c.SceneObject.Name));

        if (records == 0)
        {
            // Without records the upkeep has nothing to do.
            _list.CheckList();
            Assert.Empty(_list.itemList);
            Assert.Empty(_tips);
        }
    }

    [Fact]
    public void With_two_cells_and_only_the_lower_in_view_a_cell_is_added_above_its_own_height_and_the_gap_higher()
    {
        var records = Records(8);
        _list.itemDataList!.AddRange(records);
        _list.AddItem(records[6]);
        _list.AddItem(records[7]);
        Place(0, false);
        Place(1, true);

        _list.CheckList();

        Assert.Equal(["line 5", "line 6", "line 7"], _list.itemList.Take(3).Select(c => c.Data!.Content));
        // After the insertion itemList[1] is the former top cell, at y 1000, so the new one
        // belongs at 1000 + 40 + offset. The last argument compares to three decimals.
        Assert.Equal(_list.itemList[1].Transform.LocalPosition.Y + 40 + _list.offset, _list.itemList[0].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_top_cell_is_recycled_with_five_cells_out_of_view_at_the_top_and_kept_with_four()
    {
        _list.ShowAllItems(Records(5));
        for (var i = 0; i < 5; i++)
        {
            Place(i, i == 4);
        }

        _list.CheckList();
        Assert.Equal(4, _list.itemList.Count);
        Assert.Equal("line 1", _list.itemList[0].Data!.Content);
        Assert.Single(_pool);

        // Four cells: nothing more goes at the top.
        Place(0, false);
        _list.CheckList();
        Assert.Equal(4, _list.itemList.Count);
    }

    [Fact]
    public void Scrolling_to_the_top_stops_adding_once_the_first_record_shows()
    {
        _list.ShowAllItems(Records(12));
        for (var frame = 0; frame < 20; frame++)
        {
            for (var i = 0; i < _list.itemList.Count; i++)
            {
                Place(i, i == 0);
            }

            _list.CheckList();
        }

        Assert.Equal("line 0", _list.itemList[0].Data!.Content);
    }

    [Fact]
    public void The_unread_tip_counts_the_lines_below_the_last_one_shown_while_the_reader_is_away()
    {
        var records = Records(30);
        _list.itemDataList!.AddRange(records);
        // Makes cells for records 22 to 26 only, so that three newer records have none.
        for (var i = 22; i <= 26; i++)
        {
            _list.AddItem(records[i]);
        }

        // The bottom cell shows record 26 and is the lowest above the panel's bottom edge; the newest is 29.
        for (var i = 0; i < _list.itemList.Count; i++)
        {
            // Puts the five cells at y 90, 45, 0, -45 and -90, the last just above the clip
            // region's bottom edge at -100.
            _list.itemList[i].Transform.LocalPosition = new Vector3(0, 90 - (i * 45), 0);
        }

        var adding = _list.getItemCtrl;
        _list.getItemCtrl = () => null;
        _list.CheckList();
        Assert.Equal(26, _list.curMaxShow);
        Assert.Equal((true, 3), _tips[^1]);
        Assert.True(_list.isLock);

        // Back at the newest line, in view: no tip.
        _list.getItemCtrl = adding;
        // Needs a real cell again, so the working callback is put back for this one call and
        // removed before the next pass.
        _list.AddItem(records[29]);
        _list.itemList[^1].Transform.LocalPosition = new Vector3(0, -80, 0);
        _list.getItemCtrl = () => null;
        _list.CheckList();
        Assert.False(_list.isLock);
        Assert.False(_tips[^1].Show);
    }

    [Fact]
    public void One_more_record_on_a_full_list_keeps_two_hundred_and_never_one_a_cell_shows()
    {
        var records = Records(200);
        _list.ShowAllItems(records);
        _list.ShowSingleItem(new ChatInfo { Content = "new" }, false);

        Assert.Equal(200, _list.itemDataList!.Count);
        Assert.Equal("line 1", _list.itemDataList[0].Content);
        Assert.Equal("new", _list.itemDataList[^1].Content);
        // The cells show the newest records, so dropping from the old end must not leave a cell
        // whose record is gone from the list.
        Assert.All(_list.itemList, c => Assert.Contains(c.Data!, _list.itemDataList));
    }

    [Fact]
    public void A_cell_added_above_is_the_tables_first_child_so_a_reposition_keeps_the_order()
    {
        var records = Records(8);
        _list.table!.Columns = 1;
        _list.itemDataList!.AddRange(records);
        _list.AddItem(records[6]);
        _list.AddItem(records[7]);
        Place(0, true);

        _list.CheckList();
        _list.table.Reposition();

        Assert.Equal(["line 5", "line 6", "line 7"], _list.itemList.Select(c => c.Data!.Content));
        Assert.Same(_list.itemList[0].Transform, _list.table.Transform.GetChild(0));
        Assert.True(_list.itemList[0].Transform.LocalPosition.Y > _list.itemList[1].Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_record_appended_while_the_reader_is_at_the_end_gets_its_cell_and_the_view_keeps_to_it()
    {
        _list.table!.Columns = 1;
        _list.ShowAllItems(Records(12));
        _list.table!.Reposition();
        _list.ShowEnd();
        // A few passes let the list settle at the end before its lock is read.
        for (var i = 0; i < 3; i++)
        {
            _list.CheckList();
        }

        Assert.False(_list.isLock);
        // This call stores the record; the cell for it is made by the CheckList passes that
        // follow.
        _list.ShowSingleItem(new ChatInfo { Content = "new" }, false);
        for (var i = 0; i < 3; i++)
        {
            _list.CheckList();
        }

        var bottom = _list.itemList[^1];
        Assert.Equal("new", bottom.Data!.Content);
        Assert.True(_list.currUIPanel!.IsVisible(bottom.widget!));
        Assert.False(_list.isLock);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void While_the_reader_is_away_a_record_waits_unless_it_must_be_followed(bool forceUpdate, bool followed)
    {
        _list.table!.Columns = 1;
        _list.ShowAllItems(Records(12));
        _list.table!.Reposition();
        // Scrolls to the top, away from the newest line, which is what sets isLock in the passes
        // below.
        _list.sv!.SetDragAmount(0, 0);
        for (var i = 0; i < 3; i++)
        {
            _list.CheckList();
        }

        Assert.True(_list.isLock);
        // Saved to tell whether the view moves: it must stay where it is for a waiting record and
        // change for a followed one.
        var view = _list.sv.Transform.LocalPosition;
        _list.ShowSingleItem(new ChatInfo { Content = "new" }, forceUpdate);
        for (var i = 0; i < 12; i++)
        {
            _list.CheckList();
        }

        Assert.Equal("new", _list.itemDataList![^1].Content);
        // Comparing with followed checks both directions: the new record must have the bottom cell
        // when forced and must not have it otherwise. It is stored in either case.
        Assert.Equal(followed, _list.itemList[^1].Data!.Content == "new");
        Assert.Equal(followed, view != _list.sv.Transform.LocalPosition);
    }

    /// <summary>
    /// ShowSingleItem changes the records and leaves the cells alone, so the two lists may differ
    /// in length right after it.
    /// </summary>
    [Fact]
    public void A_single_record_makes_no_cell_even_in_an_empty_list()
    {
        _list.ShowAllItems([]);
        _list.ShowSingleItem(new ChatInfo { Content = "first" }, false);

        Assert.Empty(_list.itemList);
        Assert.Equal("first", Assert.Single(_list.itemDataList!).Content);
    }
}
