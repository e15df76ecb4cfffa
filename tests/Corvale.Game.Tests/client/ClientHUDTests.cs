/*
 * Checks which HUD entries are shown and what clicking them does, using a small function table
 * built here. The table is a static instance, so the constructor installs it before the hub is
 * initialised again and Dispose removes it. Clicks go through the OnUnitClick map by function key,
 * and window openings, friend applications and role level are replaced by delegates that the tests
 * set. Welfare claims, kept by the activity client, are covered as well.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Client;

public sealed class ClientHUDTests : IDisposable
{
    private readonly ClientScope _s = new();
    private readonly List<UIFlag> _opened = [];

    public ClientHUDTests()
    {
        // Menu 1 gives the top right list, with order values that differ from the table order.
        // Menu 5 gives the circle, where "off" is not shown and "other" belongs to group 1, so
        // both must stay out.
        Config_t_hud_config.Instance = Config_t_hud_config.FromRows(
            Row("a", 1, 3), Row("b", 1, 1), Row(ClientHUD.Survey, 1, 2), Row("hidden", 1, 0, show: false),
            Row(ClientHUD.GetOut, 5, 0), Row(ClientHUD.Gift, 5, 0), Row("off", 5, 0, show: false), Row("other", 5, 1, group: 1));
        // The scope already exists when the rows are installed, so the hub is cleared and
        // initialised again with the table in place.
        _s.Hub.ClearAllData();
        _s.Hub.Init();
        Hud.OpenWindow = _opened.Add;
    }

    public void Dispose()
    {
        // The table outlives the test because it is static; left set, later tests would read these
        // rows.
        Config_t_hud_config.Instance = null;
        _s.Dispose();
    }

    private ClientHUD Hud => _s.Hub.CHUD;

    /// <summary>
    /// Only the fields the lists filter or sort by are set; a row is shown and in group 0 unless
    /// told otherwise.
    /// </summary>
    private static Item_t_hud_config Row(string key, byte menu, byte order, bool show = true, int group = 0) =>
        new() { f_FuncKey = key, f_MenuType = menu, f_Order = order, f_Show = show, f_Group = group };

    [Theory]
    [InlineData(3, false, new[] { "a", "b" })]
    [InlineData(4, false, new[] { "a", "b", ClientHUD.Survey })]
    [InlineData(4, true, new[] { "b", ClientHUD.Survey, "a" })]
    public void The_survey_needs_level_four_and_sorting_orders_by_the_order_column(int level, bool sort, string[] keys)
    {
        Hud.RoleLevel = () => level;
        // Unsorted lists keep the table order. At level 4, sorting by order value gives b (1), the
        // survey (2), a (3); at level 3 the survey is missing.
        Assert.Equal(keys, Hud.GetShowList(ClientHUD.MenuType.Hud_TopRight, sort, 0).Select(r => r.f_FuncKey));
        Assert.Empty(Hud.GetShowList(ClientHUD.MenuType.Wait_Func, true, 0));
    }

    [Fact]
    public void The_circle_holds_the_shown_rows_of_its_group()
    {
        Assert.Equal([ClientHUD.GetOut, ClientHUD.Gift], Hud.GetInterActiveList().Select(d => d.FuncKey));
    }

    [Fact]
    public void A_pending_room_list_opens_once_after_the_next_scene_change()
    {
        Hud.NeedOpenUI = UIFlag.ui_choose_room;
        _s.Events.FireNow(null, OnSceneChangedEventArgs.Create());
        // The first change opens the window and resets the request to none, so this second one
        // finds nothing to open.
        _s.Events.FireNow(null, OnSceneChangedEventArgs.Create());
        Assert.Equal([UIFlag.ui_choose_room], _opened);
        Assert.Equal(UIFlag.none, Hud.NeedOpenUI);
    }

    [Fact]
    public void A_welfare_claim_is_kept_once_and_the_push_replaces_the_list()
    {
        var activity = _s.Hub.CActivity;
        Assert.False(activity.IsHaveWelfare);
        activity.SendGetActivityCompensateReward(3);
        activity.GetActivityCompensateRewardRes(new GameMsg_S2C_GetActivityCompensateRewardRes { m_nRewardID = 3 });
        // The same reply again must not add a second 3. The sync push afterwards is the whole
        // truth: its empty set also wipes the claim.
        activity.GetActivityCompensateRewardRes(new GameMsg_S2C_GetActivityCompensateRewardRes { m_nRewardID = 3 });
        Assert.Equal([(byte)3], activity.getRewardID);
        activity.PushMsgSyncAllActivityData(new GameMsg_S2C_SyncAllActivityData { compensate = { m_setGetRewardID = [] } });
        Assert.Empty(activity.getRewardID);
        Assert.False(activity.IsReceived(3));
    }

    [Theory]
    [InlineData(5u, true, "")]
    [InlineData(6u, false, ClientRoom.PlayerNotFoundKey)]
    public void Add_friend_applies_to_a_room_member_and_tips_for_one_who_has_left(uint target, bool applied, string tip)
    {
        // The room holds member 5 alone, so target 6 stands for a player who left while the circle
        // was open.
        _s.Hub.CRoom.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc { m_info = ClientScope.Room(1, ClientScope.Member(5, 0, name: "Ana")) });
        _s.Hub.CRoom.CurrRoomData.GetPlayerByID(5)!.m_nSex = (byte)SexType.Girl;
        var sent = new List<(uint, SexType, string)>();
        Hud.FriendApply = (id, sex, name) => sent.Add((id, sex, name));
        Hud.CurrentInteractiveRoleID = target;

        Hud.OnUnitClick[ClientHUD.MakeFriend]();

        Assert.Equal(applied ? [(5u, SexType.Girl, "Ana")] : [], sent);
        Assert.Equal(tip == "" ? [] : [tip], _s.Tips);
    }

    [Fact]
    public void Every_function_key_of_the_manager_has_a_click_the_screens_keys_none_and_dress_up_only_logs()
    {
        string[] keys =
        [
            ClientHUD.STORE, ClientHUD.BAG, ClientHUD.Room, ClientHUD.Social, ClientHUD.Wish, ClientHUD.TrainCamp,
            ClientHUD.Welfare, ClientHUD.MakeFriend, ClientHUD.GetOut, ClientHUD.Demise, ClientHUD.PrivateChat, ClientHUD.Gift, ClientHUD.DressUp,
        ];
        Assert.All(keys, k => Assert.True(Hud.OnUnitClick.ContainsKey(k), k));

        // The main and interaction windows bind these; until they do, no stand-in hides a missing window.
        string[] screens = [ClientHUD.Facebook, ClientHUD.Support, ClientHUD.Survey, ClientHUD.Bgm, ClientHUD.ActionCard, ClientHUD.PersonalInfo];
        Assert.All(screens, k => Assert.False(Hud.OnUnitClick.ContainsKey(k), k));
        // The recorder covers just this block, so the log line can come only from the dress-up
        // click.
        using (var log = new Corvale.Engine.Diagnostics.LogRecorder())
        {
            Hud.OnUnitClick[ClientHUD.DressUp]();
            Assert.True(log.Contains("\"hud_menu_dressup\" has no action"));
            Assert.Empty(_s.Tips);
        }

        Hud.OnUnitClick[ClientHUD.Gift]();
        Assert.Equal([ClientHUD.NotOpenKey], _s.Tips);
    }
}
