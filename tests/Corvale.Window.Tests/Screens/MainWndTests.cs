/*
 * Opens the capital's main window on a prepared hub and checks it in three ways: by its widgets
 * and captured picture, by events fired after the role's data changed, and by real pointer clicks.
 * Open is the shared start of the tests. The picture checks and clicks use UI units from the
 * screen's centre with y up, and Click converts them to window pixels.
 */
using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The main window of the capital over an empty scene: the player card, the two function menus from the sample
/// HUD table, and the city; its entries clicked through the display's pointer.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class MainWndTests(WindowFixture fixture)
{
    // Where the layouts put the parts: the card from the top-left corner, the column under (590, 330), the row from (90, -300).
    private static (int X, int Y) TopRightButton(int i) => (590, 260 - (i * 100));

    /// <summary>
    /// Entries stand 100 apart from left to right, so entry 2 is at (290, -300).
    /// </summary>
    private static (int X, int Y) BottomRightButton(int i) => (90 + (i * 100), -300);

    /// <summary>
    /// Level 4 is the lowest at which the survey entry shows, so the menu counts in the tests
    /// depend on it. The steps let the window draw its panels before a test looks at them.
    /// </summary>
    private static UI_MainWnd Open(WindowScene scene, out ClientSystemManager hub)
    {
        hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        var wnd = scene.Open<UI_MainWnd>("ui_main", "ui_main");
        scene.Step(times: 3);
        return wnd;
    }

    [Fact]
    public void The_main_window_shows_the_card_both_menus_and_the_city()
    {
        using var scene = new WindowScene(fixture);
        var wnd = Open(scene, out _);

        // The sample table: five top-right entries (the survey shows from level 4), six bottom-right ones.
        Assert.Equal(5, wnd.TopRightPanel!.UnitPrefs.Count);
        Assert.Equal(6, wnd.BottomRightPanel!.UnitPrefs.Count);
        Assert.Equal("Mira", wnd.PlayerInfoPanel!.Name!.Text);
        Assert.Equal("Lv.4", wnd.PlayerInfoPanel.Level!.Text);
        Assert.Equal("City0", wnd.CityLabel!.Text);

        var picture = scene.Capture("main_wnd");
        picture.Drawn("the player card's name", (-520, 330), (-420, 300));
        picture.Drawn("the top-right column", (560, 290), (620, -160));
        picture.Drawn("the bottom-right row", (50, -270), (630, -330));
        picture.Drawn("the city label", (-60, 340), (60, 320));
        picture.Plain("something is drawn where the capital would be", (-300, 150), (300, -150));
        // Samples (130, -260), 40 right of and 40 above the first entry's position, and expects
        // more blue than green there. A colour test tells the button itself from anything else
        // drawn in the row.
        var button = picture.At(BottomRightButton(0).X + 40, BottomRightButton(0).Y + 40);
        Assert.True(button.B > button.G, $"a bottom-right button is not drawn ({button})");
    }

    [Fact]
    public void The_card_follows_the_head_picture_and_level_of_the_role_and_lets_go_of_its_pictures()
    {
        using var scene = new WindowScene(fixture);
        var wnd = Open(scene, out var hub);
        var card = wnd.PlayerInfoPanel!;
        // The first frame picture is kept so that it can be compared with the one held after the
        // frame event.
        var (frame, head) = (card.HeadFrameAsset, card.HeadIconAsset);
        Assert.NotNull(frame);
        Assert.NotNull(head);

        // Changing the role's fields does not update the card by itself; the events fired below
        // do. Icon 0 stands for no head picture, so the card must drop the one it holds.
        hub.CPlayer.RoleInfo!.HeadIcon = 0;
        hub.CPlayer.RoleInfo.RoleLevel = 9;
        scene.Events.FireNow(null, ChangeHeadPhotoResEventArgs.Create());
        scene.Events.FireNow(null, RefreshLevelEventArgs.Create());
        Assert.Null(card.HeadIconAsset);
        Assert.Equal("Lv.9", card.Level!.Text);

        hub.CPlayer.RoleInfo.HeadIcon = 2;
        scene.Events.FireNow(null, ChangeHeadPhotoResEventArgs.Create());
        scene.Events.FireNow(null, ChangeHeadFrameResEventArgs.Create());
        Assert.NotNull(card.HeadIconAsset);
        // Compares by reference: the event must leave the card with another frame asset, not the
        // one it started with.
        Assert.NotSame(frame, card.HeadFrameAsset);

        Engine.Objects.SceneObject.Destroy(wnd.SceneObject);
        // The destruction is carried through by the next step, so the card is checked for released
        // pictures only after it.
        scene.Step();
        Assert.Null(card.HeadIconAsset);
        Assert.Null(card.HeadFrameAsset);
    }

    [Fact]
    public void A_click_on_the_room_entry_opens_the_lobby_and_one_on_the_camp_entry_the_camp()
    {
        // The store's entry opens the mall: the creation road goes there through it.
        using var scene = new WindowScene(fixture);
        // Both bundles must be in the built-in folder before the clicks, because the window
        // manager loads the lobby and the camp from there.
        HudScreens.InstallPackage("ui_traincamp");
        HudScreens.InstallPackage("ui_choose_room");
        var wnd = Open(scene, out _);
        // The units' object names are their function keys, so an entry's place in this list gives
        // its place in the row. A missing key would give index -1 and a click at (-10, -300), left
        // of the first entry.
        var units = wnd.BottomRightPanel!.UnitPrefs.Select(u => u.SceneObject.Name).ToList();
        var camp = BottomRightButton(units.IndexOf(ClientHUD.TrainCamp));
        var room = BottomRightButton(units.IndexOf(ClientHUD.Room));
        var window = scene.GoLive();
        using var log = new LogRecorder();


        Click(scene, window, room.X, room.Y);
        scene.Pump(6);
        Assert.Contains(UIFlag.ui_choose_room, UIManager.Instance.CurShowUIIDs);
        Assert.IsType<UI_ChooseRoomWnd>(UIManager.GetUIWnd(UIFlag.ui_choose_room));
        // The lobby is hidden again so that the second click meets the main window's row and not
        // the lobby.
        UIManager.HideUIWnd(UIFlag.ui_choose_room);
        scene.Pump(2);

        Click(scene, window, camp.X, camp.Y);
        scene.Pump(6);
        Assert.Contains(UIFlag.ui_traincamp, UIManager.Instance.CurShowUIIDs);
        var opened = Assert.IsType<UI_TrainCampWnd>(UIManager.GetUIWnd(UIFlag.ui_traincamp));
        // Being listed as shown is not enough: the camp must also have finished its preparation
        // and have its theme view active before the picture is taken.
        Assert.True(opened.ReadyShow);
        Assert.True(opened.themeView!.SceneObject.ActiveInHierarchy);
        scene.Capture("main_wnd_camp").Drawn("the camp's themes", (-200, 150), (-40, -150));
    }

    /// <summary>
    /// Moves the pointer and presses the left button through xdotool, so the click takes the same
    /// way in as a user's. The scene is pumped after each step so that move, press and release are
    /// handled one after another and not in a single frame.
    /// </summary>
    private static void Click(WindowScene scene, string window, int ux, int uy)
    {
        var (x, y) = WindowPicture.Screen(ux, uy);
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        scene.Pump();
        Xdotool("mousedown", "1");
        scene.Pump();
        Xdotool("mouseup", "1");
        scene.Pump();
    }
}
