/*
 * Checks the red dots: LittleRedPoint ties a condition to a parent object, LittleRedPointWidget is
 * the marker drawn there, and LittleRedPointManager asks the conditions again at intervals. The
 * constructor installs the marker template that new dots need. Most manager tests register dots
 * through the Dots helper and then call Update or RefreshPoints themselves, so they control each
 * tick. The manager is a singleton, and the counts rely on it being empty when a test begins.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Tests.Ui.Actions;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class RedPointTests : UiTestScope
{
    private static LittleRedPointManager M => LittleRedPointManager.Singleton;

    public RedPointTests()
    {
        var template = new SceneObject("red_point");
        var widget = template.AddComponent<LittleRedPointWidget>();
        var icon = new SceneObject("icon");
        icon.Transform.SetParent(template.Transform, false);
        widget.SetLink(c => c.m_icon, icon.AddComponent<UiSprite>());
        LittleRedPointWidget.SetTemplate(widget);
        // Condition is static, so a value set by an earlier test would carry over into this one.
        TestRedDotWnd.Condition = false;
    }

    /// <summary>
    /// Stands in for a window that hands its dots to the manager; entries may be null.
    /// </summary>
    private sealed class Dots(params LittleRedPoint?[] points) : ILittleRedPointable
    {
        public IEnumerable<LittleRedPoint?>? GetLittleRedPoint() => points;
    }

    private static SceneObject Button(string name = "btn") => new(name);

    [Fact]
    public void A_dot_is_placed_under_its_parent_at_depth_thirty_and_refreshed_when_registered()
    {
        var show = true;
        var btn = Button();
        var dot = new LittleRedPoint(btn, new Vector3(-5, -10, 0), () => show);
        // The null entry is skipped and so is a null source further down: the count stays at one
        // both times. Registering also refreshes at once, which is why the marker already shows.
        M.Register(new Dots(dot, null));
        Assert.Equal(1, M.Count);
        Assert.Same(btn.Transform, dot.m_ui!.Transform.Parent);
        Assert.Equal(30, dot.m_ui.m_icon!.Depth);
        Assert.Equal(new Vector3(-5, -10, 0), dot.m_ui.m_icon.Transform.LocalPosition);
        Assert.True(dot.m_ui.Show);
        M.Register(null);
        Assert.Equal(1, M.Count);
        Assert.Equal("condition", Assert.Throws<ArgumentNullException>(() => new LittleRedPoint(btn, Vector3.Zero, null!)).ParamName);
    }

    [Fact]
    public void Conditions_are_asked_about_once_a_second_and_not_while_the_parent_is_hidden()
    {
        var asked = 0;
        var btn = Button();
        // The answer changes with each question: false on odd calls, true on even ones.
        var dot = new LittleRedPoint(btn, Vector3.Zero, () => ++asked % 2 == 0);
        M.Register(new Dots(dot));
        // This one question comes from the registration itself, before any tick.
        Assert.Equal(1, asked);
        var refreshFrames = new List<int>();
        for (var frame = 1; frame <= 250; frame++)
        {
            var before = asked;
            M.Update(1 / 60f);
            if (asked != before)
            {
                refreshFrames.Add(frame);
            }
        }

        // The first refresh comes in the second frame, then every 62 frames (a little over a second).
        Assert.Equal([2, 64, 126, 188, 250], refreshFrames);

        // Six questions have been asked by now, so the marker is on. A hidden parent must keep
        // that state, and its condition must not even be evaluated.
        btn.SetActive(false);
        var shown = dot.m_ui!.Show;
        var count = asked;
        M.RefreshPoints();
        Assert.Equal(count, asked);
        Assert.Equal(shown, dot.m_ui.Show);
    }

    /// <summary>
    /// Pausing freezes the refresh timer as well. The 180 paused ticks (3 s) do not count, so the
    /// changed condition shows only after the rest of the interval has run off, within 64 ticks of
    /// resuming.
    /// </summary>
    [Fact]
    public void A_paused_manager_changes_nothing_and_refreshes_on_the_first_tick_after()
    {
        var show = false;
        var dot = new LittleRedPoint(Button(), Vector3.Zero, () => show);
        M.Register(new Dots(dot));
        M.Update(0.1f);
        M.Update(0.1f); // the first refresh
        M.Running = false;
        show = true;
        for (var i = 0; i < 180; i++)
        {
            M.Update(1 / 60f);
        }

        Assert.False(dot.m_ui!.Show);
        M.Running = true;
        // The loop ends early if the marker turns on, and the assertion after it then fails.
        for (var i = 0; i < 2 && !dot.m_ui.Show; i++)
        {
            M.Update(1 / 60f);
        }

        Assert.False(dot.m_ui.Show); // the timer still has most of its second left
        for (var i = 0; i < 62; i++)
        {
            M.Update(1 / 60f);
        }

        Assert.True(dot.m_ui.Show);
    }

    /// <summary>
    /// Destroying a parent takes its marker with it, and the manager notices at the next refresh.
    /// Two of the five entries go in one pass, so the removal must not skip or lose a neighbour in
    /// the list.
    /// </summary>
    [Fact]
    public void Dots_whose_markers_are_gone_are_dropped_at_the_next_refresh_in_order()
    {
        var parents = Enumerable.Range(0, 5).Select(i => Button("b" + i)).ToArray();
        var dots = parents.Select(p => new LittleRedPoint(p, Vector3.Zero, () => true)).ToArray();
        M.Register(new Dots(dots));
        SceneObject.DestroyImmediate(parents[1]);
        SceneObject.DestroyImmediate(parents[3]);
        M.RefreshPoints();
        Assert.Equal(3, M.Count);
        Assert.False(dots[1].Exist);
        Assert.True(dots[4].Exist);
    }

    /// <summary>
    /// Each showing registers fresh dots, and closing does not unregister the old ones. The count
    /// is therefore 2 after the second showing, until RefreshPoints finds that the first marker is
    /// gone.
    /// </summary>
    [Fact]
    public void A_window_registers_new_dots_each_time_it_is_shown_and_the_closed_ones_are_dropped()
    {
        WriteUiBundle("ui_shopping_cart", ("ui_shopping_cart", WindowLayout("ui_shopping_cart", "TestRedDotWnd", 10)));
        TestRedDotWnd.Condition = true;
        UIManager.ShowUISync(UIFlag.ui_shopping_cart, null);
        Assert.Equal(1, M.Count);
        var wnd = UIManager.GetUIWnd(UIFlag.ui_shopping_cart)!;
        var marker = wnd.SceneObject.GetComponentInChildren<LittleRedPointWidget>()!;
        Assert.True(marker.Show);
        UIManager.HideUIWnd(UIFlag.ui_shopping_cart);
        Frames(1);
        UIManager.ShowUISync(UIFlag.ui_shopping_cart, null);
        Assert.Equal(2, M.Count);
        M.RefreshPoints();
        Assert.Equal(1, M.Count);
    }

    /// <summary>
    /// Positions are offsets from the centre: half of 100 is 50 across and half of 40 is 20 up or
    /// down.
    /// </summary>
    [Theory]
    [InlineData(LittleRedPointWidget.Location.RightTop, 50f, 20f)]
    [InlineData(LittleRedPointWidget.Location.LeftBottom, -50f, -20f)]
    [InlineData(LittleRedPointWidget.Location.Center, 0f, 0f)]
    public void Corner_positions_of_a_100_by_40_parent(LittleRedPointWidget.Location at, float x, float y)
    {
        var parent = Button().AddComponent<UiSprite>();
        parent.Width = 100;
        parent.Height = 40;
        Assert.Equal(new Vector3(x, y, 0), LittleRedPointWidget.GetPos(parent, at));
    }

    [Fact]
    public void An_anchored_dot_follows_its_corner_and_a_bad_location_is_refused_once_not_every_frame()
    {
        var parent = Button().AddComponent<UiSprite>();
        parent.Width = 100;
        parent.Height = 40;
        parent.Depth = 4;
        var good = LittleRedPointWidget.Create(parent, LittleRedPointWidget.Location.RightTop, new Vector3(-5, -5, 0))!;
        // The marker sits one level above its parent, whose depth is 4.
        Assert.Equal(5, good.m_icon!.Depth);
        Frames(1);
        // The right top corner (50, 20) plus the offset (-5, -5).
        Assert.Equal(new Vector3(45, 15, 0), good.m_icon.Transform.LocalPosition);

        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        // A value outside the enum is reported when the marker is created, and the five frames add
        // no further entry. The marker stays at zero, while a direct GetPos call throws.
        var bad = LittleRedPointWidget.Create(parent, (LittleRedPointWidget.Location)9, Vector3.Zero)!;
        Frames(5);
        Assert.Single(log.Entries, e => e.Message.Contains("unknown location 9"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Unknown pos"));
        Assert.Equal(Vector3.Zero, bad.m_icon!.Transform.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => LittleRedPointWidget.GetPos(parent, (LittleRedPointWidget.Location)9));
    }

    [Fact]
    public void A_shown_dot_plays_the_action_runner_of_its_parent()
    {
        var btn = Button();
        var runner = btn.AddComponent<ActionRunner>();
        var step = btn.AddComponent<StepAction>();
        // Enough steps to keep the action running, so the runner is still in Play when it is
        // checked.
        step.Steps = 1000;
        runner.entryContainer.AddEntry(new ActionEntry { primaryAction = step });
        runner.ReInitialize();
        var show = false;
        var dot = new LittleRedPoint(btn, Vector3.Zero, () => show);
        Frames(1); // the marker's first frame finds the runner
        show = true;
        // Refresh passes the condition on to the marker, which starts the runner of its parent
        // when it turns on and stops it when it turns off.
        dot.Refresh();
        Assert.Equal(ActionRunner.RunnerStatus.Play, runner.Status);
        show = false;
        dot.Refresh();
        Assert.Equal(ActionRunner.RunnerStatus.Stop, runner.Status);
        Assert.Equal("[LittleRedPoint]", dot.m_ui!.SceneObject.Name);
    }
}
