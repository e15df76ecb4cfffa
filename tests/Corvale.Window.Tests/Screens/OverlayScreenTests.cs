using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>The message box, a tip and the wait mask drawn from their real layouts, atlas and font.</summary>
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
        var ok = picture.At(-190, -145);
        var cancel = picture.At(190, -145);
        Assert.True(ok.G > ok.R + 40, $"the OK button is not drawn ({ok})");
        Assert.True(cancel.R > cancel.G + 40, $"the Cancel button is not drawn ({cancel})");
        picture.Drawn("the tip text", (-200, 300), (200, 270));
        picture.Plain("the tip overlaps the box", (-250, 240), (250, 230));
    }

    [Fact]
    public void The_marquee_scrolls_an_announcement_across_its_strip_from_the_right()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        scene.Load("ui_message", "ui_message_marquee");
        scene.Step();
        fixture.Invoke(() => hub.CChat.OnSystemAnnounce(new Corvale.Game.Net.Messages.GameMsg_S2C_Chat_Announce { m_nChannel = 7, m_strText = "Double points all evening" }));

        // The strip opens, then the text comes in from the right edge: four seconds on, it stands in the strip's right half.
        scene.Step(0.05f, times: 80);
        var picture = scene.Capture("marquee");
        picture.Drawn("the announcement", (0, 340), (400, 320));
        picture.Plain("the text runs past the strip's left half", (-400, 345), (-50, 315));
        picture.Plain("the strip shows below its height", (-400, 300), (400, 280));
    }
}
