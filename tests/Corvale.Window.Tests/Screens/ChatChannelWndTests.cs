/*
 * Feeds three chat lines to the client's chat handler, opens the chat window on them and checks
 * both its cells and its picture. The lines arrive before the window is shown, so the window has
 * to build its cells from what the chat has already stored. Hub calls run on the window's thread
 * through fixture.Invoke, and the scene is stepped before anything is read.
 */
using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The chat window drawn from its layout: the tab bar on the left, another player's line in a bubble beside his
/// head on the left, the player's own line on the right, a system line across, a sticker over its blank, and the
/// input bar at the bottom.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class ChatChannelWndTests(WindowFixture fixture)
{
    /// <summary>
    /// The flag also picks the channel: an unflagged line goes to Current, and one with another
    /// flag, such as Horn, goes to Global.
    /// </summary>
    private static GameMsg_S2C_ChatRes Line(PlayerBaseInfo from, string text, EChatFlag flag = EChatFlag.None) => new()
    {
        m_nChannel = (byte)(flag == EChatFlag.None ? EChatChannel.Current : EChatChannel.Global),
        m_nChatFlag = (byte)flag,
        m_strText = text,
        m_aSendPlayerInfo = from,
    };

    [Fact]
    public void The_window_shows_others_lines_on_the_left_own_lines_on_the_right_and_the_input_bar_below()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        HudScreens.InstallPackage("ui_chat_channel");
        // The sticker table has to be in place before the first line is handled, because that line
        // holds the sticker code #12#.
        Config_t_sticker.Instance = Config_t_sticker.FromJson(File.ReadAllText(WindowScene.ContentPath("tables", "t_sticker.json")));
        var olek = new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = "Olek", m_nSex = 0, m_nHeadPhoto = 1 };
        fixture.Invoke(() =>
        {
            hub.CChat.OnChatResponse(Line(olek, "see you at [FF0000]the fountain[-] #12#"));
            hub.CChat.OnChatResponse(Line(hub.CPlayer.GetSelfPlayerBaseInfo(), "on my way"));
            hub.CChat.OnChatResponse(Line(olek, "everybody dance now", EChatFlag.Horn));
            UIManager.ShowUISync(UIFlag.ui_chat_channel, EChatShowTag.World);
        });
        scene.Step(times: 6);
        var wnd = Assert.IsType<UI_ChatChannelWnd>(UIManager.GetUIWnd(UIFlag.ui_chat_channel));
        var cells = wnd.CommonDFSSV!.itemList.Cast<ChatChannelUnitCtrl>().ToList();
        Assert.Equal(3, cells.Count);
        // The sticker code is replaced by two full-width spaces, the blank the sticker is drawn
        // over, while the colour tags stay in the text.
        Assert.Equal("see you at [FF0000]the fountain[-] \u3000\u3000", cells[0].OtherUnit!.Content!.PrintedText);

        var panel = wnd.CommonDFSSV.currUIPanel!;
        var info = $"clip {panel.WorldClipRect} sv {wnd.CommonDFSSV.sv!.Transform.LocalPosition} active {wnd.CommonDFSSV.SceneObject.ActiveInHierarchy}\n" + string.Join("\n", cells.Select(c => $"{c.Transform.Position} {c.widget!.WorldRect} {c.SceneObject.ActiveInHierarchy} {c.OtherUnit!.SceneObject.ActiveSelf} {c.MyUnit!.SceneObject.ActiveSelf} {c.height}"));
        var picture = scene.Capture("chat_window");

        // Regions are given by two opposite corners, with the origin in the middle of the window
        // and Y growing upwards, so the tab bar is at positive Y and the input bar at negative Y.
        picture.Drawn("the tab bar", (-500, 320), (-460, 260));
        picture.Drawn("the other player's bubble", (-220, 265), (0, 240));
        picture.Drawn("the own line's bubble", (400, 175), (480, 160));
        picture.Drawn("the input bar", (-200, -280), (300, -300));
        picture.Drawn("the send button", (470, -280), (510, -300));
        // Three lines do not reach this far down, so anything drawn here would be a stray or
        // misplaced cell.
        picture.Plain("the list shows more than its lines", (-300, -150), (500, -200));
    }
}
