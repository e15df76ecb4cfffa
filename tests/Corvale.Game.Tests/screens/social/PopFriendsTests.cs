/*
 * Checks the friend pop-up mostly through the chat window that opens it, and once alone with a
 * callback. The constructor writes both layouts and feeds the hub a role, a friend list and one
 * private line, which gives each tab something to list. Chat opens the window on a partner, Popup
 * fetches the pop-up that came with it, and Rows and Marked read its visible state. Choices flow
 * back as the chat's current whisper role or through the callback. The last tests compare
 * on-screen bounds and do not look at data.
 */
using System.Numerics;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>
/// The friend pop-up from its content layout beside the chat window's private tab: the own role 42, the friends
/// 2 and 3, and the stranger 7 who whispered: which tab opens, which row is marked and who is reported.
/// </summary>
public sealed class PopFriendsTests : HudTestScope
{
    public PopFriendsTests()
    {
        WriteUiBundle("ui_chat_channel", ("ui_chat_channel", ContentLayout("ui_chat_channel", "ui_chat_channel")));
        WriteUiBundle("ui_pop_friends", ("ui_pop_friends", ContentLayout("ui_pop_friends", "ui_pop_friends")));
        // The role goes through the local server's encoder and the client's decoder, so the hub
        // receives it in its wire form.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = 42, Name = "Self" }, 1_700_000_000)));
        // Bo comes first, which makes him the top row that later tests expect. Cy's name carries a
        // markup tag to show that names are printed as typed.
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [Friend(2, "Bo"), Friend(3, "[b]Cy")] });
        // Role 7 is not in the friend list, so this line is what puts a player on the strangers
        // tab.
        Hub.CChat.OnChatResponse(new GameMsg_S2C_ChatRes
        {
            m_nChannel = (byte)EChatChannel.Private,
            m_strText = "psst",
            m_aSendPlayerInfo = Player(7, "Mira"),
        });
    }

    private static CFriendBaseInfo Friend(uint id, string name) => new() { m_nRoleID = id, m_strRoleName = name, m_nSex = 0, m_bIsOnline = true };

    private static PlayerBaseInfo Player(uint id, string name) => new() { m_nRoleID = id, m_strRoleName = name, m_nSex = 1 };

    private UI_ChatChannelWnd Chat(PlayerBaseInfo partner)
    {
        UIManager.ShowUISync(UIFlag.ui_chat_channel, null);
        Frame(0.02f);
        var wnd = Assert.IsType<UI_ChatChannelWnd>(UIManager.GetUIWnd(UIFlag.ui_chat_channel));
        // Choosing the partner brings up the pop-up beside the chat; the frames after it let rows
        // and marks settle before a test reads them.
        wnd.WhisperTo(partner);
        Frame(0.02f);
        Frame(0.02f);
        return wnd;
    }

    private static UI_PopFriends Popup() => Assert.IsType<UI_PopFriends>(UIManager.GetUIWnd(UIFlag.ui_pop_friends));

    /// <summary>
    /// The unit list may also hold hidden rows or rows without data, and these must not count as
    /// listed.
    /// </summary>
    private static List<UI_PopFriendUnit> Rows(UI_PopFriends pop) => [.. pop.UnitList.Where(u => u.SceneObject.ActiveSelf && u.Data is not null)];

    /// <summary>
    /// Fails unless exactly one row is marked, so each use also checks that an old mark was
    /// removed.
    /// </summary>
    private static UI_PopFriendUnit Marked(UI_PopFriends pop) => Assert.Single(Rows(pop), u => u.SelectObj!.ActiveSelf);

    [Fact]
    public void A_stranger_partner_opens_the_strangers_tab_with_him_marked_and_a_friend_partner_the_friends_tab()
    {
        var chat = Chat(Player(7, "Mira"));
        var pop = Popup();
        Assert.True(pop.SwitchPanel!.ActiveSelf);
        Assert.Equal(UI_PopFriends.ShowTag.Stranger, pop.CurSelectType);
        Assert.Equal(7u, Marked(pop).Data!.m_nRoleID);
        // Player() gives sex 1, which selects the sprite ending in 1.
        Assert.Equal("hud_chat_sex1", Marked(pop).Sex!.SpriteName);
        Assert.Equal(7u, chat.CurWhisperRoleSnap!.m_nRoleID);

        // The social window's chat button opens the chat on a friend by role id.
        UIManager.HideUIWnd(UIFlag.ui_chat_channel);
        Frame(0.02f);
        // The window takes a bare role id here instead of a player record. The suffix matters: 3u
        // is passed as a uint, and a plain 3 would arrive as an int.
        UIManager.ShowUISync(UIFlag.ui_chat_channel, 3u);
        Frame(0.02f);
        Frame(0.02f);
        pop = Popup();
        Assert.Equal(UI_PopFriends.ShowTag.Friend, pop.CurSelectType);
        Assert.Equal([2u, 3u], Rows(pop).Select(u => u.Data!.m_nRoleID));
        var cy = Marked(pop);
        Assert.Equal(3u, cy.Data!.m_nRoleID);
        Assert.Equal("[b]Cy", cy.Name!.Text);
        // With markup off, the label keeps "[b]" as plain characters and does not turn the name
        // bold.
        Assert.False(cy.Name.SupportMarkup);
    }

    [Fact]
    public void A_stranger_opened_before_any_line_is_listed_first_and_a_tab_change_reports_the_new_tabs_top_row()
    {
        // Role 8 has neither a line nor a friend entry, so being chosen as partner is all that
        // lists her, ahead of 7 who has written.
        var chat = Chat(Player(8, "Ana"));
        var pop = Popup();
        Assert.Equal([8u, 7u], Rows(pop).Select(u => u.Data!.m_nRoleID));
        Assert.Equal(8u, Marked(pop).Data!.m_nRoleID);

        pop.OnTypeChange(UI_PopFriends.ShowTag.Friend);
        Assert.Equal(2u, Marked(pop).Data!.m_nRoleID);
        // The tab change moves the chat's partner too: from stranger 8 to friend 2, the first row
        // of the new tab.
        Assert.Equal(2u, chat.CurWhisperRoleSnap!.m_nRoleID);

        // A tap moves the mark and makes that friend the partner.
        var cy = Rows(pop).Single(u => u.Data!.m_nRoleID == 3);
        UiEventListener.Get(cy.Btn!).OnClick();
        Assert.Equal(3u, Marked(pop).Data!.m_nRoleID);
        Assert.Equal(3u, chat.CurWhisperRoleSnap!.m_nRoleID);
    }

    [Fact]
    public void A_rows_red_dot_follows_the_unread_lines_of_its_player()
    {
        Chat(Player(7, "Mira"));
        var mira = Marked(Popup());
        // The dot is fetched once and its condition asked twice below, so the answer has to come
        // from the current unread state and not from a stored value.
        var dot = Assert.Single(mira.GetLittleRedPoint()!)!;

        Hub.CChat.OnChatResponse(new GameMsg_S2C_ChatRes { m_nChannel = (byte)EChatChannel.Private, m_strText = "again", m_aSendPlayerInfo = Player(7, "Mira") });
        Assert.True(dot.m_condition());
        Hub.CChat.CleanUnreadMap(7);
        Assert.False(dot.m_condition());
    }

    [Fact]
    public void Opened_alone_with_a_callback_it_hides_its_tabs_and_reports_the_first_friend()
    {
        var picked = new List<uint>();
        // The argument is passed as a plain object, and a lambda with an untyped parameter cannot
        // become one without the cast to a delegate type.
        UIManager.ShowUISync(UIFlag.ui_pop_friends, (Action<PlayerBaseInfo>)(p => picked.Add(p.m_nRoleID)));
        Frame(0.02f);
        Frame(0.02f);

        Assert.False(Popup().SwitchPanel!.ActiveSelf);
        // Needed before the next check, since Assert.All passes on an empty list. The callback may
        // run more than once, but each time with friend 2.
        Assert.NotEmpty(picked);
        Assert.All(picked, id => Assert.Equal(2u, id));
    }

    [Fact]
    public void The_partners_lines_begin_beside_the_pop_up_and_other_tabs_keep_the_whole_width()
    {
        var chat = Chat(Player(7, "Mira"));
        // Both bounds are measured relative to Panel, which makes the edges of objects from
        // different windows comparable.
        var popup = UiBounds.Relative(Panel, Popup().Transform)!.Value;
        // Looked up anew at each call, because the tab change may give the line to another list
        // item; items without data are passed over.
        ChatChannelUnitCtrl Line() => Assert.Single(chat.CommonDFSSV!.itemList.Cast<ChatChannelUnitCtrl>(), c => c.Data?.Content == "psst");
        var whisper = UiBounds.Relative(Panel, Line().OtherUnit!.Transform)!.Value;
        Assert.True(whisper.XMin >= popup.XMax, $"the partner's line starts at {whisper.XMin}, under the pop-up that reaches {popup.XMax}");

        // The same line on the all tab, where nothing stands beside the list, starts at the list's edge.
        chat.OnToggleShowReset(EChatShowTag.Total);
        Frame(0.02f);
        var list = UiBounds.Relative(Panel, chat.CommonDFSSV!.Transform.Parent!.Find("ListBg")!)!.Value;
        var total = UiBounds.Relative(Panel, Line().OtherUnit!.Transform)!.Value;
        // Allows a margin of up to 40 units: with the list's edge at -300, the line may start
        // anywhere from -300 to -260.
        Assert.InRange(total.XMin - list.XMin, 0, 40);
    }

    [Fact]
    public void A_rows_red_dot_stands_inside_the_list_that_clips_it()
    {
        Chat(Player(7, "Mira"));
        var row = Marked(Popup());
        var clip = UiPanel.Find(row.Transform)!.WorldClipRect;
        // The offset is local to the row while the clip rectangle is in world space, so the dot's
        // centre is converted before comparing.
        var dot = Vector3.Transform(UI_PopFriendUnit.DotOffset, row.Transform.LocalToWorld);
        const float Radius = 10;
        // Tests the right and top edges, where the whole dot must fit: with a clip ending at 200,
        // its centre may lie at 190 at most.
        Assert.True(dot.X + Radius <= clip.XMax && dot.Y + Radius <= clip.YMax, $"the dot at {dot} is cut by the list's clip {clip}");
    }
}
