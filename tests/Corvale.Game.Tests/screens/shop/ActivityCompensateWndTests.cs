/*
 * Drives the compensation window with no network: a test decodes a role frame into the player hub,
 * opens the window, clicks, reads the sent messages and hands the server's answer to the hub
 * itself. The constructor loads the table, the layouts and a tip listener first. Which table row
 * the window shows follows from the role's creation time, so Role has to run before Open.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The welfare window over the sample compensation table at 2027-01-15 on the server.</summary>
public sealed class ActivityCompensateWndTests : ShopTestScope, IDisposable
{
    private readonly List<string> _tips = [];

    public ActivityCompensateWndTests()
    {
        Config_t_activity_compensate.Instance = Config_t_activity_compensate.FromJson(Table("t_activity_compensate"));
        Package("ui_activity", "ui_activity_compensate");
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
    }

    /// <summary>
    /// Hides the base method, so it has to call base.Dispose itself. Listing IDisposable again on
    /// the class makes a call through the interface land here, and the static table is cleared
    /// before the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        Config_t_activity_compensate.Instance = null;
        base.Dispose();
    }

    /// <summary>The role as the server sends it: created on a server day, at a level.</summary>
    private static void Role(string created, ushort level)
    {
        // Reads the day as midnight at UTC+8 and turns it into Unix seconds: 2026-12-10 is
        // 1796860800 as UTC midnight, less 28800 gives 1796832000.
        var time = (uint)((DateTime.Parse(created, System.Globalization.CultureInfo.InvariantCulture) - new DateTime(1970, 1, 1)).TotalSeconds - (8 * 3600));
        var role = new RoleRecord { RoleId = 42, Name = "Self", Level = level, CreateTime = time };
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(role, (int)Now)));
    }

    private UI_ActivityCompensateWnd Open()
    {
        UIManager.ShowUISync(UIFlag.ui_activity, UIFlag.ui_activity_compensate, UIFlag.none, false, null, UIFlag.none);
        return Opened<UI_ActivityCompensateWnd>(UIFlag.ui_activity_compensate);
    }

    [Fact]
    public void The_open_activity_shows_its_rewards_and_a_claim_goes_out_and_comes_back_claimed()
    {
        Role("2026-12-10", 1);
        var wnd = Open();

        Assert.Equal(1u, wnd.config!.f_ID);
        Assert.Equal(Localization.Get("维护补偿"), wnd.labTitle!.Text);
        Assert.Equal(2, wnd.Cells.Count);
        Assert.Equal(Localization.Get("领取"), wnd.labReceive!.Text);
        Assert.True(wnd.root!.ActiveSelf);

        wnd.OnReceiveClick();
        Assert.Equal([(byte)1], Sent().OfType<GameMsg_C2S_GetActivityCompensateReward>().Select(m => m.m_nRewardID));
        Hub.CActivity.GetActivityCompensateRewardRes(new GameMsg_S2C_GetActivityCompensateRewardRes { m_nRewardID = 1, m_listReward = [new ItemInfo { m_nItemID = 3, m_nCount = 50 }] });
        Assert.Equal(Localization.Get("已领取"), wnd.labReceive.Text);
        Assert.IsType<UI_ItemRewardWnd>(Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward));

        // Sent still holds the first claim, so a single message here proves that the second click
        // only raised a tip.
        wnd.OnReceiveClick();
        Assert.Single(Sent().OfType<GameMsg_C2S_GetActivityCompensateReward>());
        Assert.Equal([Localization.Get("奖励已经领取")], _tips);
    }

    [Fact]
    public void Below_the_activity_s_level_the_claim_is_refused_with_the_level()
    {
        // This creation day selects row 2, whose minimum level is 5; level 4 is one short, so the
        // tip must name 5 and nothing is sent.
        Role("2026-11-20", 4);
        var wnd = Open();

        wnd.OnReceiveClick();

        Assert.Equal(2u, wnd.config!.f_ID);
        Assert.Empty(Sent().OfType<GameMsg_C2S_GetActivityCompensateReward>());
        Assert.Single(_tips, t => t.Contains('5', StringComparison.Ordinal));
    }

    [Fact]
    public void A_role_created_after_every_activity_sees_the_welfare_title_and_the_no_reward_tip()
    {
        Role("2026-12-20", 9);
        var wnd = Open();

        Assert.Null(wnd.config);
        Assert.False(wnd.root!.ActiveSelf);
        Assert.True(wnd.labNoRewardTips!.SceneObject.ActiveSelf);
        Assert.Equal(Localization.Get("福利"), wnd.labTitle!.Text);
    }

    /// <summary>
    /// Surrounding spaces are accepted, while text that is no number and an empty cell give 0, a
    /// minimum that every unsigned level meets.
    /// </summary>
    [Theory]
    [InlineData("5", 5u)]
    [InlineData(" 12 ", 12u)]
    [InlineData("five", 0u)]
    [InlineData("", 0u)]
    public void A_minimum_level_that_does_not_parse_lets_every_level_claim(string cell, uint level) =>
        Assert.Equal(level, UI_ActivityCompensateWnd.MinLevel(new Item_t_activity_compensate { f_MinLevel = cell }));
}
