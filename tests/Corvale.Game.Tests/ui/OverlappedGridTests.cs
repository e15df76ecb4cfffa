/*
 * Drives UIOverlappedGrid with drags, presses and frames, and checks which entry is current, which
 * neighbour is revealed and what the cells are told. RecordingOverlappedCell writes its callbacks
 * to one static list, which the tests read through Calls. Grid builds the prefab and the grid, and
 * SlideOut runs the slide that follows a release. Drags add up until the release, and a negative x
 * leads to the next entry.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class RecordingOverlappedCell : UIOverlappedCell
{
    public static readonly List<string> Calls = [];

    /// <summary>
    /// Stores parent and index itself, because OnCellHide gets no index and reports mCellIndex
    /// instead.
    /// </summary>
    public override void OnCellCreate(UIOverlappedGrid parent, int nCellIndex)
    {
        mParentGrid = parent;
        mCellIndex = nCellIndex;
        Calls.Add($"create {nCellIndex}");
    }

    public override void OnCellSelect(int nCellIndex) => Calls.Add($"select {nCellIndex}");

    public override void OnCellRefresh(int nCellIndex) => Calls.Add($"refresh {nCellIndex}");

    public override void OnCellShow(int nCellIndex) => Calls.Add($"show {nCellIndex}");

    public override void OnCellHide() => Calls.Add($"hide {mCellIndex}");
}

public sealed class OverlappedGridTests : AppTestScope
{
    /// <summary>
    /// The list is static and xUnit constructs the class anew for each test, so calls from an
    /// earlier test are cleared here.
    /// </summary>
    public OverlappedGridTests() => RecordingOverlappedCell.Calls.Clear();

    private static List<string> Calls => RecordingOverlappedCell.Calls;

    /// <summary>
    /// The grid object stays inactive until its links and modes are set, so that it wakes with them
    /// in place. InitGrid comes after the activation and creates the cells. An indicator, if given,
    /// gets a track of 300 units and is always shown.
    /// </summary>
    private static UIOverlappedGrid Grid(int cells, UIOverlappedGrid.CellMode mode = UIOverlappedGrid.CellMode.Static, UiSprite? indicator = null)
    {
        var prefab = new SceneObject("cell");
        prefab.AddComponent<RecordingOverlappedCell>();
        prefab.AddComponent<UiSprite>();
        prefab.SetActive(false);
        var o = new SceneObject("grid");
        o.SetActive(false);
        var g = o.AddComponent<UIOverlappedGrid>();
        g.SetLink(c => c.m_CellPrefab, prefab);
        g.m_CellMode = mode;
        g.m_Zoom = true;
        g.m_Alpha = true;
        if (indicator is not null)
        {
            indicator.Transform.SetParent(o.Transform, false);
            g.SetLink(c => c.m_ScrollSprite, indicator);
            g.m_ScrollLen = 300;
            g.m_ScrollShow = UIOverlappedGrid.ScrollShow.Always;
        }

        o.SetActive(true);
        g.InitGrid(cells);
        return g;
    }

    /// <summary>
    /// Stops after 30 frames even if the slide has not ended, so a stuck grid fails an assertion
    /// instead of hanging the run.
    /// </summary>
    private void SlideOut(UIOverlappedGrid g)
    {
        for (var i = 0; i < 30 && g.Sliding; i++)
        {
            Frames(1);
        }
    }

    [Fact]
    public void A_static_grid_at_its_first_entry_cannot_move_back_but_reveals_the_next_one()
    {
        var g = Grid(3);
        Assert.Equal(["create 0", "create 1", "create 2", "show 0", "select 0"], Calls);
        g.OnCellDrag(new Vector3(30, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0.1f), g.CurrentCell!.Transform.LocalPosition);
        Assert.Null(g.PreparedCell);

        // The refused drag left no offset behind, so these 30 units count in full: scale and alpha
        // are both 0.1 + 0.9 * 30 / 200 = 0.235.
        g.OnCellDrag(new Vector3(-30, 0, 0));
        Assert.Equal(1, g.PreparedIndex);
        Assert.True(g.PreparedCell!.ActiveSelf);
        Assert.Equal(0.1f + 0.9f * 30 / 200, g.PreparedCell.Transform.LocalScale.X, 4);
        Assert.Equal(0.1f + 0.9f * 30 / 200, g.PreparedCell.GetComponent<UiSprite>()!.Alpha, 4);
    }

    /// <summary>
    /// The limit is inclusive: 50 units switch, 49 do not. Sliding back must not send a select to
    /// entry 1.
    /// </summary>
    [Theory]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    public void A_release_switches_from_fifty_units_and_slides_back_below(int distance, int current)
    {
        var g = Grid(3);
        g.OnCellDrag(new Vector3(-distance, 0, 0));
        Frames(40); // the drag momentum dies away before the release
        g.Press(true);
        g.Press(false);
        Assert.True(g.Sliding);
        SlideOut(g);
        Assert.False(g.Sliding);
        Assert.Equal(current, g.CurrentIndex);
        Assert.Equal(new Vector3(0, 0, 0.1f), g.CurrentCell!.Transform.LocalPosition);
        Assert.Equal(current == 1, Calls.Contains("select 1"));
        // Whichever way the slide went, the neighbour ends at full size, not at the reduced scale
        // of a half-revealed cell.
        Assert.Equal(Vector3.One, g.Cells.ElementAt(1).Transform.LocalScale);
    }

    [Fact]
    public void A_quick_flick_switches_with_its_momentum()
    {
        var g = Grid(3);
        g.Press(true);
        g.OnCellDrag(new Vector3(-20, 0, 0));
        g.OnCellDrag(new Vector3(-20, 0, 0));
        // Together that makes 52, just over the fifty a release needs; the 40 alone would slide
        // back.
        g.Press(false); // at 40 units, plus 30 % of the 40 moved
        SlideOut(g);
        Assert.Equal(1, g.CurrentIndex);
    }

    [Fact]
    public void Crossing_the_centre_swaps_the_revealed_neighbour()
    {
        // The first drag and release only bring the grid to entry 1, which has a neighbour on both
        // sides.
        var g = Grid(3);
        g.OnCellDrag(new Vector3(-60, 0, 0));
        Frames(1);
        g.Press(false);
        SlideOut(g);
        Assert.Equal(1, g.CurrentIndex);
        g.OnCellDrag(new Vector3(-100, 0, 0));
        Frames(1);
        // index 1: left reveals 2; then across the centre to the right reveals 0
        Assert.Equal(2, g.PreparedIndex);
        // From -100 this ends at +50, so the revealed side changes within a single drag: 2 is
        // hidden and 0 takes its place.
        g.OnCellDrag(new Vector3(150, 0, 0));
        Assert.Equal(0, g.PreparedIndex);
        Assert.Contains("hide 2", Calls);
    }

    [Fact]
    public void A_dynamic_grid_waits_for_sync_and_uses_its_ring()
    {
        var g = Grid(3, UIOverlappedGrid.CellMode.Dynamic);
        // The two opposite drags before SyncCell cancel out, so the synced grid starts from the
        // centre.
        g.OnCellDrag(new Vector3(-30, 0, 0));
        Assert.Null(g.PreparedCell); // blocked until SyncCell
        g.OnCellDrag(new Vector3(30, 0, 0));
        // Entry 9 of 10 is the last one, so a drag to the left has nothing to reveal.
        g.SyncCell(9, 10);
        g.OnCellDrag(new Vector3(-30, 0, 0));
        Assert.Null(g.PreparedCell);
        g.OnCellDrag(new Vector3(60, 0, 0));
        Assert.Equal(8, g.PreparedIndex);
        // The three cells form a ring: the one before the first cell is the last, and it now
        // carries entry 8.
        Assert.Same(g.Cells.Last(), g.PreparedCell);
    }

    [Fact]
    public void A_dynamic_grid_of_one_creates_nothing_and_warns()
    {
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        var g = Grid(1, UIOverlappedGrid.CellMode.Dynamic);
        Assert.Empty(g.Cells);
        Assert.True(log.Contains("UIOverlappedGrid DynamicInit error.CellList can not be empty"));
    }

    [Fact]
    public void The_indicator_shares_its_track_between_the_entries_and_fades_in()
    {
        var sprite = new SceneObject("bar").AddComponent<UiSprite>();
        var g = Grid(4, indicator: sprite);
        Frames(1);
        // Four entries share 300 units, 75 each; at entry 2 the indicator therefore stands at 150.
        Assert.Equal(75f, g.ScrollState.Scale, 3);
        Assert.Equal(0.5f, sprite.Alpha, 3);
        g.OnCellDrag(new Vector3(-60, 0, 0));
        Frames(1);
        g.Press(false);
        SlideOut(g);
        g.OnCellDrag(new Vector3(-60, 0, 0));
        Frames(1);
        g.Press(false);
        SlideOut(g);
        Assert.Equal(2, g.CurrentIndex);
        Assert.Equal(150f, g.ScrollState.Position.X, 3);
        Assert.Equal(1f, sprite.Alpha);
    }
}
