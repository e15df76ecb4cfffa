/*
 * Exercises small UI widgets: tabs, check boxes, drop-downs, grids, a circular table and a
 * hold-to-repeat button. Private helpers build a widget from scene objects; the tests then call
 * its methods or raise clicks through the UiEventListener on its parts, and read back active
 * flags, positions and callbacks. Widgets that need their links at wake-up are put together on an
 * inactive object that is switched on last. Whatever depends on a first frame or on elapsed time
 * is driven by Loop.Step and Frames, so the order of setting fields, stepping and clicking matters
 * in these tests.
 */
using System.Numerics;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class SmallWidgetTests : AppTestScope
{
    // ---- tabs ----------------------------------------------------------------------------------

    private static UI_TagManager Tabs(int count, bool beginZero, bool custom = false, int[]? keys = null)
    {
        // The bar stays inactive until the last step, so the manager wakes with its settings and
        // tabs in place and can select its initial tab. Switched on earlier, it would wake with an
        // empty m_TagArray.
        var bar = new SceneObject("tabs");
        bar.SetActive(false);
        var mgr = bar.AddComponent<UI_TagManager>();
        mgr.m_BeginZeroIndex = beginZero;
        mgr.isCustomIndex = custom;
        // The initial index is in the caller's numbering, so 0 and 1 both name the first tab here.
        mgr.m_InitIndex = beginZero ? 0 : 1;
        for (var i = 0; i < count; i++)
        {
            var cellObj = new SceneObject("tab" + i);
            cellObj.Transform.SetParent(bar.Transform, false);
            var cell = cellObj.AddComponent<UI_Tag_Cell>();
            // Without keys the custom index equals the place. A keys array needs at least count
            // entries, or the indexer throws.
            cell.customIndex = keys?[i] ?? i;
            cell.SetLink(c => c.m_Selected, new SceneObject("on"));
            cell.SetLink(c => c.m_Unselected, new SceneObject("off"));
            var page = new SceneObject("page" + i);
            mgr.m_TagArray.Add(new UI_TagManager.TagSet { m_Cell = cell, m_Panel = page });
        }

        bar.SetActive(true);
        return mgr;
    }

    /// <summary>
    /// Gives zero-based places in TagArray, not the caller's numbers. It returns a list rather than
    /// one place, so that no lit tab, or two at once, shows up in a comparison.
    /// </summary>
    private static int[] Selected(UI_TagManager m) =>
        [.. m.TagArray.Select((t, i) => (t, i)).Where(x => x.t.m_Cell!.m_Selected!.ActiveSelf).Select(x => x.i)];

    /// <summary>
    /// selectedPlace is the zero-based place, or -1 for none. Counting from one, number 3 becomes
    /// place 2. The number -5 falls back to the first tab in either numbering, while 7 lies past
    /// the three tabs and leaves nothing selected, not even the tab lit at wake-up.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 1, 0)]
    [InlineData(false, 3, 2)]
    [InlineData(true, -5, 0)]
    [InlineData(false, -5, 0)]
    [InlineData(true, 7, -1)]
    public void Set_selected_index_maps_the_callers_numbering(bool beginZero, int number, int selectedPlace)
    {
        var m = Tabs(3, beginZero);
        m.SetSelectedIndex(number);
        Assert.Equal(selectedPlace < 0 ? [] : new[] { selectedPlace }, Selected(m));
        for (var i = 0; i < 3; i++)
        {
            // Page and unselected mark have to agree with the selected mark at each place, so a
            // number past the end hides the three pages and shows the three unselected marks.
            Assert.Equal(i == selectedPlace, m.TagArray[i].m_Panel!.ActiveSelf);
            Assert.Equal(i != selectedPlace, m.TagArray[i].m_Cell!.m_Unselected!.ActiveSelf);
        }
    }

    [Fact]
    public void The_bar_selects_its_initial_tab_and_a_click_raises_the_callers_number()
    {
        var m = Tabs(3, beginZero: false);
        Assert.Equal([0], Selected(m));
        var picked = new List<int>();
        // Subscribed after wake-up, so the initial selection is not in the list and the click
        // alone accounts for its content.
        m.onChooseHandle += picked.Add;
        var third = m.TagArray[2].m_Cell!.m_Unselected!;
        // The object was created as "off"; by now it carries its zero-based place as its name. A
        // click on place 2 raises 3, because this bar counts from one.
        Assert.Equal("2", third.Name);
        third.GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal([3], picked);
        Assert.Equal([2], Selected(m));
    }

    [Fact]
    public void Custom_keys_select_by_key_and_set_tag_status_ignores_numbers_out_of_range()
    {
        // With keys [2, 0, 1], number 1 finds place 2 and number 0 finds place 1. Neither 3 nor -1
        // is a key, so those two calls must leave the cells active.
        var m = Tabs(3, beginZero: true, custom: true, keys: [2, 0, 1]);
        m.SetSelectedIndex(1);
        Assert.Equal([2], Selected(m));
        m.SetTagStatus(3, false);
        m.SetTagStatus(-1, false);
        Assert.All(m.TagArray, t => Assert.True(t.m_Cell!.SceneObject.ActiveSelf));
        m.SetTagStatus(0, false);
        Assert.False(m.TagArray[1].m_Cell!.SceneObject.ActiveSelf);

        // Without custom keys the number is checked against the tab count: 3 is one past the last
        // of three places and has to be ignored, not throw.
        var plain = Tabs(3, beginZero: true);
        plain.SetTagStatus(3, false);
        Assert.All(plain.TagArray, t => Assert.True(t.m_Cell!.SceneObject.ActiveSelf));
        plain.SetAllUnSelected();
        Assert.Empty(Selected(plain));
    }

    [Fact]
    public void A_layout_gives_the_tabs_as_aligned_lists_and_too_many_pages_are_logged()
    {
        // Both component types named in the JSON must be registered before Load. A registry made
        // here keeps them out of the shared default one.
        var registry = new LayoutRegistry();
        UI_TagManager.RegisterLayout(registry);
        UI_Tag_Cell.RegisterLayout(registry);
        // Cells and panels are paired by position: a gets the null panel, b gets pb, and the third
        // panel has no cell to go with. The null has to keep its slot, or pb would move up to tab
        // a.
        const string json = """
            {"name":"bar","components":[{"type":"UI_TagManager","fields":{
              "m_TagCells":[{"ref":"a","component":"UI_Tag_Cell"},{"ref":"b","component":"UI_Tag_Cell"}],
              "m_TagPanels":[null,{"ref":"pb"},{"ref":"pb"}]}}],
             "children":[
              {"name":"a","components":[{"type":"UI_Tag_Cell","fields":{"m_Selected":{"ref":"a/on"},"m_Unselected":{"ref":"a/off"}}}],"children":[{"name":"on"},{"name":"off"}]},
              {"name":"b","components":[{"type":"UI_Tag_Cell","fields":{"m_Selected":{"ref":"b/on"},"m_Unselected":{"ref":"b/off"}}}],"children":[{"name":"on"},{"name":"off"}]},
              {"name":"pb"}]}
            """;
        // The recorder has to be open before the load, since the message about surplus pages is
        // written during it.
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        var root = LayoutLoader.Load(json, null, "tabs", registry)!;
        var m = root.GetComponent<UI_TagManager>()!;
        Assert.Equal(2, m.TagArray.Count);
        Assert.Null(m.TagArray[0].m_Panel);
        Assert.Equal("pb", m.TagArray[1].m_Panel!.Name);
        Assert.False(m.TagArray[1].m_Panel!.ActiveSelf);
        Assert.Equal([0], Selected(m));
        Assert.True(log.Contains("3 pages for 2 tabs"));
    }

    // ---- check boxes -----------------------------------------------------------------------------

    private UICheckBox Box(int group, bool startsActive = false, bool canBeNone = false)
    {
        // The component is added to an active object and configured afterwards. That works because
        // the box takes up its starting state on its first frame, so a test must step the loop
        // once before it relies on live checking, callbacks or the mark.
        var o = new SceneObject("box");
        o.AddComponent<UiCollider>();
        var mark = new SceneObject("mark");
        mark.Transform.SetParent(o.Transform, false);
        var box = o.AddComponent<UICheckBox>();
        box.group = group;
        box.startsActive = startsActive;
        box.optionCanBeNone = canBeNone;
        box.SetLink(c => c.activeSprite, mark.AddComponent<UiSprite>());
        return box;
    }

    [Fact]
    public void Before_its_first_frame_a_box_only_remembers_its_state()
    {
        var changes = 0;
        var box = Box(0);
        box.onChange = _ => changes++;
        // Before the first frame this write lands in startsActive. The frame then applies it, with
        // the mark at alpha 1, and onChange stays silent because taking up the starting state does
        // not count as a change.
        box.value = true;
        Assert.True(box.startsActive);
        Loop.Step(0.25f);
        Assert.True(box.value);
        Assert.Equal(1f, box.activeSprite!.Alpha);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Checking_a_grouped_box_unchecks_the_others_with_callbacks_and_writing_false_cannot_uncheck_it()
    {
        var a = Box(1, startsActive: true);
        var b = Box(1);
        var c = Box(1);
        var other = Box(2, startsActive: true);
        Loop.Step(0.25f);
        var changed = new List<UICheckBox>();
        foreach (var box in new[] { a, b, c, other })
        {
            box.onChange = changed.Add;
        }

        // Group 1 starts with a checked. Checking b unchecks a, whose callback comes before b's,
        // hence [a, b]. Box c was already unchecked and reports nothing, and the box in group 2
        // keeps its state.
        b.Set(true, true);
        Assert.Equal([false, true, false, true], new[] { a.value, b.value, c.value, other.value });
        Assert.Equal([a, b], changed);
        Assert.Same(b, UICheckBox.GetActiveToggle(1));

        // With optionCanBeNone off, the checked box of a group ignores a written false; it goes
        // off when another box of the group is checked.
        b.value = false;
        Assert.True(b.value);
        var free = Box(1, canBeNone: true);
        // Without this frame, free would only remember the writes in startsActive. Once live, it
        // takes the check over from b, and since it may be none, unchecking it leaves group 1
        // without an active box.
        Loop.Step(0.25f);
        free.value = true;
        free.value = false;
        Assert.False(free.value);
        Assert.Null(UICheckBox.GetActiveToggle(1));
    }

    [Fact]
    public void A_validator_that_refuses_leaves_state_mark_and_callbacks_alone()
    {
        var box = Box(0);
        Loop.Step(0.25f);
        var changes = 0;
        box.onChange = _ => changes++;
        // The validator is set after the first frame, so it judges a live change. Its refusal has
        // to come before any effect: the value, the mark's alpha and the callback count stay as
        // they were.
        box.validator = _ => false;
        box.value = true;
        Assert.False(box.value);
        Assert.Equal(0f, box.activeSprite!.Alpha);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_click_toggles_only_with_an_enabled_collider_and_the_mark_fades()
    {
        var box = Box(0);
        Loop.Step(0.25f);
        box.OnClick();
        Assert.True(box.value);
        // The mark need not be full right after the click; a quarter of a second is enough for the
        // fade to reach alpha 1.
        Loop.Step(0.25f);
        Assert.Equal(1f, box.activeSprite!.Alpha);
        box.GetComponent<UiCollider>()!.Enabled = false;
        box.OnClick();
        Assert.True(box.value);
        // Switching the object off takes the box out of UICheckBox.list. That list is static, so
        // the check also needs no enabled box left behind by another test.
        box.SceneObject.SetActive(false);
        Assert.Empty(UICheckBox.list);
    }

    // ---- drop-downs --------------------------------------------------------------------------------

    private sealed class Picks : UI_PopList.IHandler
    {
        public readonly List<(int, string)> Got = [];

        public void OnPopListSelectedCallback(int index, string content) => Got.Add((index, content));
    }

    private static UI_PopList PopList()
    {
        // Links are set while the object is off, so that wake-up finds them. root starts switched
        // off, which lets a test see that Show opens it.
        var o = new SceneObject("pop");
        o.SetActive(false);
        var pop = o.AddComponent<UI_PopList>();
        pop.SetLink(c => c.root, new SceneObject("root"));
        pop.root!.SetActive(false);
        pop.SetLink(c => c.item, new SceneObject("entry"));
        pop.item!.AddComponent<UiLabel>();
        pop.item.SetActive(false);
        pop.SetLink(c => c.spBG, new SceneObject("bg").AddComponent<UiSprite>());
        pop.SetLink(c => c.spSelect, new SceneObject("sel").AddComponent<UiSprite>());
        pop.SetLink(c => c.hideBG, new SceneObject("hide"));
        o.SetActive(true);
        return pop;
    }

    [Fact]
    public void A_pop_list_lays_out_its_entries_reports_a_pick_and_closes()
    {
        var pop = PopList();
        var picks = new Picks();
        pop.InitContent(["name", "id", "level"], picks);
        // Entries step down by 30 units, from 0 to -60. The background is 96 high, which is 3 × 30
        // plus 6.
        Assert.Equal([0f, -30f, -60f], pop.Labels.Select(l => l.Transform.LocalPosition.Y));
        Assert.Equal(96, pop.spBG!.Height);
        pop.Show(1);
        Assert.True(pop.root!.ActiveSelf);
        // The mark is moved by making it a child of the chosen label, so it follows that label's
        // position.
        Assert.Same(pop.Labels[1].Transform, pop.spSelect!.Transform.Parent);
        pop.Labels[2].GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal([(2, "level")], picks.Got);
        Assert.False(pop.root.ActiveSelf);
    }

    /// <summary>
    /// The index -1 lies before the first entry and 3 just past the last of three. The list must
    /// still open, without its mark, and a click on hideBG must close it even though no handler was
    /// given.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_pop_list_shown_with_no_such_entry_has_no_mark(int index)
    {
        var pop = PopList();
        pop.InitContent(["a", "b", "c"], null);
        pop.Show(index);
        Assert.True(pop.root!.ActiveSelf);
        Assert.False(pop.spSelect!.SceneObject.ActiveSelf);
        pop.hideBG!.GetComponent<UiEventListener>()!.OnClick();
        Assert.False(pop.root.ActiveSelf);
    }

    [Fact]
    public void A_label_drop_down_builds_its_entries_once_and_announces_the_choice_with_its_flag()
    {
        // The choice travels through the event module, so one is started and installed in
        // AppInterface before the subscription. The received list is read right after the click
        // with no frame between, so delivery has to happen within the click.
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        var got = new List<(int, byte)>();
        AppInterface.EventModule.Subscribe(UIDropDwonSelectEventArgs.EventId, (_, e) =>
        {
            var a = (UIDropDwonSelectEventArgs)e;
            got.Add((a.Index, a.FlagBit));
        });
        var o = new SceneObject("dd");
        o.SetActive(false);
        var dd = o.AddComponent<UI_CommonLabelDropDwon>();
        dd.SetLink(c => c.root, new SceneObject("root"));
        dd.SetLink(c => c.cellGrid, new SceneObject("grid").AddComponent<UiGrid>());
        dd.SetLink(c => c.chooseSp, new SceneObject("mark").Transform);
        var template = new SceneObject("lab");
        dd.SetLink(c => c.labCellDropDwon, template.AddComponent<UiLabel>());
        template.SetActive(false);
        o.SetActive(true);

        var map = new Dictionary<int, string> { [5] = "price", [7] = "newest" };
        dd.Show(map, 7, UIFlag.ui_mall);
        // Cells are keyed by the map's keys, not by place: 7 finds the second entry, and the mark
        // has to lie at that cell.
        Assert.Equal([5, 7], dd.Cells.Keys);
        Assert.Equal(dd.Cells[7].Transform.Position, dd.chooseSp!.Position);
        // The entries come from the first Show, so this map adds no cell for key 1 and the cell
        // for key 5 can still be clicked.
        dd.Show(new Dictionary<int, string> { [1] = "other" }, 5, UIFlag.ui_mall);
        Assert.Equal(2, dd.Cells.Count);
        dd.Cells[5].GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal([(5, (byte)UIFlag.ui_mall)], got);
        Assert.False(dd.root!.ActiveSelf);
    }

    [Fact]
    public void A_drop_down_opened_again_from_hidden_keeps_the_entries_of_its_first_show()
    {
        var o = new SceneObject("dd");
        o.SetActive(false);
        var dd = o.AddComponent<UI_CommonLabelDropDwon>();
        dd.SetLink(c => c.root, new SceneObject("root"));
        // The parts hang under root, and root is off before the widget wakes, so the first Show is
        // also the first time they become active. Closing and reopening then runs through a real
        // hidden state.
        dd.root!.Transform.SetParent(o.Transform, false);
        dd.SetLink(c => c.btnClose, new SceneObject("close"));
        dd.btnClose!.Transform.SetParent(dd.root.Transform, false);
        dd.SetLink(c => c.cellGrid, new SceneObject("grid").AddComponent<UiGrid>());
        dd.cellGrid!.Transform.SetParent(dd.root.Transform, false);
        var template = new SceneObject("lab");
        template.Transform.SetParent(dd.root.Transform, false);
        dd.SetLink(c => c.labCellDropDwon, template.AddComponent<UiLabel>());
        template.SetActive(false);
        dd.root.SetActive(false);
        o.SetActive(true);

        var map = new Dictionary<int, string> { [0] = "none", [1] = "name", [2] = "level" };
        dd.Show(map, 0, UIFlag.ui_mall);
        dd.btnClose.GetComponent<UiEventListener>()!.OnClick();
        Assert.False(dd.root.ActiveSelf);
        dd.Show(map, 2, UIFlag.ui_mall);

        // The template hangs under root and not under the grid, so the grid's children are just
        // the entries. Six would mean that the second Show had built them again.
        Assert.Equal(3, dd.cellGrid.Transform.ChildCount);
        Assert.True(dd.root.ActiveSelf);
    }

    // ---- grids -----------------------------------------------------------------------------------

    private static SceneObject Parent(string name, int children, string prefix = "c")
    {
        // Children are named prefix plus place (c0, c1, c2) in child order, which lets a circle
        // table pick them by the prefix.
        var p = new SceneObject(name);
        for (var i = 0; i < children; i++)
        {
            new SceneObject(prefix + i).Transform.SetParent(p.Transform, false);
        }

        return p;
    }

    [Fact]
    public void A_centre_grid_lays_a_centred_row_once_and_then_waits()
    {
        var p = Parent("row", 3);
        var g = p.AddComponent<UICenterGrid>();
        Loop.Step(0.25f);
        // Three children 50 apart are centred on the parent, from -50 to 50. One frame is enough,
        // after which the grid switches itself off.
        Assert.Equal([-50f, 0f, 50f], p.Transform.Children.Select(c => c.LocalPosition.X));
        Assert.False(g.Enabled);
    }

    [Theory]
    [InlineData(UISimpleGrid.Arrangement.Horizontal, 3, 200f, -200f)]
    [InlineData(UISimpleGrid.Arrangement.Vertical, 3, 200f, -200f)]
    [InlineData(UISimpleGrid.Arrangement.Horizontal, 0, 800f, 0f)]
    public void A_simple_grid_places_the_fifth_item(UISimpleGrid.Arrangement arrangement, int perLine, float x, float y)
    {
        var g = new SceneObject("grid").AddComponent<UISimpleGrid>();
        g.m_Arrangement = arrangement;
        g.m_MaxPerLine = perLine;
        SceneObject? fifth = null;
        for (var i = 0; i < 5; i++)
        {
            fifth = new SceneObject("item" + i);
            // Only the last item gets an offset; its Z of 1 has to be added to the grid position.
            g.AddItemToGrid(fifth, i == 4 ? new Vector3(0, 0, 1) : default);
        }

        Assert.Equal(new Vector3(x, y, 1), fifth!.Transform.LocalPosition);
        g.DestoryItems();
        Assert.Empty(g.GridItems);
        Assert.Equal(0, g.Transform.ChildCount);
    }

    /// <summary>
    /// Angles run clockwise from the top, so X is 100 times the sine and Y 100 times the cosine.
    /// Four children start at 0 in steps of 90. Three have steps of 120 but start half a step in,
    /// at 60, which gives 60, 180 and 300.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 60f, 180f, 300f })]
    [InlineData(4, new[] { 0f, 90f, 180f, 270f })]
    public void A_circle_table_spreads_named_children_evenly(int count, float[] degrees)
    {
        var p = Parent("circle", count, "slot");
        // Its name does not match childName, so it is neither placed nor counted; counting it
        // would change the angles of the others.
        new SceneObject("other").Transform.SetParent(p.Transform, false);
        var t = p.AddComponent<UICircleTable>();
        t.childName = "slot";
        t.ExecuteSetPos();
        for (var i = 0; i < count; i++)
        {
            var rad = degrees[i] * MathF.PI / 180;
            var pos = p.Transform.GetChild(i).LocalPosition;
            Assert.Equal(100 * MathF.Sin(rad), pos.X, 3);
            Assert.Equal(100 * MathF.Cos(rad), pos.Y, 3);
        }

        Assert.Equal(Vector3.Zero, p.Transform.GetChild(count).LocalPosition);
    }

    [Fact]
    public void A_circle_table_on_an_ellipse_keeps_the_sign_of_the_circle_and_refresh_turns_children()
    {
        var p = Parent("ellipse", 4);
        var t = p.AddComponent<UICircleTable>();
        t.radius_B = 50;
        t.startAngle = 180;
        t.ExecuteSetPos();
        // At 180 degrees the cosine is -1, so child 0 lies below the centre at -radius_B. Losing
        // the sign would put it at +50.
        Assert.Equal(-50f, p.Transform.GetChild(0).LocalPosition.Y, 3);

        t.baseOnChildCnt = true;
        t.syncAngle = true;
        t.Refresh();
        // Child 1 now sits on the right, 90 degrees clockwise from the top. From a start of 180 it
        // would be on the left, so startAngle no longer decides once baseOnChildCnt is on.
        // syncAngle turns the child to match, by -90 about Z.
        Assert.Equal(100f, p.Transform.GetChild(1).LocalPosition.X, 3);
        Assert.Equal(-90f, NormaliseDegrees(p.Transform.GetChild(1).LocalEulerAngles.Z), 2);
    }

    /// <summary>
    /// Euler angles may come back as 270 where -90 is meant. This folds values above 180 by one
    /// full turn and leaves the rest, 180 included, as they are.
    /// </summary>
    private static float NormaliseDegrees(float d) => d > 180 ? d - 360 : d;

    // ---- continuous click ------------------------------------------------------------------------

    [Fact]
    public void Holding_repeats_after_the_threshold_and_the_release_click_is_swallowed()
    {
        var o = new SceneObject("plus");
        var cc = UIContinuousClick.Get(o);
        var clicks = new List<int>();
        var frame = 0;
        // The handler captures the variable itself, which the loop below also counts with, so it
        // records the frame in which the click came.
        cc.onClick = () => clicks.Add(frame);
        Loop.Step(0.125f);
        var listener = o.GetComponent<UiEventListener>()!;
        listener.OnPress(true);
        for (frame = 1; frame <= 12; frame++)
        {
            Loop.Step(0.125f); // held for more than 0.8 s from frame 7; then the interval shrinks 0.15, 0.1, 0.05
        }

        // Frame 6 reaches 0.75 s and frame 7 0.875 s, the first above 0.8. Frame 8 adds 0.125 s,
        // short of 0.15, so the second click waits for frame 9. From there a single frame is
        // longer than the shrunken interval, and every frame clicks.
        Assert.Equal([7, 9, 10, 11, 12], clicks);
        // A release is followed by an ordinary click from the listener. After repeats it must not
        // count, or a long hold would add one click too many.
        listener.OnPress(false);
        listener.OnClick();
        Assert.Equal(5, clicks.Count);
    }

    [Fact]
    public void A_short_press_clicks_once_on_release()
    {
        var o = new SceneObject("plus");
        var cc = UIContinuousClick.Get(o);
        var clicks = 0;
        var pressed = new List<bool>();
        cc.onClick = () => clicks++;
        cc.onPress = pressed.Add;
        Loop.Step(0.1f);
        var listener = o.GetComponent<UiEventListener>()!;
        listener.OnPress(true);
        // Three frames must stay below the 0.8 s threshold, so that the one click comes from
        // letting go and not from a repeat.
        Frames(3);
        listener.OnPress(false);
        listener.OnClick();
        Assert.Equal(1, clicks);
        Assert.Equal([true, false], pressed);
    }
}
