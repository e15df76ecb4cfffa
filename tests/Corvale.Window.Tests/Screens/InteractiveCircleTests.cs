using Corvale.Game.Client;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Social;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The interaction circle on another player of the capital: one button per kept entry, clockwise from the top,
/// the slots past the last entry left empty, and a button's click running its entry's action.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class InteractiveCircleTests(WindowFixture fixture)
{
    // The layout puts the circle's centre 40 below the middle of the screen; the slots sit 162 from it, 40 degrees apart.
    private static (int X, int Y) Slot(int i)
    {
        var a = -40.0 * i * Math.PI / 180;
        return ((int)Math.Round(-162 * Math.Sin(a)), (int)Math.Round((162 * Math.Cos(a)) - 40));
    }

    private static RoomPlayerInfo Member(uint role, short pos, string name, bool host) =>
        new() { m_nRoleID = role, m_nRoomPos = pos, m_strRoleName = name, m_bHost = host, m_nRoleType = 1, m_nLevel = 12 };

    [Fact]
    public void The_circle_on_another_player_fills_its_first_slots_and_a_click_runs_the_entry()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        var kit = new RoomWindowKit(scene);
        fixture.Invoke(() => hub.CRoom.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo { m_nType = 1, m_nID = 3, m_listPlayers = [Member(42, 0, "Mira", true), Member(7, 1, "Tom", false)] },
        }));
        var wnd = scene.Open<UI_InteractiveWnd>("ui_interactive", "ui_interactive", 7u);
        scene.Step(times: 3);

        // Outside a wait room neither the kick nor the host hand-over is offered: five entries of the seven.
        Assert.Equal(
            [ClientHUD.ActionCard, ClientHUD.MakeFriend, ClientHUD.PersonalInfo, ClientHUD.PrivateChat, ClientHUD.Gift],
            wnd.Shown.Select(e => e!.FuncKey));
        Assert.Equal(5, wnd.menu!.MenuList.Count);
        var picture = scene.Capture("interactive_circle");
        for (var i = 0; i < 9; i++)
        {
            var (x, y) = Slot(i);
            if (i < 5)
            {
                picture.Drawn($"the button of slot {i}", (x - 30, y + 30), (x + 30, y - 30));
            }
            else
            {
                picture.Plain($"something is drawn in the empty slot {i}", (x - 25, y + 25), (x + 25, y - 25));
            }
        }

        kit.GoLive();
        var gift = Slot(4);
        kit.Click(gift.X, gift.Y + 12);
        scene.Step();
        Assert.Single(kit.Tips);
    }
}
