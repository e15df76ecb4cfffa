/*
 * Drives the chat line of the HUD by handing server messages straight to the hub's chat manager
 * and then running a frame so that the panel can take them up. The constructor loads the HUD
 * templates before a panel is placed and swaps the static window opener for a recorder, so a click
 * normally leaves a flag in _opened and opens nothing. Push, Chat and Unit are the shared steps:
 * send a line, place the panel, and get the unit that displays the line.
 */
using System.Numerics;
using Corvale.Engine.Ui;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Main;

/// <summary>The HUD chat line from the content's templates: what it shows, what it ignores, its slide button, its touch and its red dot.</summary>
public sealed class HUDChatTests : HudTestScope
{
    private readonly List<UIFlag> _opened = [];

    public HUDChatTests()
    {
        var load = Hub.CHUD.LoadAsset();
        // The load is an enumerator that does its work only as it is advanced, so it is run to its
        // end here.
        while (load.MoveNext())
        {
        }

        HUDChat.OpenWindow = _opened.Add;
    }

    private HUDChat Chat()
    {
        var chat = Place("ui_main_chat").GetComponent<HUDChat>()!;
        Frame();
        return chat;
    }

    /// <summary>
    /// The default role 7 matters to the red dot test, which clears the unread whispers by that
    /// sender's id.
    /// </summary>
    private void Push(EChatChannel channel, string text, string from = "Mira", byte sex = 1, uint role = 7)
    {
        Hub.CChat.OnChatResponse(new GameMsg_S2C_ChatRes
        {
            m_nChannel = (byte)channel,
            m_strText = text,
            m_aSendPlayerInfo = new PlayerBaseInfo { m_nRoleID = role, m_strRoleName = from, m_nSex = sex },
        });
        Frame();
    }

    private static HUDChatUnit Unit(HUDChat chat) => Assert.IsType<HUDChatUnit>(chat.ChatUnit);

    [Fact]
    public void A_new_line_is_empty_until_a_line_comes_and_then_shows_the_newest_public_line()
    {
        Push(EChatChannel.World, "before the panel");
        var chat = Chat();
        var unit = Unit(chat);
        // A line that came before the panel was placed does not switch the unit on.
        Assert.False(unit.SceneObject.ActiveSelf);

        Push(EChatChannel.World, "first");
        Push(EChatChannel.Current, "hello [FF0000]there", "Olek", 0);
        Assert.True(unit.SceneObject.ActiveInHierarchy);
        Assert.Equal("Olek", unit.Sender!.Text);
        // The context label adds the colon and keeps the colour code in its printed text, while
        // the name has a label of its own.
        Assert.Equal(": hello [FF0000]there", unit.Context!.PrintedText);
        Assert.Equal("hud_channelflag2", unit.ChannelFlag!.SpriteName);
        Assert.Equal("hud_chat_sex0", unit.Sex!.SpriteName);
        // The early line was not displayed but is in the list: one before the panel and two after
        // it make three.
        Assert.Equal(3, chat.ChatInfoList!.Count);

        // The text sits after the name.
        var sender = unit.Sender.SceneObject.Transform.LocalPosition;
        Assert.Equal(new Vector3(sender.X + unit.Sender.Width + 2, sender.Y, 0), unit.Context.SceneObject.Transform.LocalPosition);
    }

    [Fact]
    public void System_and_announcement_lines_leave_the_line_as_it_was()
    {
        var chat = Chat();
        Push(EChatChannel.World, "kept");
        // This announcement names the World channel, which a player's line may use, so the channel
        // alone cannot be what keeps it out.
        Hub.CChat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.World, m_strText = "Server news" });
        Push(EChatChannel.System, "a system line");
        Hub.CChat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.Admin, m_strText = "Marquee" });
        Frame();

        Assert.Equal(": kept", Unit(chat).Context!.Text);
        Assert.Equal(["kept"], chat.ChatInfoList!.Select(i => i.Content));
    }

    [Fact]
    public void The_slide_button_moves_the_panel_away_and_back_but_opens_the_chat_window_while_a_whisper_is_unread()
    {
        var chat = Chat();
        UiEventListener.Get(chat.BtnHide!).OnClick();
        // Half a second of frames lets the slide finish, so the positions below are end positions.
        Seconds(0.5f);
        Assert.True(chat.IsSelfHiding);
        Assert.Equal(HUDChat.HiddenOffset, chat.NeedMove!.Transform.LocalPosition);
        Assert.Equal(180f, chat.BtnHide!.Transform.LocalEulerAngles.Z, 1);

        UiEventListener.Get(chat.BtnHide).OnClick();
        Seconds(0.5f);
        Assert.False(chat.IsSelfHiding);
        Assert.Equal(Vector3.Zero, chat.NeedMove.Transform.LocalPosition);
        Assert.Empty(_opened);

        // The panel is back in place now, so a third click would hide it again if the unread
        // whisper did not take precedence.
        Push(EChatChannel.Private, "psst");
        UiEventListener.Get(chat.BtnHide).OnClick();
        Seconds(0.5f);
        Assert.False(chat.IsSelfHiding);
        Assert.Equal([UIFlag.ui_chat_channel], _opened);
    }

    [Fact]
    public void A_touch_opens_the_chat_window_and_the_music_button_the_music_player()
    {
        var chat = Chat();
        UiEventListener.Get(chat.ChatRoot!).OnClick();
        UiEventListener.Get(chat.BtnBGM!).OnClick();
        Assert.Equal([UIFlag.ui_chat_channel, UIFlag.ui_music_player], _opened);

        // Puts the real opener back for the second half. The window manager then needs a bundle
        // for each window, so both are written before the clicks.
        HUDChat.OpenWindow = HUDChat.ShowWindow;
        WriteUiBundle("ui_chat_channel", ("ui_chat_channel", ContentLayout("ui_chat_channel", "ui_chat_channel")));
        WriteUiBundle("ui_music_player", ("ui_music_player", ContentLayout("ui_music_player", "ui_music_player")));
        UiEventListener.Get(chat.ChatRoot!).OnClick();
        UiEventListener.Get(chat.BtnBGM!).OnClick();
        Frame();
        Frame();
        // Sorted by flag value, so the check does not depend on which window came up first.
        Assert.Equal([UIFlag.ui_chat_channel, UIFlag.ui_music_player], UIManager.Instance.CurShowUIIDs.Order());
    }

    [Fact]
    public void The_red_dot_follows_the_unread_whispers_and_a_big_horn_line_shows_the_horn_panel()
    {
        var chat = Chat();
        var dot = Assert.Single(chat.GetLittleRedPoint()!)!;
        // The condition is evaluated at each call, so the same dot object can be asked again after
        // the whispers change.
        Assert.False(dot.m_condition());
        Push(EChatChannel.Private, "psst");
        Assert.True(dot.m_condition());
        Hub.CChat.CleanUnreadMap(7);
        Assert.False(dot.m_condition());

        Assert.False(chat.HornPanel!.ActiveSelf);
        // Built by hand because Push sets no chat flag, and the horn panel is tested with BigHorn
        // on the Global channel.
        Hub.CChat.OnChatResponse(new GameMsg_S2C_ChatRes { m_nChannel = (byte)EChatChannel.Global, m_nChatFlag = (byte)EChatFlag.BigHorn, m_strText = "BIG NEWS" });
        Frame();
        Frame();
        Assert.True(chat.HornPanel.ActiveSelf);
    }
}
