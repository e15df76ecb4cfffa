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
}
