/*
 * Checks the life of a window in UIManager: loading its template, showing, hiding, destroying and
 * opening it again by flag. InstallWindows writes the bundles that the openings load, so it runs
 * before an opening that is meant to succeed. The order of lifecycle calls is read from
 * TestWindows.Log, which tests clear once their setup is done. WaitBalance stands for wait masks
 * raised and not yet lowered, and must return to 0 whether an opening succeeds, fails or is cut
 * short.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class UIManagerTests : UiTestScope
{
    /// <summary>
    /// The bundle ui_bag holds two templates, so the mall window has to be opened by naming that
    /// bundle as well as its own flag. The depths differ so that the depth test can tell the
    /// windows apart.
    /// </summary>
    private void InstallWindows()
    {
        WriteUiBundle("ui_bag",
            ("ui_bag", WindowLayout("ui_bag", "TestBagWnd", 10)),
            ("ui_mall", WindowLayout("ui_mall", "TestMallWnd", 30)));
        WriteUiBundle("ui_login", ("ui_login", WindowLayout("ui_login", "TestLoginWnd", 5)));
        WriteUiBundle("ui_create_role", ("ui_create_role", WindowLayout("ui_create_role", "TestCreateRoleWnd", 20)));
        WriteUiBundle("ui_player_info", ("ui_player_info", WindowLayout("ui_player_info", "TestDeferredWnd", 40)));
    }

    private static UIManager M => UIManager.Instance;

    /// <summary>
    /// No frame runs between the opening and the checks, so load, awake, show and ready must all
    /// happen inside ShowUISync.
    /// </summary>
    [Fact]
    public void Opening_by_flag_shows_the_window_within_the_call_and_balances_the_wait_mask()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, "payload");

        var bag = (TestBagWnd)UIManager.GetUIWnd(UIFlag.ui_bag)!;
        Assert.True(M.IsUIShowing(UIFlag.ui_bag));
        Assert.True(bag.SceneObject.ActiveSelf);
        Assert.Equal("ui_bag", bag.SceneObject.Name);
        Assert.Same(Panel, bag.Transform.Parent);
        Assert.Equal("payload", bag.LastPayload);
        Assert.Equal(["awake ui_bag", "show ui_bag", "ready ui_bag"], TestWindows.Log);
        Assert.Equal(0, WaitBalance);
    }

    /// <summary>
    /// The two cases cover an opening that must load its template first and one that finds it
    /// already loaded by an earlier show and hide.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_openings_in_one_frame_make_exactly_one_window(bool templateHeld)
    {
        InstallWindows();
        if (templateHeld)
        {
            UIManager.ShowUISync(UIFlag.ui_bag, null);
            UIManager.HideUIWnd(UIFlag.ui_bag);
            Frame();
            TestWindows.Log.Clear();
        }

        UIManager.ShowUISync(UIFlag.ui_bag, "first");
        UIManager.ShowUISync(UIFlag.ui_bag, "second");
        // Two frames give a wrongly queued second opening time to surface before the windows are
        // counted.
        Frame();
        Frame();

        Assert.Single(SceneObject.FindObjectsOfType<TestBagWnd>());
        // The second request is dropped whole, and its payload with it.
        Assert.Equal("first", ((TestBagWnd)UIManager.GetUIWnd(UIFlag.ui_bag)!).LastPayload);
        Assert.Equal(1, TestWindows.Log.Count(l => l == "show ui_bag"));
        Assert.Equal(0, WaitBalance);
    }

    [Fact]
    public void Opening_with_a_window_to_hide_closes_it_before_the_new_one_shows()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        var bag = UIManager.GetUIWnd(UIFlag.ui_bag)!;
        TestWindows.Log.Clear();

        // The arguments are the bundle, the window to open, the previous window, whether this is a
        // return, the payload and the window to hide.
        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_mall, UIFlag.ui_bag, false, null, UIFlag.ui_bag);

        // The new window is awake before the old one is hidden, but is shown only afterwards, so
        // the two are never logged as shown together.
        Assert.Equal(["awake ui_mall", "hide ui_bag", "show ui_mall", "ready ui_mall"], TestWindows.Log);
        Assert.True(bag.IsDestroyed || bag.SceneObject.IsDestroyed);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_bag));
        Assert.Equal([UIFlag.ui_mall], M.CurShowUIIDs);
        Assert.Equal(UIFlag.ui_bag, UIManager.GetUIWnd(UIFlag.ui_mall)!.PreUIID);
    }

    /// <summary>
    /// With isReturn true the login flag passed as previous is ignored and PreUIID stays none, so
    /// going back does not record the window just left as the next way back.
    /// </summary>
    [Theory]
    [InlineData(false, UIFlag.ui_login)]
    [InlineData(true, UIFlag.none)]
    public void Previous_window_is_recorded_unless_the_opening_is_a_return(bool isReturn, UIFlag expectedPrevious)
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_login, null);

        // Going on from the login screen names it as previous but leaves it alone.
        UIManager.ShowUISync(UIFlag.ui_create_role, UIFlag.ui_login, isReturn, null, UIFlag.none);

        Assert.Equal(expectedPrevious, UIManager.GetUIWnd(UIFlag.ui_create_role)!.PreUIID);
        Assert.True(M.IsUIShowing(UIFlag.ui_login));
    }

    /// <summary>
    /// The early exit for a window already shown must come after the hide request is handled, or
    /// the login window would stay up.
    /// </summary>
    [Fact]
    public void Opening_a_shown_window_again_keeps_its_payload_but_still_hides_the_named_window()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, "old");
        UIManager.ShowUISync(UIFlag.ui_login, null);

        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.none, "new", UIFlag.ui_login);

        Assert.Equal("old", ((TestBagWnd)UIManager.GetUIWnd(UIFlag.ui_bag)!).LastPayload);
        Assert.False(M.IsUIShowing(UIFlag.ui_login));
    }

    /// <summary>
    /// Closing drops the window object but not its template. Compare CleanAllWnd, after which the
    /// template is read afresh.
    /// </summary>
    [Fact]
    public void Closing_destroys_the_window_and_the_next_opening_runs_the_whole_lifecycle_again_without_loading()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        UIManager.GetUIWnd(UIFlag.ui_bag)!.Close();
        Frame();

        Assert.Empty(SceneObject.FindObjectsOfType<TestBagWnd>());
        // With the bundle file gone, the second opening can only succeed from what the first one
        // left in memory.
        File.Delete(Path.Combine(Corvale.Engine.Storage.AppPaths.BuiltInAssetsPath, "ui", "ui_bag.u"));
        BundleLoader.Instance.Update();
        TestWindows.Log.Clear();

        UIManager.ShowUISync(UIFlag.ui_bag, null);

        Assert.Equal(["awake ui_bag", "show ui_bag", "ready ui_bag"], TestWindows.Log);
    }

    /// <summary>
    /// The deferred window reports itself ready only through ReadyShow. Until then it is registered
    /// and counts as showing while its scene object is inactive, so IsUIShowing does not mean
    /// visible.
    /// </summary>
    [Fact]
    public void A_deferred_window_counts_as_shown_stays_invisible_and_keeps_the_mask_raised_until_ready()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_player_info, null);
        var wnd = UIManager.GetUIWnd(UIFlag.ui_player_info)!;

        Frame();
        Frame();
        Assert.True(M.IsUIShowing(UIFlag.ui_player_info));
        Assert.False(wnd.SceneObject.ActiveSelf);
        Assert.Equal(1, WaitBalance);
        Assert.DoesNotContain("ready ui_player_info", TestWindows.Log);

        wnd.ReadyShow = true;
        Frame();
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Contains("ready ui_player_info", TestWindows.Log);
        Assert.Equal(0, WaitBalance);
    }

    /// <summary>
    /// The mask raised for a deferred window is normally lowered when it becomes ready. Destruction
    /// ends that wait early and must lower it too, or the mask would stay up for good.
    /// </summary>
    [Fact]
    public void A_deferred_window_destroyed_while_waiting_lowers_the_mask()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_player_info, null);
        UIManager.DestroyWnd(UIFlag.ui_player_info);
        Frame();
        Frame();

        Assert.Equal(0, WaitBalance);
        Assert.False(M.IsUIShowing(UIFlag.ui_player_info));
        Assert.DoesNotContain("ready ui_player_info", TestWindows.Log);
    }

    /// <summary>
    /// The first opening runs before any bundle is written, so its load fails. The flag must then
    /// leave the caching state, because a flag still marked as caching would block the retry.
    /// </summary>
    [Fact]
    public void A_window_whose_load_failed_is_tried_again_by_the_next_opening()
    {
        using var rec = new LogRecorder();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        Frame();

        Assert.True(rec.Contains("prepare ui failed: ui_bag"));
        Assert.False(M.IsUICaching(UIFlag.ui_bag));
        Assert.Equal(0, WaitBalance);

        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        Frame();

        Assert.True(M.IsUIShowing(UIFlag.ui_bag));
        Assert.True(UIManager.GetUIWnd(UIFlag.ui_bag)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_template_without_a_window_component_is_not_left_blocking_the_flag()
    {
        // This template loads but carries no component, so no window can register under the flag.
        // The caching mark and the mask must be cleared all the same.
        WriteUiBundle("ui_bag", ("ui_bag", """{ "name": "ui_bag" }"""));
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        Frame();

        Assert.False(M.IsUICaching(UIFlag.ui_bag));
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_bag));
        Assert.Equal(0, WaitBalance);
    }

    /// <summary>
    /// Hiding follows the order of opening, and both the shown list and the register of windows end
    /// up empty.
    /// </summary>
    [Fact]
    public void Clean_all_hides_and_destroys_every_window_and_the_next_opening_loads_the_template_again()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        UIManager.ShowUISync(UIFlag.ui_login, null);
        TestWindows.Log.Clear();

        UIManager.CleanAllWnd();
        Frame();

        Assert.Equal(["hide ui_bag", "hide ui_login"], TestWindows.Log);
        Assert.Empty(M.CurShowUIIDs);
        Assert.Empty(M.AllUIWnd);
        Assert.Empty(SceneObject.FindObjectsOfType<RecordingWnd>(true));

        // The bundle is rewritten under the same name with a different window component, so a
        // template kept from before would give itself away by registering ui_bag again.
        WriteUiBundle("ui_bag", ("ui_bag", WindowLayout("ui_bag", "TestMallWnd")));
        BundleLoader.Instance.Update();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        Frame();

        // The fresh load picked up the changed template: its component claims another flag.
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_mall));
    }

    /// <summary>
    /// The result is one above the largest depth passed to WindowLayout: 5 and 10 give 11, and 40
    /// gives 41. A tree without panels gives 0.
    /// </summary>
    [Fact]
    public void Max_depth_covers_every_opened_window_including_hidden_panels()
    {
        InstallWindows();
        Assert.Equal(0, UIManager.GetUIMaxDepth(new SceneObject("empty").Transform));

        UIManager.ShowUISync(UIFlag.ui_login, null);
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        Assert.Equal(11, UIManager.GetUIMaxDepth(Panel));

        UIManager.ShowUISync(UIFlag.ui_player_info, null);
        Frame();

        // The deferred window is still inactive; its panels count all the same.
        Assert.Equal(41, UIManager.GetUIMaxDepth(Panel));
        // The deferred window is listed as soon as it is opened, although it is not visible yet.
        Assert.Equal([UIFlag.ui_login, UIFlag.ui_bag, UIFlag.ui_player_info], M.CurShowUIIDs);
    }

    /// <summary>
    /// The frame lets any work queued by mistake run before the state is checked.
    /// </summary>
    [Fact]
    public void None_is_ignored_everywhere()
    {
        UIManager.ShowUISync(UIFlag.none, null);
        UIManager.HideUIWnd(UIFlag.none);
        UIManager.DestroyWnd(UIFlag.none);
        Frame();

        Assert.Null(UIManager.GetUIWnd(UIFlag.none));
        Assert.False(M.IsUIShowing(UIFlag.none));
        Assert.False(M.IsUICaching(UIFlag.none));
        Assert.Empty(M.AllUIWnd);
        Assert.Equal(0, WaitBalance);
    }

    [Fact]
    public void A_second_registration_of_a_flag_is_refused_and_the_first_window_stays()
    {
        InstallWindows();
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        var first = UIManager.GetUIWnd(UIFlag.ui_bag);
        using var rec = new LogRecorder();

        // The copy carries the same window component and so claims the same flag. The refusal is
        // logged and the register keeps the first window.
        SceneObject.Instantiate(first!.SceneObject, Panel);

        Assert.True(rec.Contains("ui already register, please check : ui_bag"));
        Assert.Same(first, UIManager.GetUIWnd(UIFlag.ui_bag));
    }

    /// <summary>
    /// The deferred window keeps the opening pending: the caller's routine must not go on after one
    /// frame, only once ReadyShow is set.
    /// </summary>
    [Fact]
    public void Show_async_waits_inside_the_callers_routine_until_the_window_is_visible()
    {
        InstallWindows();
        var done = false;
        UIRoutineHost.uiRoutineHost!.StartRoutine(Wait());
        Frame();
        Assert.False(done);

        UIManager.GetUIWnd(UIFlag.ui_player_info)!.ReadyShow = true;
        Frame();
        // The second frame leaves room for the outer routine to resume after the nested one has
        // finished.
        Frame();
        Assert.True(done);

        System.Collections.IEnumerator Wait()
        {
            yield return UIManager.ShowUIAsync(UIFlag.ui_player_info, null, UIFlag.none);
            done = true;
        }
    }
}
