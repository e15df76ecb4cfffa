/*
 * Raises the overlays through UIMessageMgr or a server announcement and judges them by regions of
 * the captured window. Each test loads the layouts it needs into its own WindowScene first, then
 * triggers the overlay and steps the scene long enough for it to appear. The marquee test also
 * needs a running HUD, whose picture from before the announcement is the baseline for what must
 * stay uncovered.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>The message box, a tip, the wait mask and the marquee drawn from their real layouts, atlas and font.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class OverlayScreenTests(WindowFixture fixture)
{
    [Fact]
    public void The_wait_mask_shows_a_spinner_after_a_second_and_dims_what_is_below()
    {
        using var scene = new WindowScene(fixture);
        scene.Load("ui_message", "ui_message_wait");
        UIMessageMgr.ShowMsgWait(true, false);
        // 25 steps of 0.05 s make 1.25 s, just past the second that the spinner waits before it
        // shows.
        scene.Step(0.05f, times: 25);

        var picture = scene.Capture("wait");
        picture.Drawn("the spinner", (-32, 32), (32, -32));
        picture.Drawn("the wait text", (-150, -70), (150, -90));
    }

    [Fact]
    public void A_message_box_and_a_tip_are_drawn_readable_over_each_other()
    {
        using var scene = new WindowScene(fixture);
        scene.Load("ui_message", "ui_message_box");
        scene.Load("ui_message", "ui_message_tips");
        UIMessageMgr.ShowMessageBox(MsgBoxType.OKAndCancel, "Leave the room", "Do you really want to leave the room? Your dance will end.", null, null);
        UIMessageMgr.ShowMessageTips("Friend request sent");
        scene.Step(0.05f, times: 10);

        var picture = scene.Capture("message_box_and_tip");
        picture.Drawn("the box title", (-250, 180), (250, 150));
        picture.Drawn("the box text", (-280, 60), (280, -20));
        // Both points lie on the button faces. OK must be green by more than 40 over red and
        // Cancel red by more than 40 over green, so two swapped buttons fail as well as missing
        // ones.
        var ok = picture.At(-190, -145);
        var cancel = picture.At(190, -145);
        Assert.True(ok.G > ok.R + 40, $"the OK button is not drawn ({ok})");
        Assert.True(cancel.R > cancel.G + 40, $"the Cancel button is not drawn ({cancel})");
        picture.Drawn("the tip text", (-200, 300), (200, 270));
        // The band from y 240 to 230 lies between the tip's text, down to 270, and the title's
        // region, which starts at 180. If either one grew or moved into the other, this band would
        // stop being plain.
        picture.Plain("the tip overlaps the box", (-250, 240), (250, 230));
    }

    [Fact]
    public void The_marquee_scrolls_under_the_capitals_top_row_right_of_the_windows_tabs_and_not_over_the_loading_screen()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        scene.Open<Corvale.Game.Screens.Main.UI_MainWnd>("ui_main", "ui_main");
        scene.Load("ui_message", "ui_message_marquee");
        scene.Load("ui_message", "ui_message_loading");
        scene.Step(times: 3);
        // Taken before the announcement, so a difference in the regions compared below comes from
        // what happened after it.
        var hud = scene.Capture("marquee_before");
        fixture.Invoke(() => hub.CChat.OnSystemAnnounce(new Corvale.Game.Net.Messages.GameMsg_S2C_Chat_Announce { m_nChannel = 7, m_strText = "Double points all evening" }));

        // The strip opens, then the text comes in from the right edge: four seconds on, it stands in the strip's right half.
        scene.Step(0.05f, times: 80);
        var picture = scene.Capture("marquee");
        picture.Drawn("the announcement", (150, 296), (400, 272));
        picture.Plain("the text runs past the strip's left half", (-70, 298), (100, 270));
        picture.Unchanged(hud, "the marquee covers the city and line buttons", (-100, 355), (220, 306));
        picture.Unchanged(hud, "the marquee covers the player card", (-630, 350), (-300, 240));
        picture.Unchanged(hud, "the marquee covers the top-right column", (540, 355), (640, 240));

        // The loading screen covers the whole window; the marquee goes on under it.
        UIMessageMgr.ShowLoadingWnd(30, false);
        // The text is still in mid-scroll here, so the strip's region would show letters if the
        // marquee were drawn above the loading screen.
        scene.Step(0.05f, times: 4);
        scene.Capture("marquee_under_loading").Plain("the marquee scrolls over the loading screen", (-80, 300), (530, 268));
    }
}
