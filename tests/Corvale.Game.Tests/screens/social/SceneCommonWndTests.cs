/*
 * Checks when the scene window shows its button for ending a shared action, as cards start, end,
 * or members leave the room. Shown builds a bare window with nothing but the button linked, and
 * points its hooks at _room, the role Self and the _ends counter. The tests then feed it cards
 * built by Card and read IsButtonShown. An action that should already run on arrival has to be in
 * _room before Shown is called.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

public sealed class SceneCommonWndTests : UiTestScope
{
    private const uint Self = 7, Other = 8, Third = 9;
    private const uint OnceCard = 1, StayCard = 2, MovableCard = 3;
    private readonly RoomInfo _room = new();
    private int _ends;

    /// <summary>
    /// Three rows that differ in f_anim_type, one for each kind the tests tell apart. No other id
    /// has a row, which is what makes card 99 an unknown one.
    /// </summary>
    public SceneCommonWndTests() => Config_t_animation_card.Instance = Config_t_animation_card.FromRows(
        new Item_t_animation_card { f_id = OnceCard, f_anim_type = 1 },
        new Item_t_animation_card { f_id = StayCard, f_anim_type = 2 },
        new Item_t_animation_card { f_id = MovableCard, f_anim_type = 3 });

    private UI_SceneCommonWnd Shown()
    {
        var obj = new SceneObject("ui_scene_common");
        // The object stays inactive until the button and the hooks are set, so code that runs on
        // activation already finds them.
        obj.SetActive(false);
        var button = new SceneObject("btnRemoveAction");
        button.Transform.SetParent(obj.Transform, false);
        var wnd = obj.AddComponent<UI_SceneCommonWnd>();
        wnd.SetLink(c => c.btnRemoveAction, button);
        // The room data is built anew from _room at each call, so actions that a test adds or
        // clears after Shown count the next time the window asks.
        wnd.RoomData = () => new ClientRoomData(_room);
        wnd.SelfRole = () => Self;
        wnd.EndAction = () => _ends++;
        obj.SetActive(true);
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        return wnd;
    }

    private static ExecuteActionInfo Card(uint card, uint asker, uint target) => new() { m_nActionID = card, m_nRoleID = asker, m_nTargetRoleID = target };

    [Fact]
    public void Arriving_as_the_target_of_a_running_card_shows_the_button_at_once()
    {
        // No start is announced here: the window has to find the card in the room's list while it
        // opens.
        _room.m_setActions.Add(Card(StayCard, Other, Self));
        Assert.True(Shown().IsButtonShown);
    }

    [Theory]
    [InlineData(OnceCard, Self, Other, false)] // a once card never shows it
    [InlineData(StayCard, Self, Other, true)]
    [InlineData(MovableCard, Other, Self, true)] // received
    [InlineData(StayCard, Other, Third, false)] // another pair's card
    [InlineData(99u, Self, Other, false)] // no such card
    public void A_lasting_card_of_the_local_player_shows_the_button(uint card, uint asker, uint target, bool shown)
    {
        var wnd = Shown();
        Assert.False(wnd.IsButtonShown);
        wnd.OnSyncExecuteAction(Card(card, asker, target));
        Assert.Equal(shown, wnd.IsButtonShown);
    }

    [Fact]
    public void Another_pairs_end_keeps_the_button_its_own_end_hides_it_and_the_click_asks_the_server()
    {
        var wnd = Shown();
        wnd.OnSyncExecuteAction(Card(StayCard, Self, Other));
        // The click just calls EndAction, counted in _ends. Hiding is left to the announced end,
        // so the button stays until then.
        wnd.OnClickBtnRemoveAction();
        Assert.Equal(1, _ends);
        Assert.True(wnd.IsButtonShown); // until the end is announced

        wnd.OnSyncEndAction(Card(StayCard, Other, Third));
        Assert.True(wnd.IsButtonShown);
        wnd.OnSyncEndAction(Card(StayCard, Self, Other));
        Assert.False(wnd.IsButtonShown);
    }

    [Fact]
    public void A_member_leaving_hides_the_button_unless_the_room_still_lists_the_local_players_action()
    {
        var wnd = Shown();
        wnd.OnSyncExecuteAction(Card(StayCard, Self, Other));
        _room.m_setActions.Add(Card(StayCard, Self, Other));
        wnd.ScenePlayerChange(false);
        Assert.True(wnd.IsButtonShown);

        // With the list empty, a change passed as true still leaves the button on. The same state
        // passed as false hides it, so the room's list matters just when someone leaves.
        _room.m_setActions.Clear();
        wnd.ScenePlayerChange(true);
        Assert.True(wnd.IsButtonShown);
        wnd.ScenePlayerChange(false);
        Assert.False(wnd.IsButtonShown);
    }
}
