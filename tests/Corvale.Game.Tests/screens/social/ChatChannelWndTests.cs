/*
 * Runs the real chat window against a client hub whose server side is played by the tests. A test
 * opens the window through Open, hands it incoming lines through Push or a client handler, and
 * works it by calling its click listeners and methods. What comes out is read from three places:
 * the requests in the network queue, the tips and message boxes caught from events, and the
 * window's own cells. The constructor must have run first, as it supplies the layout, the sticker
 * table and the own role. Changes in the window are checked after a frame step where they take one
 * to arrive.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>
/// The chat window from its content layout, with the own role 42 and a stranger 7: the tabs and what a send puts
/// on the wire, horns and their purchase, private chats, new lines joining the list in place, the bubbles and
/// stickers, the sender menu, the red dot and the banner.
/// </summary>
public sealed class ChatChannelWndTests : HudTestScope
{
    private const uint Self = 42;
    private readonly List<string> _tips = [];
    /// <summary>
    /// Filled by the message box event. The two actions are kept so that a test can answer the box
    /// itself by invoking Ok or Cancel.
    /// </summary>
    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];
    private readonly List<(uint Item, int Count, Action Bought, bool ChooseCount)> _quickBuys = [];
    private readonly Friends _friends = new();
    /// <summary>
    /// Counts the queued requests already handed out by Sent. It is an index into the queue, so it
    /// holds only while the queue grows at its end.
    /// </summary>
    private int _seen;

    public ChatChannelWndTests()
    {
        WriteUiBundle("ui_chat_channel", ("ui_chat_channel", ContentLayout("ui_chat_channel", "ui_chat_channel")));
        // Sticker 1 has numbers up to 16, which is what lets the codes #12# and #13# in the tests
        // below be recognised as stickers.
        Config_t_sticker.Instance = Config_t_sticker.FromRows(new Item_t_sticker { f_ID = 1, f_MaxNum = 16 });
        // The own role arrives as the local server's role data decoded into the login message, so
        // the client takes it through its usual handler. Push relies on it for lines sent by Self.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = Self, Name = "Self" }, 1_700_000_000)));
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
        // The opener is static, so it is set anew for each test. This recorder opens nothing and
        // only keeps the Bought callback, which lets a test decide when, or whether, the purchase
        // succeeds.
        UI_ChatChannelWnd.OpenQuickBuy = (item, count, bought, choose) => _quickBuys.Add((item, count, bought, choose));
        // Skips whatever the setup has queued, so that a test's first read holds only its own
        // requests.
        Sent();
    }

    private ClientChat Chat => Hub.CChat;

    /// <summary>
    /// The data picks the start: null leaves the choice to the window, an EChatShowTag names a tab,
    /// and a boxed uint names a role to whisper to. Two frames pass before the window is fetched,
    /// and the type check fails the test if it did not open.
    /// </summary>
    private UI_ChatChannelWnd Open(object? data = null)
    {
        UIManager.ShowUISync(UIFlag.ui_chat_channel, data);
        Frame(0.02f);
        Frame(0.02f);
        return Assert.IsType<UI_ChatChannelWnd>(UIManager.GetUIWnd(UIFlag.ui_chat_channel));
    }

    private void Close()
    {
        UIManager.HideUIWnd(UIFlag.ui_chat_channel);
        Frame(0.02f);
    }

    /// <summary>
    /// Returns the requests queued since the last call and moves the mark to the end. With 5
    /// requests queued and _seen at 3 it gives the last 2, and a second call gives none.
    /// </summary>
    private List<GameMsgBase> Sent()
    {
        var all = NetworkManager.Instance.net.QueuedRequests;
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Length;
        return fresh;
    }

    /// <summary>
    /// Reads through Sent, so requests of other kinds are used up as well. A test that wants both
    /// kinds has to call Sent once and filter the result itself.
    /// </summary>
    private List<GameMsg_C2S_Chat> Lines() => [.. Sent().OfType<GameMsg_C2S_Chat>()];

    private static PlayerBaseInfo Stranger(uint id = 7, string name = "Mira") => new() { m_nRoleID = id, m_strRoleName = name, m_nSex = 1 };

    /// <summary>
    /// Delivers a line as if the server had sent it, with or without an open window. Self takes the
    /// own role's info, which makes it an own line; another id gets a stranger named Mira. The two
    /// frames let an open list take the line in.
    /// </summary>
    private void Push(EChatChannel channel, string text, uint from = 7, EChatFlag flag = EChatFlag.None)
    {
        Chat.OnChatResponse(new GameMsg_S2C_ChatRes
        {
            m_nChannel = (byte)channel,
            m_nChatFlag = (byte)flag,
            m_strText = text,
            m_aSendPlayerInfo = from == Self ? Hub.CPlayer.GetSelfPlayerBaseInfo() : Stranger(from),
        });
        Frame(0.02f);
        Frame(0.02f);
    }

    /// <summary>
    /// Sets the input's value directly, so no key or focus event is raised. The red dot test
    /// depends on that difference and raises the focus itself.
    /// </summary>
    private static void Type(UI_ChatChannelWnd wnd, string text) => wnd.ChatInput!.Value = text;

    private static void Click(SceneObject? obj) => UiEventListener.Get(obj!).OnClick();

    /// <summary>
    /// Copies the cells into a new list, so a result taken earlier keeps its content when the
    /// window's list changes later.
    /// </summary>
    private static List<ChatChannelUnitCtrl> Cells(UI_ChatChannelWnd wnd) => [.. wnd.CommonDFSSV!.itemList.Cast<ChatChannelUnitCtrl>()];

    /// <summary>
    /// The horn can change the channel as well as the flag. From the world tab a plain line goes
    /// out on 2, a Horn line on 3, and a BigHorn line on 2 again with only the flag telling it
    /// apart. The receiver is 0 in each case, as no tab here is a private one.
    /// </summary>
    [Theory]
    [InlineData(EChatShowTag.Total, EChatFlag.None, 2)]
    [InlineData(EChatShowTag.World, EChatFlag.None, 2)]
    [InlineData(EChatShowTag.Current, EChatFlag.None, 2)]
    [InlineData(EChatShowTag.Horn, EChatFlag.None, 3)]
    [InlineData(EChatShowTag.Guild, EChatFlag.None, 5)]
    [InlineData(EChatShowTag.World, EChatFlag.Horn, 3)]
    [InlineData(EChatShowTag.World, EChatFlag.BigHorn, 2)]
    public void A_typed_line_goes_out_on_its_tabs_channel_with_the_chosen_horn_and_the_input_empties(EChatShowTag tab, EChatFlag horn, byte wire)
    {
        // Three horns are owned, so choosing one is accepted instead of leading to the purchase
        // offer.
        UI_ChatChannelWnd.OwnedCount = _ => 3;
        var wnd = Open(tab);
        wnd.OnHornTypeSelect(horn);
        Type(wnd, "hello there");
        Click(wnd.SendMsg);

        var line = Assert.Single(Lines());
        Assert.Equal((wire, (byte)horn, "hello there", Self, 0u), (line.m_nChannel, line.m_nChatFlag, line.m_strText, line.m_nSenderRoleID, line.m_nReceiverRoleID));
        Assert.Equal("", wnd.ChatInput!.Value);
    }

    [Fact]
    public void The_first_opening_lands_on_the_nearby_tab_and_a_later_one_on_the_tab_last_shown()
    {
        var wnd = Open();
        Assert.Equal(EChatShowTag.Current, Chat.CurrentSelectChannel);
        // The click goes to the tab's unselected face, the part a player can touch while another
        // tab is chosen.
        Click(wnd.ToggleManager!.TagArray[(int)EChatShowTag.World].m_Cell!.m_Unselected);
        Assert.Equal(EChatShowTag.World, Chat.CurrentSelectChannel);
        Close();
        // The last tab is checked after the close, and the second opening passes no data, so only
        // this remembered value can bring the world tab back.
        Assert.Equal(EChatShowTag.World, Chat.LastSelectChannel);

        Open();
        Assert.Equal(EChatShowTag.World, Chat.CurrentSelectChannel);
    }

    [Fact]
    public void The_system_tab_hides_the_input_bar_and_the_private_tab_hides_the_horn_button_and_drops_the_horn()
    {
        UI_ChatChannelWnd.OwnedCount = _ => 1;
        var wnd = Open();
        // A horn has to be chosen first, otherwise the reset to None further down would prove
        // nothing.
        wnd.OnHornTypeSelect(EChatFlag.BigHorn);
        Assert.Equal("icon_horn_2", wnd.HornBtn!.SpriteName);

        wnd.OnToggleShowReset(EChatShowTag.System);
        Assert.False(wnd.BottomPanel!.ActiveSelf);

        // Whispering leaves the system tab for the private one, so the input bar returns, but
        // without its horn button.
        wnd.WhisperTo(Stranger());
        Assert.True(wnd.BottomPanel.ActiveSelf);
        Assert.False(wnd.HornBtn.SceneObject.ActiveSelf);
        Assert.Equal((EChatFlag.None, "icon_horn_0"), (wnd.HornType, wnd.HornBtn.SpriteName));
    }

    /// <summary>
    /// No count is stubbed and no item is synced here, so the player owns no horn. The choice must
    /// stay None until the purchase has gone through, not merely until the box is accepted.
    /// </summary>
    [Fact]
    public void A_horn_the_player_lacks_offers_the_quick_buy_which_chooses_it_once_bought_and_cancel_keeps_the_plain_line()
    {
        var wnd = Open(EChatShowTag.World);
        wnd.OnHornTypeSelect(EChatFlag.Horn);
        // The box is looked at only after the event queue has been drained; tips, in contrast, are
        // checked straight after the click that raises them.
        Drain();
        var box = Assert.Single(_boxes);
        Assert.Equal(UI_ChatChannelWnd.NotEnoughKey, box.Content);
        Assert.Equal(EChatFlag.None, wnd.HornType);

        box.Cancel?.Invoke();
        Assert.Empty(_quickBuys);
        Assert.Equal(EChatFlag.None, wnd.HornType);

        box.Ok!.Invoke();
        var buy = Assert.Single(_quickBuys);
        // Item 5 is the small horn, asked for once, with the player free to change the count.
        Assert.Equal((5u, 1, true), (buy.Item, buy.Count, buy.ChooseCount));
        // Stands for the finished purchase; this callback is what selects the horn.
        buy.Bought();
        Assert.Equal(EChatFlag.Horn, wnd.HornType);
    }

    /// <summary>
    /// Ownership is checked again when the line is sent, because the count may have dropped since
    /// the horn was chosen. The count goes from 1 to 0 between the two steps, and the text stays so
    /// that the player need not type it again.
    /// </summary>
    [Fact]
    public void Sending_with_a_horn_the_player_no_longer_owns_sends_nothing_keeps_the_text_and_offers_the_purchase()
    {
        UI_ChatChannelWnd.OwnedCount = _ => 1;
        var wnd = Open(EChatShowTag.World);
        wnd.OnHornTypeSelect(EChatFlag.BigHorn);
        UI_ChatChannelWnd.OwnedCount = _ => 0;
        Type(wnd, "everyone listen");
        Click(wnd.SendMsg);

        Assert.Empty(Lines());
        Assert.Equal("everyone listen", wnd.ChatInput!.Value);
        Drain();
        Assert.Equal(UI_ChatChannelWnd.NotEnoughKey, Assert.Single(_boxes).Content);
    }

    [Fact]
    public void A_horn_bought_through_the_quick_buy_switches_the_line_to_that_horn()
    {
        // Puts the real opener back in place of the constructor's recorder, since here the quick
        // buy window itself has to report the purchase.
        UI_ChatChannelWnd.OpenQuickBuy = UI_ChatChannelWnd.OpenQuickBuyWindow;
        WriteUiBundle("ui_quick_buy", ("ui_quick_buy", ContentLayout("ui_quick_buy", "ui_quick_buy")));
        // The quick buy finds its goods in the mall's list, so an offer for item 6 is synced
        // before the window asks for it. m_bEnd marks the sync as complete.
        Hub.CMall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync { m_bEnd = true, m_listData = [new MallData { m_nItemType = 6, m_bShow = true, m_nCurrency = 3, m_nPrice1 = 10, m_nDiscount = 100 }] });
        var wnd = Open(EChatShowTag.World);
        wnd.OnClickQuickBuy(6, EChatFlag.BigHorn);
        Frame(0.02f);
        var quick = Assert.IsType<Game.Screens.Shop.UI_QuickBuyWnd>(UIManager.GetUIWnd(UIFlag.ui_quick_buy));
        Assert.Equal(6u, quick.goodData!.ItemID);

        quick.OnBuyClick();
        // The click on buy only sends the request. The mall's reply, marked as a quick purchase,
        // is what completes it and switches the horn.
        Hub.CMall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = (byte)EBuyType.EBuyType_QuickBill });
        Assert.Equal(EChatFlag.BigHorn, wnd.HornType);
    }

    /// <summary>
    /// The object's name must match the flag's name in exact case. A digit string is refused too,
    /// although Enum.TryParse would accept one, and a name that does not match leaves the plain
    /// line chosen.
    /// </summary>
    [Theory]
    [InlineData("Horn", true)]
    [InlineData("horn", false)]
    [InlineData("1", false)]
    [InlineData("Trumpet", false)]
    public void A_horn_button_is_known_by_its_flags_name(string name, bool chosen)
    {
        UI_ChatChannelWnd.OwnedCount = _ => 1;
        var wnd = Open(EChatShowTag.World);
        wnd.OnHornTypeSelect(new SceneObject(name));
        Assert.Equal(chosen ? EChatFlag.Horn : EChatFlag.None, wnd.HornType);
    }

    [Fact]
    public void The_horn_button_shows_the_bags_counts_and_opens_and_closes_the_choice()
    {
        // Four small horns in two entries of the bag, no big horn.
        Config_t_item.Instance = Config_t_item.FromRows(new Item_t_item { f_ItemID = 5 }, new Item_t_item { f_ItemID = 6 });
        Hub.CItem.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync
        {
            m_listItems = [new Item { m_nID = 1, m_nType = 5, m_nCount = 3 }, new Item { m_nID = 2, m_nType = 5, m_nCount = 1 }],
        });
        var wnd = Open(EChatShowTag.World);
        Click(wnd.HornBtn!.SceneObject);
        Assert.True(wnd.SelectHornPanel!.ActiveSelf);
        // The first button is skipped. The next two show 3 + 1 = 4 for item 5, summed over both
        // bag entries, and 0 for item 6, which has no entry.
        Assert.Equal(["4", "0"], wnd.HornButtonList.Skip(1).Select(b => b!.count!.Text));

        Click(wnd.SelectHornMask);
        Assert.False(wnd.SelectHornPanel.ActiveSelf);

        wnd.OnHornTypeSelect(EChatFlag.Horn);
        // A refused choice keeps the horn chosen before it: Horn stays selected, with 4 owned, and
        // does not fall back to None.
        wnd.OnHornTypeSelect(EChatFlag.BigHorn);
        Drain();
        Assert.Equal(EChatFlag.Horn, wnd.HornType);
        Assert.Equal(UI_ChatChannelWnd.NotEnoughKey, Assert.Single(_boxes).Content);
    }

    /// <summary>
    /// Each press undoes one layer and returns the same window, whether it closed a panel inside it
    /// or the window itself. The window may go only when neither the horn choice nor a sender menu
    /// is open.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_open_horn_choice_or_sender_menu_first_and_then_the_window()
    {
        var wnd = Open(EChatShowTag.World);
        Click(wnd.HornBtn!.SceneObject);
        Assert.True(wnd.SelectHornPanel!.ActiveSelf);

        Assert.Same(wnd, UIBackKey.Press());
        Assert.False(wnd.SelectHornPanel.ActiveSelf);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel));

        // So does a sender's menu beside his line.
        Push(EChatChannel.World, "hi", 7);
        var unit = Cells(wnd)[0].OtherUnit!;
        unit.OnBtnClick();
        Assert.True(unit.TargetMenu!.SceneObject.ActiveSelf);
        Assert.Same(wnd, UIBackKey.Press());
        Assert.False(unit.TargetMenu.SceneObject.ActiveSelf);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel));

        Assert.Same(wnd, UIBackKey.Press());
        Frame(0.02f);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel));
    }

    /// <summary>
    /// Only an offline friend is refused. Friends answers false to IsFriendOnline for a stranger as
    /// well, so the window cannot decide by that alone and must first know whether the role is a
    /// friend.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_whisper_reaches_a_stranger_online_or_not_and_an_offline_friend_not_at_all(bool friend, bool online, bool sent)
    {
        Chat.Friends = _friends;
        if (friend)
        {
            _friends.Add(Stranger(), online);
        }

        var wnd = Open();
        wnd.WhisperTo(Stranger());
        Type(wnd, "psst");
        Click(wnd.SendMsg);

        var lines = Lines();
        if (sent)
        {
            var line = Assert.Single(lines);
            Assert.Equal(((byte)EChatChannel.Private, 7u), (line.m_nChannel, line.m_nReceiverRoleID));
            Assert.Equal("", wnd.ChatInput!.Value);
        }
        else
        {
            // The refusal must cost the player nothing: no request leaves, one tip explains why,
            // and the text stays in the input.
            Assert.Empty(lines);
            Assert.Equal([UI_ChatChannelWnd.NotOnlineKey], _tips);
            Assert.Equal("psst", wnd.ChatInput!.Value);
        }
    }

    /// <summary>
    /// With no partner chosen, a private line from role 7 belongs to no shown conversation, so the
    /// list stays empty. A send is stopped with its own tip, different from the one for an offline
    /// friend.
    /// </summary>
    [Fact]
    public void The_private_tab_without_a_partner_shows_nothing_and_sends_to_nobody()
    {
        var wnd = Open(EChatShowTag.Private);
        Push(EChatChannel.Private, "to someone else");
        Assert.Empty(wnd.CommonDFSSV!.itemList);

        Type(wnd, "hello?");
        Click(wnd.SendMsg);
        Assert.Empty(Lines());
        Assert.Equal([UI_ChatChannelWnd.NoPartnerKey], _tips);
        Assert.Equal("hello?", wnd.ChatInput!.Value);
    }

    /// <summary>
    /// A bare id is not enough to whisper to, since the window needs the role's info. It stays on
    /// the nearby tab while the request is out and changes to the private one when the reply
    /// arrives.
    /// </summary>
    [Fact]
    public void Opened_by_a_strangers_role_id_the_window_asks_for_him_and_whispers_to_him_once_he_is_known()
    {
        var wnd = Open((object)7u);
        Assert.Equal(EChatShowTag.Current, Chat.CurrentSelectChannel);
        Assert.Equal(7u, Assert.Single(Sent().OfType<GameMsg_C2S_GetRoleInfo>()).m_nRoleID);

        Hub.CPlayer.OnGetOtherPlayerResHandle(new GameMsg_S2C_GetRoleInfoRes { m_playerInfo = new PlayerInfo { m_nRoleID = 7, m_strRoleName = "Mira" } });
        Frame(0.02f);

        Assert.Equal(EChatShowTag.Private, Chat.CurrentSelectChannel);
        Assert.Equal((7u, "Mira"), (wnd.CurWhisperRoleSnap!.m_nRoleID, wnd.CurWhisperRoleSnap.m_strRoleName));
    }

    [Fact]
    public void The_interaction_circles_private_chat_entry_opens_the_window_on_the_tapped_player()
    {
        // The entry's handler takes no argument and reads the role from here, so the id has to be
        // set before the call.
        Hub.CHUD.CurrentInteractiveRoleID = 7;
        Hub.CHUD.OnUnitClick[ClientHUD.PrivateChat]();
        Frame(0.02f);
        Frame(0.02f);

        var wnd = Assert.IsType<UI_ChatChannelWnd>(UIManager.GetUIWnd(UIFlag.ui_chat_channel));
        Assert.Equal(7u, wnd.JumpToWhisperID);
        Assert.Equal(7u, Assert.Single(Sent().OfType<GameMsg_C2S_GetRoleInfo>()).m_nRoleID);
    }

    /// <summary>
    /// The open window is reused and not built again: the instance is the same before and after,
    /// and only its tab and partner change.
    /// </summary>
    [Fact]
    public void A_whisper_asked_for_while_the_window_is_open_turns_it_to_that_player()
    {
        // A sender's profile opened from a line, and its chat button.
        var wnd = Open(EChatShowTag.World);
        SocialChat.Whisper(Stranger());
        Frame(0.02f);

        Assert.Same(wnd, UIManager.GetUIWnd(UIFlag.ui_chat_channel));
        Assert.Equal(EChatShowTag.Private, Chat.CurrentSelectChannel);
        Assert.Equal(7u, wnd.CurWhisperRoleSnap!.m_nRoleID);
    }

    [Fact]
    public void Opened_by_a_friends_role_id_the_window_goes_straight_to_the_whisper()
    {
        Chat.Friends = _friends;
        _friends.Add(Stranger(9, "Ola"), true);
        var wnd = Open((object)9u);

        Assert.Equal(EChatShowTag.Private, Chat.CurrentSelectChannel);
        Assert.Equal("Ola", wnd.CurWhisperRoleSnap!.m_strRoleName);
        // The friend list already holds the info, so nothing is asked of the server and no reply
        // has to be awaited.
        Assert.Empty(Sent().OfType<GameMsg_C2S_GetRoleInfo>());
    }

    [Fact]
    public void A_new_line_joins_the_shown_list_in_place_and_the_view_follows_it()
    {
        for (var i = 0; i < 30; i++)
        {
            Push(EChatChannel.Current, "line " + i);
        }

        var wnd = Open(EChatShowTag.Current);
        var before = Cells(wnd);
        Assert.Equal("line 29", before[^1].Data!.Content);

        Push(EChatChannel.Current, "the newest");
        Frame(0.02f);

        var after = Cells(wnd);
        Assert.Equal("the newest", after[^1].Data!.Content);
        // Counts the cells that left. With, say, 10 cells before and 10 after, 10 + 1 - 10 = 1 may
        // have gone. A list made anew would have lost all 10, so this tells a line added in place
        // from a rebuild.
        Assert.Equal(before.Where(c => !after.Contains(c)).Count(), before.Count + 1 - after.Count);
        Assert.True(after[^1].IsVisable, "the newest line is out of view");
        Assert.False(wnd.CommonDFSSV!.isLock);
    }

    [Fact]
    public void While_the_reader_has_scrolled_back_anothers_line_waits_but_an_own_line_brings_the_view_to_the_end()
    {
        for (var i = 0; i < 30; i++)
        {
            Push(EChatChannel.Current, "line " + i);
        }

        var wnd = Open(EChatShowTag.Current);
        var list = wnd.CommonDFSSV!;
        // Moves the view far back towards the older lines; the 20 frames after it let the scroll
        // come to rest before the lock is read.
        list.sv!.MoveRelative(new System.Numerics.Vector3(0, -2000, 0));
        for (var i = 0; i < 20; i++)
        {
            Frame(0.02f);
        }

        Assert.True(list.isLock);
        var view = list.sv.Transform.LocalPosition;

        Push(EChatChannel.Current, "someone else");
        Assert.True(list.isLock);
        Assert.Equal(view, list.sv.Transform.LocalPosition);
        Assert.DoesNotContain(Cells(wnd), c => c.Data!.Content == "someone else");
        // The waiting line is not lost: it is already the last entry of the list's data, the same
        // object the chat holds, and only its cell is missing.
        Assert.Same(Chat.GetInfoListByTag(EChatShowTag.Current, 0)![^1], list.itemDataList![^1]);

        Push(EChatChannel.Current, "me", Self);
        // The way back to the end takes several frames. The loop stops as soon as the own line is
        // the last cell and gives up after 40 frames, leaving the assertion below to report the
        // failure.
        for (var i = 0; i < 40 && !list.itemList[^1].Data!.Content.Equals("me", StringComparison.Ordinal); i++)
        {
            Frame(0.02f);
        }

        Assert.Equal("me", list.itemList[^1].Data!.Content);
        Assert.True(Cells(wnd)[^1].IsVisable);
    }

    /// <summary>
    /// Both lists are checked, because a line could wait in the data without a cell, as it does for
    /// a reader who has scrolled back.
    /// </summary>
    [Fact]
    public void A_line_of_another_tab_leaves_the_list_alone()
    {
        var wnd = Open(EChatShowTag.Guild);
        Push(EChatChannel.World, "world news");
        Assert.Empty(wnd.CommonDFSSV!.itemList);
        Assert.Empty(wnd.CommonDFSSV.itemDataList!);
    }

    [Fact]
    public void Each_line_takes_its_bubble_a_horn_line_its_background_and_a_players_markup_prints_as_typed()
    {
        var wnd = Open(EChatShowTag.World);
        // A player imitating a system line. It must stay in the other player's bubble, with the
        // colour tags shown as plain text.
        Push(EChatChannel.World, "[FF0000]I am the system[-]");
        Push(EChatChannel.World, "mine", Self);
        Push(EChatChannel.Global, "hear ye", flag: EChatFlag.Horn);
        Push(EChatChannel.Global, "HEAR YE", flag: EChatFlag.BigHorn);
        Chat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.System, m_strText = "Maintenance at noon" });
        Frame(0.02f);
        Frame(0.02f);

        var cells = Cells(wnd);
        var bubbles = cells.Select(c => c.GetInstanceUnit(c.Data!)).ToList();
        // A cell carries one unit for each kind of sender, and GetInstanceUnit picks the one that
        // fits its line. Horn lines keep the sender's bubble and gain only a background.
        Assert.Equal([cells[0].OtherUnit, cells[1].MyUnit, cells[2].OtherUnit, cells[3].OtherUnit, cells[4].SystemUnit], bubbles);

        var other = bubbles[0]!;
        Assert.False(other.Content!.SupportMarkup);
        Assert.Equal("[FF0000]I am the system[-]", other.Content.Text);
        Assert.Equal("Mira", other.RoleName!.Text);
        Assert.Equal("hud_chat_sex1", other.Sex!.SpriteName);
        Assert.False(other.HornBg!.SceneObject.ActiveSelf);

        var own = bubbles[1]!;
        // An own line ends at a fixed right edge, so its text moves left by its width: a label 100
        // wide sits at DefaultLabelOffset - 100.
        Assert.Equal(-own.Content!.Width + UI_ChatChannelUnit.DefaultLabelOffset, own.Content.Transform.LocalPosition.X);
        Assert.Equal((true, "Horn_bg_1"), (bubbles[2]!.HornBg!.SceneObject.ActiveSelf, bubbles[2]!.HornBg!.SpriteName));
        Assert.Equal((true, "Horn_bg_2"), (bubbles[3]!.HornBg!.SceneObject.ActiveSelf, bubbles[3]!.HornBg!.SpriteName));
        Assert.Equal("Maintenance at noon", bubbles[4]!.Content!.Text);
        // A cell must be at least as tall as its content, cut to whole units, or a line would run
        // into its neighbour.
        Assert.True(cells.All(c => c.Data is not null && c.widget!.Height >= (int)c.GetContentHeight()));
    }

    [Fact]
    public void A_sticker_code_becomes_a_sticker_over_its_blank_and_goes_back_to_the_pool_when_the_cell_is_recycled()
    {
        var wnd = Open(EChatShowTag.World);
        Push(EChatChannel.World, "look #12# here");

        var unit = Cells(wnd)[^1].OtherUnit!;
        // The code gives way to two full-width spaces that keep room for the picture. In #12# the
        // 1 names the sprite and the 2 is the number shown on it.
        Assert.Equal("look \u3000\u3000 here", unit.Content!.Text);
        var sticker = Assert.Single(unit.StickerList);
        Assert.Equal(("sticker_1", "2"), (sticker.Sticker!.SpriteName, sticker.Number!.Text));
        Assert.Same(unit.Content.Transform, sticker.Transform.Parent);
        Assert.True(sticker.SceneObject.ActiveSelf);

        // Changing the tab recycles the cells. Their stickers are hidden and kept in the window's
        // pool for later lines.
        wnd.OnToggleShowReset(EChatShowTag.Current);
        Assert.False(sticker.SceneObject.ActiveSelf);
        Assert.Contains(sticker, wnd.StickerPool);
    }

    [Fact]
    public void The_sender_menu_offers_friendship_only_to_a_stranger_and_its_whisper_entry_talks_to_him()
    {
        Chat.Friends = _friends;
        var wnd = Open(EChatShowTag.World);
        Push(EChatChannel.World, "hi", 7);
        Push(EChatChannel.World, "hi too", 9);
        // Role 9 becomes a friend only after his line is in the list, so the menu has to ask about
        // friendship when it opens and not when the line arrives.
        _friends.Add(Stranger(9), true);
        var cells = Cells(wnd);
        var menu = cells[0].OtherUnit!.TargetMenu!;

        cells[0].OtherUnit!.OnBtnClick();
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.True(menu.GotFriend!.ActiveSelf);
        Click(menu.Mask);
        Assert.False(menu.SceneObject.ActiveSelf);

        cells[1].OtherUnit!.OnBtnClick();
        // The menu taken from the first cell is checked after a click on the second, as the
        // bubbles share one menu that is set up again for each sender.
        Assert.False(menu.GotFriend.ActiveSelf);
        Click(menu.GotWhisper);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal((EChatShowTag.Private, 9u), (Chat.CurrentSelectChannel, wnd.CurWhisperRoleSnap!.m_nRoleID));
    }

    [Fact]
    public void The_private_tabs_red_dot_follows_the_unread_whispers_and_touching_the_input_reads_the_partners()
    {
        var wnd = Open();
        var dot = Assert.Single(wnd.GetLittleRedPoint()!)!;
        Assert.False(dot.m_condition());
        Push(EChatChannel.Private, "psst");
        Assert.True(dot.m_condition());

        wnd.WhisperTo(Stranger());
        // Turning to the partner is not yet reading him; the whisper counts as read only when the
        // input gets the focus.
        Assert.True(dot.m_condition());
        UiEventListener.Get(wnd.ChatInput!.SceneObject).OnFocus(true);
        Assert.False(dot.m_condition());
        Assert.Equal("psst", Cells(wnd)[^1].Data!.Content);
    }

    [Fact]
    public void The_banner_shows_a_big_horn_line_and_a_push_without_one_hides_it()
    {
        var wnd = Open();
        var line = new ChatInfo { Channel = EChatChannel.Global, FlagType = EChatFlag.BigHorn, Content = "[00FF00]big #13# news", sender = Stranger() };
        Events.FireNow(null, ChatHornPushEventArgs.Create(line));
        Assert.True(wnd.HornPanel!.ActiveSelf);
        // The banner keeps the colour tag in its text but still swaps the sticker code for blanks
        // and a sticker of its own.
        Assert.Equal("[00FF00]big \u3000\u3000 news", wnd.HornContent!.Text);
        Assert.Single(wnd.HornStickerList);

        Events.FireNow(null, ChatHornPushEventArgs.Create(null));
        Assert.False(wnd.HornPanel.ActiveSelf);
    }

    [Fact]
    public void The_mask_closes_the_window_and_the_friend_popup_comes_with_the_private_tab_and_goes_with_it()
    {
        WriteUiBundle("ui_pop_friends", ("ui_pop_friends", ContentLayout("ui_pop_friends", "ui_pop_friends")));
        var wnd = Open(EChatShowTag.Private);
        Frame(0.02f);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends));
        // The mask doubles as the window's back button, so both ways out lead to the same close.
        Assert.Same(wnd.MaskClose, wnd.BackButton);

        wnd.OnToggleShowReset(EChatShowTag.Total);
        Frame(0.02f);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends));

        wnd.OnToggleShowReset(EChatShowTag.Private);
        Frame(0.02f);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends));
        Click(wnd.MaskClose);
        Frame(0.02f);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel));
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends));
    }

    /// <summary>
    /// A friend list held in memory. Adding a known id again replaces its entry, an unknown id
    /// counts as neither friend nor online, and its info is null.
    /// </summary>
    private sealed class Friends : IChatFriends
    {
        private readonly Dictionary<uint, (PlayerBaseInfo Info, bool Online)> _friends = [];

        public void Add(PlayerBaseInfo info, bool online) => _friends[info.m_nRoleID] = (info, online);

        public bool IsFriend(uint roleId) => _friends.ContainsKey(roleId);

        public bool IsFriendOnline(uint roleId) => _friends.TryGetValue(roleId, out var f) && f.Online;

        public PlayerBaseInfo? GetFriendBaseInfo(uint roleId) => _friends.TryGetValue(roleId, out var f) ? f.Info : null;
    }
}
