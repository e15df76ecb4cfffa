/*
 * Tests the circle of actions that opens on a tapped character. The constructor supplies the menu
 * rows and writes bundles for the circle and the card window, after which the tests open the
 * circle through UIManager with the role id as text. One group checks the filter Keep by itself;
 * the others click an entry, the mask or the back key, let a frame pass and ask UIManager which
 * windows still show.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Tests.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The interaction circle on a tapped character: which entries it keeps, and the action card entry opening the card window.</summary>
public sealed class InteractiveWndTests : HudTestScope
{
    /// <summary>
    /// The order matters: the index plus one becomes the row's position, and the expected lists
    /// below follow the same order.
    /// </summary>
    private static readonly string[] Keys =
        [ClientHUD.ActionCard, ClientHUD.MakeFriend, ClientHUD.PersonalInfo, ClientHUD.GetOut, ClientHUD.Demise, ClientHUD.PrivateChat, ClientHUD.Gift];

    public InteractiveWndTests()
    {
        // Seven visible rows get positions 1 to 7. The eighth, at 9, is switched off and appears
        // in none of the expected lists.
        UseRows([.. Keys.Select((k, i) => Row(k, 5, (byte)(i + 1), group: 0)).Append(Row("interactive_hidden", 5, 9, group: 0, show: false))]);
        WriteUiBundle("ui_interactive", ("ui_interactive", ContentLayout("ui_interactive", "ui_interactive")));
        WriteUiBundle("ui_action_card", ("ui_action_card", ContentLayout("ui_action_card", "ui_action_card")));
    }

    /// <summary>
    /// Removing a guest and handing over the room need both the host's right and a wait room: in
    /// the capital the host flag is true and the two entries are still dropped. For oneself, being
    /// host adds nothing. The name labels the failing case in the assertion message.
    /// </summary>
    [Theory]
    [InlineData("oneself", true, true, SceneType.Wait, new[] { ClientHUD.ActionCard, ClientHUD.PersonalInfo })]
    [InlineData("a guest in a wait room", false, false, SceneType.Wait, new[] { ClientHUD.ActionCard, ClientHUD.MakeFriend, ClientHUD.PersonalInfo, ClientHUD.PrivateChat, ClientHUD.Gift })]
    [InlineData("the host in a wait room", false, true, SceneType.Wait, new[] { ClientHUD.ActionCard, ClientHUD.MakeFriend, ClientHUD.PersonalInfo, ClientHUD.GetOut, ClientHUD.Demise, ClientHUD.PrivateChat, ClientHUD.Gift })]
    [InlineData("the capital", false, true, SceneType.Main, new[] { ClientHUD.ActionCard, ClientHUD.MakeFriend, ClientHUD.PersonalInfo, ClientHUD.PrivateChat, ClientHUD.Gift })]
    public void The_circle_keeps_the_entries_the_target_and_the_players_rights_allow(string name, bool self, bool host, SceneType scene, string[] keys) =>
        Assert.True(keys.SequenceEqual(UI_InteractiveWnd.Keep(Hub.CHUD.GetInterActiveList(), self, host, scene).Select(e => e!.FuncKey)), name);

    /// <summary>
    /// The text "8" becomes role 8, first as the circle's current target and then as the card
    /// window's role.
    /// </summary>
    [Fact]
    public void A_tapped_character_opens_the_circle_for_him_and_its_action_card_entry_opens_the_card_window_on_him()
    {
        UIManager.ShowUISync(UIFlag.ui_interactive, "8");
        Frame(0.01f);
        var wnd = Assert.IsType<UI_InteractiveWnd>(UIManager.GetUIWnd(UIFlag.ui_interactive));

        Assert.Equal(8u, Hub.CHUD.CurrentInteractiveRoleID);
        var units = wnd.menu!.MenuList.Where(u => u is { ActiveSelf: true }).ToList();
        Assert.Equal(wnd.Shown.Count, units.Count);
        // Active menu units stand in the same order as Shown, so the entry's index there finds its
        // unit. The click goes through the icon's listener, as a tap would.
        var card = units[wnd.Shown.FindIndex(e => e!.FuncKey == ClientHUD.ActionCard)]!;
        card.GetComponent<HUDUnit>()!.icon!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);

        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_interactive));
        Assert.Equal(8u, Assert.IsType<UI_ActionCardWnd>(UIManager.GetUIWnd(UIFlag.ui_action_card)).roleID);
    }

    /// <summary>
    /// The mask has its own click listener, and using it must close the circle without choosing an
    /// entry.
    /// </summary>
    [Fact]
    public void A_tap_on_the_mask_closes_the_circle()
    {
        UIManager.ShowUISync(UIFlag.ui_interactive, "8");
        Frame(0.01f);
        var wnd = (UI_InteractiveWnd)UIManager.GetUIWnd(UIFlag.ui_interactive)!;

        wnd.Mask!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);

        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_interactive));
    }

    [Fact]
    public void The_back_key_closes_the_circle_and_not_the_room_window_under_it()
    {
        // The window under the circle stands for the wait room, whose back button leaves the room.
        WriteUiBundle("ui_help", ("ui_help", WindowLayout("ui_help", "TestBackWnd", 10)));
        // The order of opening puts the help window beneath the circle, where a back key passed on
        // too far would reach it.
        UIManager.ShowUISync(UIFlag.ui_help, null);
        UIManager.ShowUISync(UIFlag.ui_interactive, "8");
        Frame(0.01f);
        // Opening may have written to the log; clearing it means that a later entry could come
        // only from the back key.
        TestWindows.Log.Clear();

        Assert.IsType<UI_InteractiveWnd>(UIBackKey.Press());
        Frame(0.01f);

        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_interactive));
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_help));
        Assert.Empty(TestWindows.Log);
    }
}
