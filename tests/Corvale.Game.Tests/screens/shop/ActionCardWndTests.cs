/*
 * Tests the action-card window on four made-up cards: which ones it lists for a target, what a
 * card's button offers, how using a card is passed on, and the short time in which closing is
 * refused. Open creates the window through UIManager, swaps its links to the game for test
 * functions and shows it again with the target role. Uses of a card land in a list instead of a
 * scene, and the owned counts come from functions that the tests replace.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The action-card window from its content layout: the cards for oneself or another, the buttons, using a card, the close guard.</summary>
public sealed class ActionCardWndTests : HudTestScope
{
    private const uint Self = 7, Other = 8;
    /// <summary>
    /// Filled by the UseCard function set in Open, and compared as a whole, so an extra or missing
    /// use would show.
    /// </summary>
    private readonly List<(uint Card, uint Role)> _used = [];

    public ActionCardWndTests()
    {
        // Hug and carry need two players, bow needs one, and ride is the only vehicle. That split
        // gives the window a different action list for oneself and for another.
        Config_t_animation_card.Instance = Config_t_animation_card.FromRows(
            new Item_t_animation_card { f_id = 1, f_name_old = "hug", f_type = 1, f_anim_type = 1, f_player_count = 2, f_item = 40001 },
            new Item_t_animation_card { f_id = 2, f_name_old = "bow", f_type = 1, f_anim_type = 1, f_player_count = 1, f_item = 40002 },
            new Item_t_animation_card { f_id = 3, f_name_old = "carry", f_type = 1, f_anim_type = 2, f_player_count = 2, f_item = 40003 },
            new Item_t_animation_card { f_id = 4, f_name_old = "ride", f_type = 2, f_anim_type = 3, f_player_count = 2, f_item = 12201 });
        // Each item has an icon name built from its id, which lets Names tell whether a cell
        // loaded the icon of its own card.
        Config_t_item.Instance = Config_t_item.FromRows([.. new uint[] { 40001, 40002, 40003, 12201 }.Select(id => new Item_t_item { f_ItemID = id, f_IconName = "icon_" + id })]);
        WriteUiBundle("ui_action_card", ("ui_action_card", ContentLayout("ui_action_card", "ui_action_card")));
    }

    /// <summary>
    /// The window exists only after Create and a frame. OnShowWnd is then called again by hand, so
    /// that the list is built with the replaced SelfRoleId and not the one in force at the first
    /// showing.
    /// </summary>
    private UI_ActionCardWnd Open(uint role)
    {
        UI_ActionCardWnd.Create(role);
        Frame(0.01f);
        var wnd = Assert.IsType<UI_ActionCardWnd>(UIManager.GetUIWnd(UIFlag.ui_action_card));
        wnd.SelfRoleId = () => Self;
        wnd.UseCard = (card, target) => _used.Add((card.f_id, target));
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, role));
        return wnd;
    }

    private static string[] Names(UI_ActionCardWnd wnd)
    {
        var shown = wnd.cellList.Where(c => c.SceneObject.ActiveSelf).ToList();
        // Each card shows the icon of its item, and only its own.
        Assert.All(shown, c => Assert.EndsWith($"/icon_{c.cardConfig!.f_item}.u", c.iconAsset!.FullPath, StringComparison.OrdinalIgnoreCase));
        // A hidden cell must have let go of its icon, or a cell used again could keep a picture
        // from an earlier card.
        Assert.All(wnd.cellList.Where(c => !c.SceneObject.ActiveSelf), c => Assert.Null(c.iconAsset));
        return [.. shown.Select(c => c.lblName!.Text)];
    }

    /// <summary>
    /// For another role the two-player actions are listed, for oneself the one-player action. The
    /// vehicle appears in both cases, although its player count is 2.
    /// </summary>
    [Theory]
    [InlineData(Other, new[] { "carry", "hug" }, new[] { "ride" })]
    [InlineData(Self, new[] { "bow" }, new[] { "ride" })]
    public void The_window_lists_the_cards_for_the_target_and_a_tab_switches_to_the_vehicles(uint role, string[] actions, string[] vehicles)
    {
        // Two of carry's item and one of the others are owned, which puts carry before hug
        // although its id is higher.
        Hub.CRoom.ItemCount = item => item == 40003 ? 2 : 1;
        var wnd = Open(role);

        Assert.Equal(actions, Names(wnd));
        Assert.Equal(role == Self, wnd.isSelf);
        wnd.tabVehicle!.GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal(vehicles, Names(wnd));
        // 5 matches neither tab and must leave the vehicles shown.
        wnd.OnTagChoose(5);
        Assert.Equal(ActionCardType.Vehicle, wnd.ShownType);
        wnd.tabAction!.GetComponent<UiEventListener>()!.OnClick();
        Assert.Equal(actions, Names(wnd));
    }

    [Fact]
    public void Using_a_card_hands_it_and_the_target_to_the_scene_and_closes_the_window()
    {
        var wnd = Open(Other);
        // A cell without a card has a null cardConfig, hence the conditional access in the search.
        var carry = wnd.cellList.First(c => c.cardConfig?.f_id == 3);

        carry.btnUse!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);

        Assert.Equal([(3u, Other)], _used);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_action_card));
    }

    [Fact]
    public void A_close_tap_in_the_first_half_second_is_ignored()
    {
        var wnd = Open(Other);

        // About a hundredth of a second has passed since the window was created, well inside the
        // guard time, so this tap must do nothing.
        wnd.closeObj!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_action_card));

        // Carries the window past the half second; the same tap then closes it.
        Seconds(0.6f);
        wnd.closeObj!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_action_card));
    }

    /// <summary>
    /// An unknown count (null) is treated as usable, unlike zero, which leads to buying if the mall
    /// sells the card and otherwise to no button. An unowned vehicle on oneself gets no button even
    /// if it is sold. A worn vehicle offers taking off on oneself, but use when the target is
    /// another.
    /// </summary>
    [Theory]
    // type, owned (null: no bag), worn, on oneself, the mall sells it, button
    [InlineData(ActionCardType.Action, 2, false, false, false, UI_Cell_ActionCard.UseKey)]
    [InlineData(ActionCardType.Action, null, false, false, false, UI_Cell_ActionCard.UseKey)]
    [InlineData(ActionCardType.Action, 0, false, false, true, UI_Cell_ActionCard.BuyKey)]
    [InlineData(ActionCardType.Action, 0, false, false, false, null)]
    [InlineData(ActionCardType.Vehicle, 0, false, true, true, null)]
    [InlineData(ActionCardType.Vehicle, 1, true, true, false, UI_Cell_ActionCard.TakeOffKey)]
    [InlineData(ActionCardType.Vehicle, 1, true, false, false, UI_Cell_ActionCard.UseKey)]
    [InlineData(ActionCardType.Vehicle, 1, false, true, false, UI_Cell_ActionCard.EquipKey)]
    public void A_cells_button_follows_the_card_type_the_owned_count_and_the_worn_vehicle(ActionCardType type, int? owned, bool worn, bool self, bool sells, string? button)
    {
        var wnd = Open(Other);
        var cell = wnd.cellList[0];
        // The three lookups are replaced before Show, which reads them to choose the button.
        cell.Count = _ => owned;
        cell.IsEquipped = _ => worn;
        cell.MallSells = _ => sells;

        // The self flag is handed to the cell directly, so a case can differ from the window,
        // which is always opened for the other role here.
        cell.Show(new Item_t_animation_card { f_id = 9, f_type = (byte)type, f_item = 5 }, self, wnd);

        Assert.Equal(button is not null, cell.IsButtonShown);
        if (button is not null)
        {
            Assert.Equal(ClientText.Get(button), cell.lblBtn!.Text);
            Assert.Equal(button == UI_Cell_ActionCard.BuyKey, cell.isBuy);

            // The list hides and shows its rows as it scrolls: the label keeps the cell's text, not the layout's.
            cell.SceneObject.SetActive(false);
            cell.SceneObject.SetActive(true);
            Assert.Equal(ClientText.Get(button), cell.lblBtn.Text);
        }
    }
}
