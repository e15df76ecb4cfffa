using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The social window from its layouts: the friends tab, the requests window and the mail tab with its attachments.</summary>
public sealed class SocialWndTests : HudTestScope
{
    private const uint Coat = 10101;

    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];

    public SocialWndTests()
    {
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_item.json")));
        WriteUiBundle("ui_social", [.. new[] { "ui_social", "friend_cell_row", "friend_search_cell_row", "mail_cell", "ui_social_request", "friend_request_cell" }
            .Select(t => (t, ContentLayout("ui_social", t)))]);
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
    }

    private static CFriendBaseInfo Info(uint roleId, string name) => new() { m_nRoleID = roleId, m_strRoleName = name, m_nSex = 1 };

    private static int SentCount() => NetworkManager.Instance.net.QueuedRequests.Length;

    private static List<GameMsgBase> SentSince(int count) => [.. NetworkManager.Instance.net.QueuedRequests.Skip(count)];

    private static void Click(SceneObject? button) => UiEventListener.Get(button!).ClickHandler!(button!);

    private UI_SocialWnd Open()
    {
        UI_SocialWnd.Create();
        Frame(0.01f);
        var wnd = Assert.IsType<UI_SocialWnd>(UIManager.GetUIWnd(UIFlag.ui_social));
        Frame(0.01f);
        return wnd;
    }

    private static List<UI_Cell_SocialFriend> Friends(UI_SocialWnd wnd) =>
        [.. wnd.friendView!.Rows.SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf && c.FriendData is not null)];

    private static List<UI_Cell_Mail> Mails(UI_SocialWnd wnd) =>
        [.. wnd.mailView!.Cells.Where(c => c.SceneObject.ActiveSelf && c.MailData is not null)];

    [Fact]
    public void The_friends_tab_shows_every_friend_once_with_the_name_as_written_and_a_removal_redraws_it()
    {
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [Info(2, "[FF0000]Red"), Info(3, "Bo"), Info(2, "[FF0000]Red"), Info(4, "Cy")] });
        var wnd = Open();

        var cells = Friends(wnd);
        Assert.Equal([3u, 2u, 4u], cells.Select(c => c.RoleId));
        var red = cells.Single(c => c.RoleId == 2);
        Assert.Equal("[FF0000]Red", red.lblName!.Text);
        Assert.False(red.lblName.SupportMarkup);

        var sent = SentCount();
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
        wnd.OnMainTagChooseHandle(3);
        Frame(0.01f);
        var view = wnd.mailView!;
        var mail = Assert.Single(Mails(wnd));
        Assert.True(view.unSelectMailObj!.ActiveSelf);

        var sent = SentCount();
        view.OnChooseMail(mail);
        Assert.Equal(1L, Assert.IsType<GameMsg_C2S_Mail_Read>(Assert.Single(SentSince(sent))).m_nID);
        Assert.Equal("Welcome", view.lblMailTitle!.Text);
        var item = Assert.Single(view.ItemCells);
        Assert.Equal("x2", item.lblCount!.Text);
        Assert.True(view.btnReceiveMail!.ActiveSelf);

        sent = SentCount();
        Click(view.btnReceiveMail);
        Assert.Equal(1L, Assert.IsType<GameMsg_C2S_Mail_GetItem>(Assert.Single(SentSince(sent))).m_nID);
        NetworkManager.Instance.mailProgresser.onMailReadResHandle!(new GameMsg_S2C_Mail_ReadRes());
        NetworkManager.Instance.mailProgresser.onMailGetItemResHandle!(new GameMsg_S2C_Mail_GetItemRes());
        Drain();

        Assert.True(item.receivedObj!.ActiveSelf);
        Assert.False(view.btnReceiveMail.ActiveSelf);
        Assert.True(view.btnReceiveMailGrey!.ActiveSelf);
        Assert.False(mail.spItem!.ActiveSelf);

        view.OnMainTagChooseHandle(2);
        var other = Assert.Single(Mails(wnd));
        view.OnChooseMail(other);
        Assert.Equal("[i]hi", other.lblTitle!.Text);
        Assert.False(other.lblTitle.SupportMarkup);
        Assert.Equal("[b]Bo", view.lblSender!.Text);
        Assert.False(view.lblSender.SupportMarkup);
    }

    [Fact]
    public void The_search_tab_lists_players_nearby_at_once_finds_one_by_name_and_applies_to_him()
    {
        var wnd = Open();
        var sent = SentCount();
        wnd.OnMainTagChooseHandle(2);
        Frame(0.01f);
        Assert.IsType<GameMsg_C2S_GetNearbyRole>(Assert.Single(SentSince(sent)));
        var view = wnd.searchView!;

        sent = SentCount();
        view.inputSearch!.Value = "Bo";
        Click(view.btnSearchName);
        Assert.Equal("Bo", Assert.IsType<GameMsg_C2S_FindPlayer>(Assert.Single(SentSince(sent))).m_strRoleName);
        NetworkManager.Instance.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes { m_findPlayer = Info(9, "Bo") });
        Drain();
        var cell = Assert.Single(view.Rows.SelectMany(r => r.arrayItems), c => c.SceneObject.ActiveSelf);
        Assert.Equal("Bo", cell.lblName!.Text);

        sent = SentCount();
        Click(cell.btnAdd);
        Drain();
        _boxes.Single().Ok!.Invoke();
        Assert.Equal(9u, Assert.IsType<GameMsg_C2S_FriendApplication>(Assert.Single(SentSince(sent))).m_nFriendRoleID);
    }
}
