/*
 * Tests the list helpers that show many entries through a small pool of cells, moving cells that
 * scroll out of view to new lines. Vertical builds a clipped scroll view with a helper under it
 * and returns the parts; most vertical tests start there, while the horizontal and loose cases
 * build their own objects. Cell refills arrive through onInitItem and collect in _reports, which a
 * test clears just before the step it measures. SetItemRange comes after PrepareCell, since it
 * works on the pool that PrepareCell fills.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class WrapContentHelperTests : AppTestScope
{
    /// <summary>
    /// One entry per onInitItem call, in call order: the cell's name, its place in the pool, and
    /// the first and last entry it should show.
    /// </summary>
    private readonly List<(string Cell, int Wrap, int Min, int Max)> _reports = [];
    private readonly SceneObject _template;

    public WrapContentHelperTests()
    {
        _template = new SceneObject("cell");
        // The template is kept inactive, so the cells a test counts as active are those the helper
        // switched on.
        _template.SetActive(false);
    }

    /// <summary>A vertical list in a 600-high clipping panel whose scroll view moves <paramref name="movement"/>.</summary>
    private (UIWrapContentHelper Helper, UiPanel Panel, UiScrollView View) Vertical(int columns, int rows, int cellHeight = 200,
        UiScrollMovement movement = UiScrollMovement.Vertical, UiProgressBar? bar = null)
    {
        var panelObj = new SceneObject("view");
        var panel = panelObj.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(300, 600);
        // Centres the clip area on the pool: with 5 rows of 200 the lines lie at 0 to -800, so the
        // centre is -400.
        panel.ClipCenter = new Vector2(0, -(rows - 1) * cellHeight / 2f);
        var view = panelObj.AddComponent<UiScrollView>();
        view.Movement = movement;
        var content = new SceneObject("content");
        // The content stays inactive while its components are added and configured, and is
        // switched on once the fields are set, so start-up code sees the final row, column and
        // height values.
        content.SetActive(false);
        content.Transform.SetParent(panel.Transform, false);
        content.AddComponent<UIWrapContentEx>();
        var helper = content.AddComponent<UIWrapContentHelper>();
        helper.cellHeight = cellHeight;
        helper.maxColumns = columns;
        helper.maxRows = rows;
        helper.SetLink(c => c.verticalScrollBar, bar);
        helper.onInitItem = (cell, wrap, min, max) => _reports.Add((cell.Name, wrap, min, max));
        content.SetActive(true);
        // One engine step lets the new components start before the pool is built from the
        // template.
        Loop.Step(0.25f);
        helper.PrepareCell(_template);
        return (helper, panel, view);
    }

    /// <summary>
    /// Cells that are not needed stay in the pool switched off, so the count goes by their active
    /// flag.
    /// </summary>
    private int ActiveCells(UIWrapContentHelper h) => h.Cells.Count(c => c.ActiveSelf);

    /// <summary>
    /// The pool holds 3 × 5 = 15 entries. A count of 14 stays fixed and 15 already wraps; 4 entries
    /// need two lines, so two cells are active.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(14, false, 5)]
    [InlineData(4, false, 2)]
    [InlineData(15, true, 5)]
    [InlineData(1000, true, 5)]
    public void The_count_decides_between_a_fixed_and_a_wrapping_list(int count, bool wraps, int active)
    {
        var (h, _, _) = Vertical(3, 5);
        h.SetItemRange(count, true);
        Assert.Equal(wraps, h.WrapContent!.Enabled);
        Assert.Equal(active, ActiveCells(h));
        if (wraps)
        {
            // Lines run downwards from index 0, so the lowest index is negative: 1000 entries make
            // 334 lines and a range of -333 to 0.
            var lines = (int)Math.Ceiling(count / 3.0);
            Assert.Equal((1 - lines, 0), (h.WrapContent.MinIndex, h.WrapContent.MaxIndex));
        }
    }

    [Fact]
    public void Each_cell_reports_its_line_of_entries_and_the_last_line_runs_past_the_count()
    {
        var (h, _, _) = Vertical(3, 5);
        h.SetItemRange(14, true);
        _reports.Clear();
        h.ResetPanelAndClildPos();
        // Line n covers entries 3n to 3n + 2. With 14 entries the last valid index is 13, yet the
        // last line reports 12 to 14, so a fill handler has to check the upper end against the
        // count.
        Assert.Equal([(0, 0, 2), (1, 3, 5), (2, 6, 8), (3, 9, 11), (4, 12, 14)], _reports.Select(r => (r.Wrap, r.Min, r.Max)));
    }

    [Fact]
    public void A_cell_on_line_minus_seven_shows_entries_fourteen_and_fifteen()
    {
        var (h, _, _) = Vertical(2, 5);
        h.SetItemRange(100, true);
        // The line comes from the cell's position, not its place in the pool: -1400 / 200 is line
        // -7, and 7 × 2 columns makes 14 the first entry.
        h.Cells[2].Transform.LocalPosition = new Vector3(0, -1400, 0);
        _reports.Clear();
        h.UpdateAllItem();
        Assert.Equal((14, 15), (_reports[2].Min, _reports[2].Max));
    }

    [Fact]
    public void The_horizontal_helper_keeps_wrapping_off_for_a_count_that_fills_its_pool()
    {
        var panelObj = new SceneObject("hview");
        var panel = panelObj.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(600, 200);
        panelObj.AddComponent<UiScrollView>().Movement = UiScrollMovement.Horizontal;
        var content = new SceneObject("content");
        content.Transform.SetParent(panel.Transform, false);
        content.SetActive(false);
        content.AddComponent<UIWrapContentEy>();
        var h = content.AddComponent<UIWrapContentEyHelper>();
        h.maxCount = 4;
        h.maxRows = 2;
        content.SetActive(true);
        h.PrepareCell(_template);
        // The pool holds 4 × 2 = 8 entries. Unlike the vertical helper, which wraps at 15 of 15,
        // this one stays fixed at exactly 8 and wraps from 9.
        h.SetItemRange(8);
        Assert.False(h.WrapContent!.Enabled);
        Assert.Equal(4, h.Cells.Count(c => c.ActiveSelf));
        h.SetItemRange(9);
        Assert.True(h.WrapContent.Enabled);
        // Columns run to the right, so indices are positive: 9 entries in 2 rows fill 5 columns, 0
        // to 4.
        Assert.Equal((0, 4), (h.WrapContent.MinIndex, h.WrapContent.MaxIndex));
        Assert.Equal([0f, 200f, 400f, 600f], h.WrapContent.Children.Select(c => c.LocalPosition.X));
    }

    [Fact]
    public void Scrolling_one_line_refills_only_the_cell_that_moved_and_the_list_stops_at_its_ends()
    {
        var (h, _, view) = Vertical(1, 5);
        h.SetItemRange(30, true);
        h.ResetPanelAndClildPos();
        _reports.Clear();
        view.MoveRelative(new Vector3(0, 200, 0));
        Assert.Single(_reports);
        Assert.Equal((0, 5, 5), (_reports[0].Wrap, _reports[0].Min, _reports[0].Max));
        // With more lines in both directions the view must be free to scroll on, so the
        // restriction is off.
        Assert.False(view.RestrictWithinPanel);

        // Above the first line the top cell would leave the range: it stays and the view is held in.
        view.MoveRelative(new Vector3(0, -600, 0));
        Assert.True(view.RestrictWithinPanel);
        // The smallest distance below the start is 0, so no cell was moved above the first line.
        Assert.Equal(0, h.Cells.Min(c => -c.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_fixed_list_does_not_wrap_when_scrolled()
    {
        var (h, _, view) = Vertical(3, 5);
        h.SetItemRange(14, true);
        h.ResetPanelAndClildPos();
        _reports.Clear();
        // The move is three cell heights, enough to recycle cells in a wrapping list; here the 14
        // entries all have a cell, so nothing is refilled.
        view.MoveRelative(new Vector3(0, 600, 0));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_refresh_keeps_the_scroll_position_and_rebinds_the_lines()
    {
        var (h, panel, view) = Vertical(1, 5);
        h.SetItemRange(100, true);
        h.ResetPanelAndClildPos();
        // Scrolls line by line, 40 lines down, so the pool ends up around entry 40 with each move
        // recycling in turn.
        for (var i = 0; i < 40; i++)
        {
            view.MoveRelative(new Vector3(0, 200, 0));
        }

        var positions = h.Cells.Select(c => c.Transform.LocalPosition).ToList();
        var panelAt = panel.Transform.LocalPosition;
        // Dropping from 100 to 99 entries stays above the pool size, so the list keeps wrapping
        // and has no reason to jump back to the top.
        h.SetItemRange(99, true);
        _reports.Clear();
        h.UpdateAllItem();
        Assert.Equal(positions, h.Cells.Select(c => c.Transform.LocalPosition));
        Assert.Equal(panelAt, panel.Transform.LocalPosition);
        // UpdateAllItem refills the whole pool of five in place, and entry 40 is still among them.
        Assert.Equal(5, _reports.Count);
        Assert.Contains(_reports, r => r.Min == 40);
    }

    [Fact]
    public void The_scroll_bar_and_the_list_follow_each_other()
    {
        var barObj = new SceneObject("bar");
        barObj.AddComponent<UiSprite>();
        var bar = barObj.AddComponent<UiScrollBar>();
        var (h, panel, view) = Vertical(1, 5, bar: bar);
        Loop.Step(0.25f);
        h.SetItemRange(30, true);
        h.SetScrollBarValue(1);
        // The full travel is the content height less the view: 30 × 200 - 600 = 5400. The panel
        // moves up by that much and the clip offset goes down by the same amount, which keeps the
        // window still on screen.
        Assert.Equal(5400f, panel.Transform.LocalPosition.Y);
        Assert.Equal(-5400f, panel.ClipOffset.Y);
        Assert.Equal(1f, h.GetCurrentScrollValue());

        h.ResetPanelAndClildPos();
        Assert.Equal(0f, h.GetCurrentScrollValue());
        // 2700 is half of the 5400 travel, hence the expected 0.5; the momentum set next adds a
        // little drift, so the comparison uses two decimals.
        view.MoveRelative(new Vector3(0, 2700, 0));
        view.CurrentMomentum = new Vector2(0, 1);
        Loop.Step(0.25f); // a momentum step reports the move to the bar
        Assert.Equal(0.5f, h.ScrollBarValue(), 2);
        h.SetScrollBarIsShow(false);
        Assert.Equal(0f, bar.Alpha);
    }

    [Fact]
    public void A_reset_before_the_panel_is_found_does_nothing()
    {
        // The content has no panel or scroll view above it, so the helper has nothing to reset.
        var content = new SceneObject("loose");
        content.AddComponent<UIWrapContentEx>();
        var h = content.AddComponent<UIWrapContentHelper>();
        h.maxRows = 3;
        h.PrepareCell(_template);
        h.ResetPanelAndClildPos();
        h.ResetChildPositions();
        // PrepareCell alone has already stacked the three cells 200 apart, and the two resets
        // leave them there without filling the wrap component's child list.
        Assert.Equal([0f, -200f, -400f], h.Cells.Select(c => c.Transform.LocalPosition.Y));
        Assert.Empty(h.WrapContent!.Children);
    }

    [Fact]
    public void The_sideways_strip_scales_cells_by_their_distance_from_the_centre()
    {
        var panelObj = new SceneObject("hview");
        var panel = panelObj.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Clip;
        panelObj.AddComponent<UiScrollView>().Movement = UiScrollMovement.Horizontal;
        var content = new SceneObject("content");
        content.Transform.SetParent(panel.Transform, false);
        content.SetActive(false);
        content.AddComponent<UIWrapContentEy>();
        var h = content.AddComponent<UIWrapContentEyHelper>();
        h.maxCount = 3;
        h.cellwidth = 500;
        h.openScale = true;
        h.scaleCurve = TweenCurve.Linear();
        content.SetActive(true);
        h.PrepareCell(_template);
        h.OnUpdateScale();
        // The cells stand at 0, 500 and 1000 from the centre. With a linear curve the scale falls
        // by 0.125 for each 500.
        Assert.Equal([1f, 0.875f, 0.75f], h.Cells.Select(c => c.Transform.LocalScale.X));
    }
}
