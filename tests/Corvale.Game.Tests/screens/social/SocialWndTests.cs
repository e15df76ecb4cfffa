/*
 * Runs the social window through its friends, search, visit and mail tabs and the separate
 * requests window, all built from layouts in one bundle. Server data comes in two ways: pushed
 * straight into Hub.CFriend and Hub.CMail, or through the response handlers of the network
 * progressers, followed by Drain. Open creates the window, tests act through Click or the view's
 * own handlers, and SentSince shows what was queued since a noted count. Boxes and tips are
 * recorded by the constructor's subscriptions, and a test answers a box by invoking its recorded
 * Ok.
 */
using Corvale.Engine.Assets;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Resources;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The social window from its layouts: the friends tab, the requests window and the mail tab with its attachments.</summary>
public sealed class SocialWndTests : HudTestScope
{
    private const uint Coat = 10101;

    /// <summary>
    /// The callbacks are kept with the text so that a test can answer the box as the player would,
    /// by invoking Ok.
    /// </summary>
    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];
    private readonly List<string> _tips = [];

    public SocialWndTests()
    {
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_item.json")));
        // Besides the two windows the bundle needs the row and cell layouts, from which the lists
        // build their entries.
        WriteUiBundle("ui_social", [.. new[] { "ui_social", "friend_cell_row", "friend_search_cell_row", "mail_cell", "ui_social_request", "friend_request_cell" }
            .Select(t => (t, ContentLayout("ui_social", t)))]);
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
    }

    /// <summary>
    /// The head photo stays at zero unless a test sets it, so tests that don't care about pictures
    /// need no icon files.
    /// </summary>
    private static CFriendBaseInfo Info(uint roleId, string name) => new() { m_nRoleID = roleId, m_strRoleName = name, m_nSex = 1 };

    private static int SentCount() => NetworkManager.Instance.net.QueuedRequests.Length;

    private static List<GameMsgBase> SentSince(int count) => [.. NetworkManager.Instance.net.QueuedRequests.Skip(count)];

    /// <summary>
    /// Calls the click handler directly, without any hit test. A missing button or one with no
    /// handler makes the test fail here.
    /// </summary>
    private static void Click(SceneObject? button) => UiEventListener.Get(button!).ClickHandler!(button!);

    /// <summary>
    /// One frame runs before the window is looked up and another before it is returned, so its
    /// lists are filled when a test reads them. Data pushed to the hub before this call is part of
    /// the first display.
    /// </summary>
    private UI_SocialWnd Open()
    {
        UI_SocialWnd.Create();
        Frame(0.01f);
        var wnd = Assert.IsType<UI_SocialWnd>(UIManager.GetUIWnd(UIFlag.ui_social));
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// A row has a fixed array of cells, so the last row can have empty ones. A cell counts as a
    /// friend when it is both active and holds data.
    /// </summary>
    private static List<UI_Cell_SocialFriend> Friends(UI_SocialWnd wnd) =>
        [.. wnd.friendView!.Rows.SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf && c.FriendData is not null)];

    /// <summary>
    /// Inactive cells and those without mail data are left out, so the count is that of the mails
    /// on the chosen tab.
    /// </summary>
    private static List<UI_Cell_Mail> Mails(UI_SocialWnd wnd) =>
        [.. wnd.mailView!.Cells.Where(c => c.SceneObject.ActiveSelf && c.MailData is not null)];

    [Fact]
    public void A_listed_players_head_photo_stays_on_when_the_other_cells_of_its_row_are_empty()
    {
        // The row's icon name has to match the asset name bundled below, as the photo is found
        // from id 1 through this row.
        Config_t_head_icon.Instance = Config_t_head_icon.FromRows(new Item_t_head_icon { f_ID = 1, f_IconName = "head_icon_1" });
        foreach (var (folder, name) in new[] { ("ItemIcon", "head_frame_default"), ("HeadIcon", "head_icon_1") })
        {
            // The folder is lower-cased in the path, so the photo ends up in
            // image/headicon/head_icon_1.u. The files are written before the window opens, because
            // it loads them as its cells fill.
            var file = Path.Combine(AppPaths.BuiltInAssetsPath, "image", folder.ToLowerInvariant(), name + ".u");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, new BundleWriter().Add(name, AssetKinds.Texture, name + ".png", AssetItemTests.Png1x1).ToBytes());
        }

        var friend = Info(2, "Bo");
        friend.m_nHeadPhoto = 1;
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [friend] });
        Hub.CFriend.OnPushMsgFriendApply(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = new CFriendBaseInfo { m_nRoleID = 7, m_strRoleName = "Ada", m_nHeadPhoto = 1 } });
        var wnd = Open();
        // A texture counts as shown when its handle is not zero and the registry still knows it. A
        // handle left behind after its texture was released would fail the second part.
        static bool Shown(UiTexture? t) => t is { MainTexture: not 0 } && TextureRegistry.TryGet(t.MainTexture, out _);

        var cell = Assert.Single(Friends(wnd));
        Assert.True(Shown(cell.txIcon), "the friend's photo");
        // Showing the view again refills the same cell. The photo must survive the refill,
        // including the clearing of the empty cells beside it.
        wnd.friendView!.Show();
        Frame(0.01f);
        Assert.True(Shown(cell.txIcon), "the friend's photo after the list was filled again");

        Click(wnd.friendView.btnRequestView!);
        Frame(0.01f);
        Frame(0.01f);
        var requests = Assert.IsType<UI_SocialRequestWnd>(UIManager.GetUIWnd(UIFlag.ui_social_request));
        Assert.True(Shown(Assert.Single(requests.Cells, c => c.SceneObject.ActiveSelf).txIcon), "the applicant's photo");
    }

    [Fact]
    public void The_friends_tab_shows_every_friend_once_with_the_name_as_written_and_a_removal_redraws_it()
    {
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [Info(2, "[FF0000]Red"), Info(3, "Bo"), Info(2, "[FF0000]Red"), Info(4, "Cy")] });
        var wnd = Open();

        var cells = Friends(wnd);
        // Id 2 is sent twice and its later entry wins the place: 2, 3, 2, 4 becomes 3, 2, 4.
        Assert.Equal([3u, 2u, 4u], cells.Select(c => c.RoleId));
        var red = cells.Single(c => c.RoleId == 2);
        Assert.Equal("[FF0000]Red", red.lblName!.Text);
        Assert.False(red.lblName.SupportMarkup);

        var sent = SentCount();
        // Deleting first asks in a box. The request goes out when Ok is invoked, and the list
        // changes when the reply names the removed ids.
        Click(red.btnDelete!);
        Drain();
        _boxes.Single().Ok!.Invoke();
        Assert.Equal([2u], Assert.IsType<GameMsg_C2S_RemoveFriend>(Assert.Single(SentSince(sent))).m_listRoleID);
        NetworkManager.Instance.friendProgresser.eventRemoveFriendRes!(new GameMsg_S2C_RemoveFriendRes { m_listTargetID = [2] });
        Drain();

        Assert.Equal([3u, 4u], Friends(wnd).Select(c => c.RoleId));
    }

    [Fact]
    public void An_application_lights_the_requests_dot_and_accepting_it_in_the_requests_window_lists_the_new_friend()
    {
        var wnd = Open();
        Assert.False(LittleRedPointHelper.ShowRedPoint_FriendApply());
        Hub.CFriend.OnPushMsgFriendApply(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = Info(7, "Ada") });
        Assert.True(LittleRedPointHelper.ShowRedPoint_FriendApply());

        Click(wnd.friendView!.btnRequestView!);
        Frame(0.01f);
        var requests = Assert.IsType<UI_SocialRequestWnd>(UIManager.GetUIWnd(UIFlag.ui_social_request));
        Frame(0.01f);
        var cell = Assert.Single(requests.Cells, c => c.SceneObject.ActiveSelf);
        Assert.Equal("Ada", cell.lblName!.Text);

        var sent = SentCount();
        Click(cell.btnAccept!);
        Assert.Equal(7u, Assert.IsType<GameMsg_C2S_AcceptApplication>(Assert.Single(SentSince(sent))).m_nFriendRoleID);
        // Accepting has so far just queued a request. This answer is what takes the application
        // off the list, puts out the dot and adds the friend.
        Hub.CFriend.OnAcceptApply(new GameMsg_S2C_AcceptApplicationRes { m_FriendInfo = Info(7, "Ada") });
        Drain();
        Click(requests.btnClose!);
        Frame(0.01f);

        Assert.False(LittleRedPointHelper.ShowRedPoint_FriendApply());
        Assert.Equal([7u], Friends(wnd).Select(c => c.RoleId));
    }

    [Fact]
    public void A_chosen_mail_is_read_shows_its_items_and_taking_them_marks_the_items_and_greys_the_button()
    {
        // Two mails for two tabs: the first has no sender id and carries an item, the second comes
        // from player 9. Their brackets test that a player's title is shown as written.
        Hub.CMail.OnPushMsgMailSync(new GameMsg_S2C_Mail_Sync
        {
            m_IsEnd = true,
            m_listMails =
            [
                new MailInfo { m_nID = 1, m_strTitle = "Welcome", m_strContent = "A coat for you", m_listItems = [new ItemInfo { m_nItemID = Coat, m_nCount = 2 }] },
                new MailInfo { m_nID = 2, m_nSenderID = 9, m_strSenderName = "[b]Bo", m_strTitle = "[i]hi" },
            ],
        });
        var wnd = Open();
        Assert.True(LittleRedPointHelper.ShowRedPoint_NewMail());
        wnd.mainTagManager!.SetSelectedIndex(3);
        // The tag is selected and its handler is then called by the test itself, so the view
        // switches without a click. Index 3 is the mail tab.
        wnd.OnMainTagChooseHandle(3);
        Frame(0.01f);
        var view = wnd.mailView!;
        // Two mails were synced, yet one is listed: the mail from a player belongs to the view's
        // other tab.
        var mail = Assert.Single(Mails(wnd));
        Assert.True(view.unSelectMailObj!.ActiveSelf);

        Assert.Equal(UI_Cell_Mail.UnreadSprite, mail.spRead!.SpriteName);

        var sent = SentCount();
        view.OnChooseMail(mail);
        Assert.Equal(1L, Assert.IsType<GameMsg_C2S_Mail_Read>(Assert.Single(SentSince(sent))).m_nID);
        // Choosing the same mail again must not ask a second time, although the reply to the first
        // read request has not come yet.
        view.OnChooseMail(mail);
        Assert.Equal(sent + 1, SentCount());
        Assert.Equal("Welcome", view.lblMailTitle!.Text);
        var item = Assert.Single(view.ItemCells);
        Assert.Equal("x2", item.lblCount!.Text);
        Assert.True(view.btnReceiveMail!.ActiveSelf);

        sent = SentCount();
        Click(view.btnReceiveMail);
        Assert.Equal(1L, Assert.IsType<GameMsg_C2S_Mail_GetItem>(Assert.Single(SentSince(sent))).m_nID);
        // Both replies are left at their defaults and name no mail, so the client has to apply
        // them to the mail it asked about.
        NetworkManager.Instance.mailProgresser.onMailReadResHandle!(new GameMsg_S2C_Mail_ReadRes());
        NetworkManager.Instance.mailProgresser.onMailGetItemResHandle!(new GameMsg_S2C_Mail_GetItemRes());
        Drain();

        // The open view and the list cell both change without being opened again: the read sprite,
        // the mark on the item, the grey button in place of the live one, and the item sign gone
        // from the cell.
        Assert.Equal(UI_Cell_Mail.ReadSprite, mail.spRead.SpriteName);
        Assert.True(item.receivedObj!.ActiveSelf);
        Assert.False(view.btnReceiveMail.ActiveSelf);
        Assert.True(view.btnReceiveMailGrey!.ActiveSelf);
        Assert.False(mail.spItem!.ActiveSelf);

        // This switches the mail view's own tabs, not those of the window. Tab 2 has the mail sent
        // by a player.
        view.OnMainTagChooseHandle(2);
        var other = Assert.Single(Mails(wnd));
        view.OnChooseMail(other);
        Assert.Equal("[i]hi", other.lblTitle!.Text);
        Assert.False(other.lblTitle.SupportMarkup);
        // The sender's name must not appear in any label of the opened mail. The search is for
        // "Bo" within the raw text, so a name wrapped in markup would be caught as well.
        Assert.DoesNotContain(view.mailInfoRoot!.GetComponentsInChildren<UiLabel>(), l => l.Text.Contains("Bo"));
    }

    [Fact]
    public void The_search_tab_lists_players_nearby_at_once_finds_one_by_name_and_applies_to_him()
    {
        var wnd = Open();
        var sent = SentCount();
        wnd.OnMainTagChooseHandle(2);
        Frame(0.01f);
        // Changing to the tab is enough to queue the request for players nearby, before anything
        // is typed.
        Assert.IsType<GameMsg_C2S_GetNearbyRole>(Assert.Single(SentSince(sent)));
        var view = wnd.searchView!;

        sent = SentCount();
        view.inputSearch!.Value = "Bo";
        Click(view.btnSearchName);
        Assert.Equal("Bo", Assert.IsType<GameMsg_C2S_FindPlayer>(Assert.Single(SentSince(sent))).m_strRoleName);
        NetworkManager.Instance.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes { m_findPlayer = Info(9, "Bo") });
        Drain();
        // The request for players nearby is never answered in this test, so the one active cell
        // can only be the player found by name.
        var cell = Assert.Single(view.Rows.SelectMany(r => r.arrayItems), c => c.SceneObject.ActiveSelf);
        Assert.Equal("Bo", cell.lblName!.Text);

        sent = SentCount();
        Click(cell.btnAdd);
        Drain();
        // Applying asks in a box first, and the application is queued when Ok is invoked.
        _boxes.Single().Ok!.Invoke();
        Assert.Equal(9u, Assert.IsType<GameMsg_C2S_FriendApplication>(Assert.Single(SentSince(sent))).m_nFriendRoleID);
    }

    /// <summary>
    /// A null expects no request. 4294967295 is the highest value of 32 unsigned bits and is sent,
    /// one more no longer fits, and -3 has no unsigned form. Zero is sent like any other id.
    /// </summary>
    [Theory]
    [InlineData("77", 77u)]
    [InlineData("0", 0u)]
    [InlineData("4294967295", 4294967295u)]
    [InlineData("4294967296", null)]
    [InlineData("-3", null)]
    public void The_search_mode_list_switches_to_ids_and_only_a_32_bit_id_is_searched_for(string text, uint? sent)
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle(2);
        Frame(0.01f);
        var view = wnd.searchView!;
        Assert.Equal("名字", view.lblSearchBtn!.Text);

        Click(view.btnChangeSearch);
        Assert.True(view.popList!.root!.ActiveSelf);
        var id = Assert.Single(view.popList.Labels, l => l.Text == "ID");
        // Some text is put in first to prove that changing the mode clears the field. For the same
        // reason the real search text is set after the change.
        view.inputSearch!.Value = "typed";
        Click(id.SceneObject);
        Assert.False(view.popList.root.ActiveSelf);
        Assert.Equal(("ID", "", UiInputValidation.Integer), (view.lblSearchBtn.Text, view.inputSearch.Value, view.inputSearch.Validation));

        var before = SentCount();
        view.inputSearch.Value = text;
        Click(view.btnSearchName);
        var finds = SentSince(before).OfType<GameMsg_C2S_FindPlayer>().ToList();
        if (sent is { } roleId)
        {
            // A search by id leaves the name empty, so the request carries a single criterion.
            Assert.Equal((roleId, ""), (Assert.Single(finds).m_nRoleId, finds[0].m_strRoleName));
        }
        else
        {
            Assert.Empty(finds);
            // Text that is no valid id is dropped silently, unlike a search for oneself, which
            // gives a tip.
            Assert.Empty(_tips);
        }
    }

    [Fact]
    public void An_id_search_finds_the_player_and_oneself_is_refused_with_a_tip()
    {
        // The own role has to be known before the search, as the typed id is compared with it.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = 42, Name = "Self" }, 1_700_000_000)));
        var wnd = Open();
        wnd.OnMainTagChooseHandle(2);
        Frame(0.01f);
        var view = wnd.searchView!;
        // Picks the second entry through the list's callback, which sets the id mode without
        // opening the list.
        view.OnPopListSelectedCallback(1, "ID");

        var before = SentCount();
        view.inputSearch!.Value = "42";
        Click(view.btnSearchName);
        Assert.Empty(SentSince(before).OfType<GameMsg_C2S_FindPlayer>());
        Assert.Equal([UI_Social_SearchView.SelfKey], _tips);

        view.inputSearch.Value = "9";
        Click(view.btnSearchName);
        // The count was noted before both searches, so Single also confirms that the refused one
        // queued nothing.
        Assert.Equal(9u, Assert.Single(SentSince(before).OfType<GameMsg_C2S_FindPlayer>()).m_nRoleId);
        NetworkManager.Instance.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes { m_findPlayer = Info(9, "Bo") });
        Drain();
        Assert.Equal("Bo", Assert.Single(view.Rows.SelectMany(r => r.arrayItems), c => c.SceneObject.ActiveSelf).lblName!.Text);
    }

    [Fact]
    public void The_visit_tab_asks_for_players_shows_one_at_a_time_and_a_like_moves_on_to_the_next()
    {
        var wnd = Open();
        var before = SentCount();
        wnd.mainTagManager!.SetSelectedIndex(4);
        wnd.OnMainTagChooseHandle(4);
        Frame(0.01f);
        var view = wnd.visitView!;
        Assert.True(view.viewRoot!.ActiveSelf);
        Assert.True(view.filtrateRoot!.ActiveSelf);
        Assert.False(view.operateRoot!.ActiveSelf);
        // Opening the tab sends the first request by itself, for both sexes, while the filter is
        // still on view.
        Assert.Equal((byte)SexType.Both, Assert.IsType<GameMsg_C2S_GetRecommendFriends>(Assert.Single(SentSince(before))).m_nSex);

        NetworkManager.Instance.friendProgresser.eventGetRecommendFriendsResult!(new GameMsg_S2C_GetRecommendFriendsResult
        {
            m_listFindPlayerInfo = [new PlayerBaseInfo { m_nRoleID = 5, m_strRoleName = "[i]Ada", m_nLevel = 7 }, new PlayerBaseInfo { m_nRoleID = 6, m_strRoleName = "Eve" }],
        });
        Drain();
        Assert.True(view.operateRoot.ActiveSelf);
        Assert.Equal(("[i]Ada", false, "Lv.7"), (view.lblName!.Text, view.lblName.SupportMarkup, view.lblLevel!.Text));

        before = SentCount();
        Click(view.btnLike);
        var like = Assert.IsType<GameMsg_C2S_MakeLikeOrDislike>(Assert.Single(SentSince(before)));
        Assert.Equal((1, 5u), (like.m_nTypeIndex, like.m_nRoleId));
        // The next player comes up with the reply, not with the click, so the handler has to be
        // called before the name is read.
        NetworkManager.Instance.friendProgresser.eventMakeLikeOrDislike!(new GameMsg_S2C_MakeLikeOrDislike { m_nTypeIndex = 1 });
        Drain();
        Assert.Equal("Eve", view.lblName.Text);

        Click(view.btnDislike);
        NetworkManager.Instance.friendProgresser.eventMakeLikeOrDislike!(new GameMsg_S2C_MakeLikeOrDislike());
        Drain();
        // Ada and Eve were the whole list. With both answered there is nobody left to judge, so
        // the buttons go and the text for continuing takes their place.
        Assert.False(view.operateRoot.ActiveSelf);
        Assert.True(view.lblFullTips!.SceneObject.ActiveSelf);
        Assert.Equal(UI_Social_VisitView.ContinueKey, view.lblFullTips.Text);

        // Another request within five seconds is refused with a tip.
        before = SentCount();
        Click(view.btnFiltrateOK);
        Assert.Equal(before, SentCount());
        Assert.Equal([UI_Social_SearchView.TooOftenKey], _tips);
    }

    [Fact]
    public void A_full_friend_list_offers_no_pairing_on_the_visit_tab()
    {
        // Fills the list exactly to its limit. The ids run upward from 100 without repeats, since
        // a repeated id would be merged and leave the list short of full.
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [.. Enumerable.Range(100, FriendCommonDef.MaxFriendNumber).Select(i => Info((uint)i, "F" + i))] });
        var wnd = Open();
        var before = SentCount();
        wnd.OnMainTagChooseHandle(4);
        Frame(0.01f);

        var view = wnd.visitView!;
        Assert.Equal(UI_Social_VisitView.FullKey, view.lblFullTips!.Text);
        Assert.False(view.filtrateRoot!.ActiveSelf);
        // Opening this tab normally queues a request at once. With a full list the count stays the
        // same and the filter is hidden.
        Assert.Equal(before, SentCount());
    }
}
