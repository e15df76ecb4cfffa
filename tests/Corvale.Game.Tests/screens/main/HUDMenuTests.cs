/*
 * Tests the HUD's button menus, from the table rows they are built on to the clicks, red dots and
 * backgrounds that result. A typical test calls UseRows first, because that rebuilds the hub's
 * managers, then places a menu template and calls Init with the button template, after which
 * UnitPrefs holds the buttons. Circle menus are made on bare objects instead and need their
 * template linked by hand before Init. Clocks, window openers and template sources are replaced by
 * delegates, so the tests can count calls and steer time.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Main;

public sealed class HUDMenuTests : HudTestScope
{
    /// <summary>
    /// Each read loads the template from its layout file again, so two menus in one test do not
    /// share a button template.
    /// </summary>
    private SceneObject Unit => Template("ui_main", "ui_menu_unit")!;

    [Fact]
    public void A_row_menu_places_only_horizontal_buttons_and_sizes_its_background_to_them()
    {
        // Of the five rows, "hidden" falls out by its show flag and "other" by its group 0, where
        // the rest have the default -1. The remaining orders 3, 1, 2 give b, c, a.
        UseRows(Row("a", 2, 3, type: 1), Row("b", 2, 1, type: 1), Row("c", 2, 2, type: 1), Row("hidden", 2, 4, type: 1, show: false), Row("other", 2, 0, type: 1, group: 0));
        var menu = Place("ui_main_bottom_right").GetComponent<HUDBottomRight>()!;
        menu.Init(Unit);

        Assert.Equal(["b", "c", "a"], menu.UnitPrefs.Select(u => u.SceneObject.Name));
        Assert.Equal((3, 0), (menu.HUnitCount, menu.VUnitCount));
        // Three buttons in cells 100 wide: 3 * 100 = 300.
        Assert.Equal(300, menu.HBg!.GetComponent<UiSprite>()!.Width);
        Assert.Equal([0f, 100f, 200f], menu.UnitPrefs.Select(u => u.Transform.LocalPosition.X));
        var caption = menu.UnitPrefs[0].Label!;
        // Row copies the key into the name column and sets the colour #FF0000, which is where the
        // caption's text and red come from.
        Assert.Equal("b", caption.Text);
        Assert.Equal(new Color(1, 0, 0), caption.Color);
    }

    [Fact]
    public void A_column_menu_lays_its_background_along_the_column_and_drops_rows_for_a_missing_grid()
    {
        // Type 0, the default of Row, goes to the vertical grid and type 1 to the horizontal one.
        // This template has no horizontal grid, so "row" gets no button.
        UseRows(Row(ClientHUD.Social, 1, 1), Row(ClientHUD.Wish, 1, 2), Row("row", 1, 3, type: 1));
        var menu = Place("ui_main_top_right").GetComponent<HUDTopRight>()!;
        menu.Init(Unit);

        Assert.Equal([ClientHUD.Social, ClientHUD.Wish], menu.UnitPrefs.Select(u => u.SceneObject.Name));
        // The sprite's width measures its length along the column: two cells of 100 give 200,
        // although the buttons run downwards.
        Assert.Equal(200, menu.VBg!.GetComponent<UiSprite>()!.Width);
        Assert.Equal([0f, -100f], menu.UnitPrefs.Select(u => u.Transform.LocalPosition.Y));
    }

    [Fact]
    public void The_top_right_dots_come_in_their_order_and_only_for_the_buttons_found()
    {
        // The table order is deliberately not the dot order: Wish comes first here but last among
        // the dots.
        UseRows(Row(ClientHUD.Wish, 1, 1), Row(ClientHUD.Facebook, 1, 2), Row(ClientHUD.Social, 1, 3), Row(ClientHUD.Survey, 1, 4));
        var menu = Place("ui_main_top_right").GetComponent<HUDTopRight>()!;
        menu.Init(Unit);

        var dots = menu.GetLittleRedPoint()!.ToList();

        // The survey needs a role above level 3; without a role it is not shown and gets no dot.
        Assert.Equal([ClientHUD.Social, ClientHUD.Facebook, ClientHUD.Wish], dots.Select(d => d!.m_ui!.ParentObj!.Name));
        Assert.All(dots, d => Assert.Equal(HUDTopRight.DotOffset, d!.m_ui!.m_icon!.Transform.LocalPosition));
    }

    [Fact]
    public void The_social_dot_follows_friend_requests_or_new_mail()
    {
        UseRows(Row(ClientHUD.Social, 1, 1));
        var menu = Place("ui_main_top_right").GetComponent<HUDTopRight>()!;
        menu.Init(Unit);
        var dot = menu.GetLittleRedPoint()!.Single()!;

        Assert.False(dot.m_condition());
        LittleRedPointHelper.HasNewMail = () => true;
        Assert.True(dot.m_condition());
        (LittleRedPointHelper.HasNewMail, LittleRedPointHelper.HasNotApplyFriends) = (() => false, () => true);
        Assert.True(dot.m_condition());
    }

    [Fact]
    public void The_welfare_dot_asks_the_activity_at_most_once_in_ten_seconds()
    {
        UseRows(Row(ClientHUD.Welfare, 2, 1, type: 1));
        var menu = Place("ui_main_bottom_right").GetComponent<HUDBottomRight>()!;
        menu.Init(Unit);
        var now = 0f;
        var asked = 0;
        (menu.Now, menu.HaveWelfare) = (() => now, () => ++asked > 0);
        var dot = menu.GetLittleRedPoint()!.Single()!;

        var seen = new List<bool>();
        // The loop variable is the one the menu's clock reads, so each pass moves the time on by
        // half a second. That makes 51 checks, of which only two may reach the activity.
        for (now = 0; now <= 25; now += 0.5f)
        {
            seen.Add(dot.m_condition());
        }

        // Not before the clock reaches 10 s, then at 10 and at 20.
        Assert.Equal(2, asked);
        Assert.False(seen[0]);
        // The last check is at 25 s, between two questions, so the true seen here is the
        // remembered answer from 20 s.
        Assert.True(seen[^1]);
    }

    [Fact]
    public void The_switch_hides_a_shown_menu_first_and_the_wait_menu_shows_first()
    {
        UseRows(Row("a", 1, 1), Row("w", 4, 1, type: 1));
        var top = Place("ui_main_top_right").GetComponent<HUDTopRight>()!;
        top.Init(Unit);
        var wait = Place("ui_menu_wait").GetComponent<UI_WaitMenu>()!;
        wait.Init(Unit);

        // One call each: the top menu starts shown and so hides, while the wait menu starts hidden
        // and so shows.
        top.OnShowStateChanged(top.mSwitch);
        wait.OnShowStateChanged(wait.mSwitch);

        Assert.False(top.VGrid!.SceneObject.ActiveSelf);
        Assert.True(wait.HGrid!.SceneObject.ActiveSelf);
        wait.OnShowStateChanged(wait.mSwitch);
        Assert.False(wait.HGrid.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The width is the cell width times the smaller of count and perLine, and the height is the
    /// rows times the cell height plus 5. Seven buttons at three per line need 3 rows: 3 * 80 + 5 =
    /// 245. Cell sizes are rounded before multiplying, with halves going to the even number: 100.5
    /// becomes 100 and gives 300, while 101.5 becomes 102 and gives 4 * 102 = 408.
    /// </summary>
    [Theory]
    [InlineData(7, 100f, 80f, 3, 300, 245)]
    [InlineData(3, 100f, 80f, 3, 300, 85)]
    [InlineData(2, 100f, 80f, 3, 200, 85)]
    [InlineData(6, 100.5f, 80.5f, 3, 300, 165)]
    [InlineData(6, 101.5f, 79.5f, 4, 408, 165)]
    public void The_wait_menu_background_covers_its_rows(int count, float w, float h, int perLine, int width, int height) =>
        Assert.Equal((width, height), UI_WaitMenu.BackgroundSize(count, w, h, perLine));

    [Fact]
    public void The_wait_menu_background_is_sized_when_its_grid_repositions()
    {
        UseRows(Enumerable.Range(1, 7).Select(i => Row("w" + i, 4, (byte)i, type: 1)).ToArray());
        var wait = Place("ui_menu_wait").GetComponent<UI_WaitMenu>()!;
        wait.Init(Unit);
        var bg = wait.HBg!.GetComponent<UiSprite>()!;

        // The layout drops the buttons in one column of 92 x 80 cells: seven rows.
        Assert.Equal((92, 565), (bg.Width, bg.Height));
        wait.SetMenuPos();
        Assert.Equal(UI_WaitMenu.MenuPos, wait.Transform.LocalPosition);
    }

    /// <summary>
    /// Nine slots lie 40 degrees apart on a radius of 162, with x from the sine and y from the
    /// cosine. Slot 1 is at 162 * sin 40 = 104.1 and 162 * cos 40 = 124.1, and slot 8, at 320
    /// degrees, mirrors it on the left.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 162.0)]
    [InlineData(1, 104.1, 124.1)]
    [InlineData(2, 159.5, 28.1)]
    [InlineData(3, 140.3, -81.0)]
    [InlineData(4, 55.4, -152.2)]
    [InlineData(5, -55.4, -152.2)]
    [InlineData(8, -104.1, 124.1)]
    public void The_circle_slots_run_clockwise_from_the_top(int slot, double x, double y)
    {
        var menu = new SceneObject("circle").AddComponent<HUDCircleMenu>();
        var p = menu.SlotPosition(slot);
        Assert.Equal(x, p.X, 0.1);
        Assert.Equal(y, p.Y, 0.1);
        Assert.Equal(0, p.Z);
    }

    /// <summary>
    /// The circle has nine slots, so with twelve entries the last three get no button.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(12, 9)]
    public void A_circle_makes_one_button_per_entry_up_to_nine(int entries, int buttons)
    {
        UseRows(Row(ClientHUD.Gift, 5, 1, group: 0));
        var menu = new SceneObject("circle").AddComponent<HUDCircleMenu>();
        menu.SetLink(c => c.TemplateUnit, Unit);
        var data = Enumerable.Range(0, entries).Select(i => (ClientHUDData?)new ClientHUDData { Config = Row(ClientHUD.Gift, 5, (byte)i, group: 0) }).ToList();

        menu.Init(data, Hub.CHUD);

        Assert.Equal(buttons, menu.MenuList.Count);
        var first = menu.MenuList[0]!.GetComponent<HUDUnit>()!;
        // Only the last two characters of the sprite name are checked, as they carry the number of
        // the first place.
        Assert.Equal("_1", first.icon!.SpriteName[^2..]);
        Assert.NotNull(UiEventListener.Get(first.icon.SceneObject).ClickHandler);
    }

    [Fact]
    public void A_circle_button_runs_its_action_once_per_click()
    {
        UseRows(Row(ClientHUD.Gift, 5, 1, group: 0));
        var runs = 0;
        // Registered after UseRows, because that call clears the hub's data and initialises it
        // again.
        Hub.CHUD.OnUnitClick[ClientHUD.Gift] = () => runs++;
        var menu = new SceneObject("circle").AddComponent<HUDCircleMenu>();
        menu.SetLink(c => c.TemplateUnit, Unit);

        // The list comes from the hub here, not from hand-made entries, so the action is found by
        // the row's key.
        menu.Init([.. Hub.CHUD.GetInterActiveList()], Hub.CHUD);
        var icon = menu.MenuList.Single()!.GetComponent<HUDUnit>()!.icon!.SceneObject;
        UiEventListener.Get(icon).OnClick();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_hud_templates_load_in_order_a_missing_one_is_left_out_and_clear_lets_them_go()
    {
        var asked = new List<string>();
        // Stands in for the scope's source: it notes each request and answers null for the chat
        // template, as if the content lacked it.
        UITemplates.Source = (package, template, done) =>
        {
            asked.Add(package + "/" + template);
            done(template == "ui_main_chat" ? null : Template(package, template));
            return null;
        };
        var load = Hub.CHUD.LoadAsset();
        while (load.MoveNext())
        {
        }

        // The missing template is asked for as well, and the load goes on to the names after it.
        Assert.Equal(ClientHUD.TemplateNames.Select(n => "ui_main/" + n), asked);
        Assert.Equal(["ui_main_bottom_right", "ui_main_chat_unit", "ui_main_player_info", "ui_main_top_right", "ui_menu_unit", "ui_menu_wait"],
            Hub.CHUD.Prefabs.Keys.Order(StringComparer.Ordinal));
        Hub.CHUD.Clear();
        Assert.Empty(Hub.CHUD.Prefabs);
    }

    /// <summary>
    /// The bag is not reopened after a scene change, yet its pending flag is cleared like the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(UIFlag.ui_traincamp, UIFlag.ui_traincamp)]
    [InlineData(UIFlag.ui_choose_room, UIFlag.ui_choose_room)]
    [InlineData(UIFlag.ui_bag, UIFlag.none)]
    public void A_pending_window_reopens_once_after_the_next_scene_change(UIFlag pending, UIFlag opened)
    {
        var seen = new List<UIFlag>();
        Hub.CHUD.OpenWindow = seen.Add;
        Hub.CHUD.NeedOpenUI = pending;

        Events.FireNow(null, Corvale.Game.Kernel.Events.OnSceneChangedEventArgs.Create());
        // The second event must find nothing pending, otherwise the window would be recorded
        // twice.
        Events.FireNow(null, Corvale.Game.Kernel.Events.OnSceneChangedEventArgs.Create());

        Assert.Equal(opened == UIFlag.none ? [] : [opened], seen);
        Assert.Equal(UIFlag.none, Hub.CHUD.NeedOpenUI);
    }

    [Fact]
    public void A_circle_without_entries_logs_and_builds_nothing()
    {
        var menu = new SceneObject("circle").AddComponent<HUDCircleMenu>();
        menu.SetLink(c => c.TemplateUnit, Unit);
        // The recorder has to exist before Init, since the error is logged during that call.
        using var log = new LogRecorder();

        menu.Init([], Hub.CHUD);

        Assert.Empty(menu.MenuList);
        Assert.True(log.Contains("-----  data is null  -----", LogLevel.Error));
    }

    [Fact]
    public void An_entry_that_has_no_action_logs_one_line_per_click_and_opens_nothing()
    {
        const string line = "\"hud_menu_dressup\" has no action";
        UseRows(Row(ClientHUD.DressUp, 2, 1, type: 1));
        var menu = Place("ui_main_bottom_right").GetComponent<HUDBottomRight>()!;
        menu.Init(Unit);
        var click = UiEventListener.Get(menu.UnitPrefs.Single().SceneObject).ClickHandler!;
        using var log = new LogRecorder();

        click(menu.UnitPrefs[0].SceneObject);
        click(menu.UnitPrefs[0].SceneObject);
        // Gives a window request time to take effect, so that the empty checks below mean
        // something.
        Loop.Step(0.1f);

        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains(line, StringComparison.Ordinal)));
        Assert.Empty(UIManager.Instance.CurShowUIIDs);
        Assert.False(UIManager.Instance.IsUICaching(UIFlag.ui_social));
    }

    [Fact]
    public void The_camp_entry_asks_for_its_window_and_a_missing_one_is_an_error()
    {
        UseRows(Row(ClientHUD.TrainCamp, 2, 1, type: 1));
        var menu = Place("ui_main_bottom_right").GetComponent<HUDBottomRight>()!;
        menu.Init(Unit);

        // Both windows are known to the catalogue, so the error below is about preparing the
        // window and not about an unknown flag.
        Assert.True(UIWindowCatalog.Has(UIFlag.ui_traincamp));
        Assert.True(UIWindowCatalog.Has(UIFlag.ui_choose_room));
        using var log = new LogRecorder();
        UiEventListener.Get(menu.UnitPrefs[0].SceneObject).ClickHandler!(menu.UnitPrefs[0].SceneObject);

        // The click goes to the window manager; with no bundle for the window that is an error, not a quiet line.
        Assert.True(log.Contains("prepare ui failed: ui_traincamp", LogLevel.Error));
    }

    [Theory]
    [InlineData("ChangeCity", "the city button has no action")]
    [InlineData("ChangeLine", "the line button has no action")]
    [InlineData("VipBG", "the VIP badge has no action")]
    public void The_city_and_line_buttons_and_the_vip_badge_log_one_line_per_click(string button, string line)
    {
        UseRows(Row(ClientHUD.TrainCamp, 2, 1, type: 1));
        Corvale.Engine.Objects.SceneObject root;
        // The VIP badge belongs to the player card's template, while the city and line buttons are
        // looked up in the whole main window.
        if (button == "VipBG")
        {
            var card = Place("ui_main_player_info").GetComponent<Corvale.Game.Screens.Main.HUDPlayerInfo>()!;
            card.Init();
            root = card.SceneObject;
        }
        else
        {
            HudScreensOpen(out var wnd);
            root = wnd.SceneObject;
        }

        // Inactive objects are searched too, so a button is found even if its parent is switched
        // off. First throws when the name does not exist.
        var target = root.GetComponentsInChildren<Corvale.Engine.Objects.Transform>(includeInactive: true)
            .Select(t => t.SceneObject).First(o => o.Name == button);
        // Started only after the window is open, so lines logged during the set-up are not
        // counted.
        using var log = new LogRecorder();

        UiEventListener.Get(target).ClickHandler!(target);

        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains(line, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Shows the main window without the window manager: it places the template, activates it and
    /// calls OnShowWnd itself, then steps the loop once.
    /// </summary>
    private void HudScreensOpen(out Corvale.Game.Screens.Main.UI_MainWnd wnd)
    {
        wnd = UiTools.AddChild(Panel.SceneObject, Template(UIFlag.ui_main.ToString(), "ui_main")!).GetComponent<Corvale.Game.Screens.Main.UI_MainWnd>()!;
        wnd.SceneObject.SetActive(true);
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        Loop.Step(0.1f);
    }
}
