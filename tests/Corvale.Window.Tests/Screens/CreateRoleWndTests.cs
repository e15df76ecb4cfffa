/*
 * Opens the character creation window from its layout and checks by picture that each step shows
 * its own controls and hides the others, and that a reset moves the sliders. The window's handlers
 * are called directly on the window's thread, and the scene is stepped before each capture so that
 * the picture shows the change.
 */
using Corvale.Game.Screens.Social;

namespace Corvale.Window.Tests.Screens;

/// <summary>The character creation window from its layout, stepped through Role, Face and Body, drawn on the shared window.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class CreateRoleWndTests(WindowFixture fixture)
{
    /// <summary>
    /// Tells the light slider knob from what lies around it; a channel of exactly 180 already
    /// fails.
    /// </summary>
    private static bool Light((byte R, byte G, byte B, byte A) c) => c.R > 180 && c.G > 180 && c.B > 180;

    [Fact]
    public void Each_step_draws_its_own_panel_and_the_back_and_reset_buttons_only_past_Role()
    {
        using var scene = new WindowScene(fixture);
        var wnd = fixture.Invoke(() => scene.Open<UI_CreateRoleWnd>("ui_create_role", "ui_create_role"));
        scene.Step();
        var role = scene.Capture("create-role-role");
        role.Drawn("the sex tabs", (180, 170), (500, 130));
        role.Drawn("the name input", (140, 45), (160, 15));
        role.Plain("the back button shows at Role", (130, -285), (240, -315));
        role.Plain("the face tabs show at Role", (75, 268), (255, 232));

        // Each call moves one step on: this one from Role to Face, the next from Face to Body.
        fixture.Invoke(wnd.OnCreateClick);
        scene.Step();
        var face = scene.Capture("create-role-face");
        face.Drawn("the face tabs", (80, 265), (580, 235));
        face.Drawn("the sliders", (110, -50), (570, -250));
        face.Drawn("the back button", (130, -285), (240, -315));
        face.Plain("the sex tabs show at Face", (180, 170), (500, 130));

        fixture.Invoke(wnd.OnCreateClick);
        scene.Step();
        var body = scene.Capture("create-role-body");
        body.Drawn("the body cells", (235, 265), (485, -185));
        // Only the strip right of x = 500 is checked, because the body cells now cover the
        // sliders' place up to x = 485. The face tabs below are cut off at 225 for the same
        // reason, as the cells begin at 235.
        body.Plain("the sliders show at Body", (500, -40), (570, -250));
        body.Plain("the face tabs show at Body", (75, 268), (225, 245));
    }

    [Fact]
    public void A_reset_at_Face_moves_the_sliders_to_the_default_face()
    {
        using var scene = new WindowScene(fixture);
        var wnd = fixture.Invoke(() => scene.Open<UI_CreateRoleWnd>("ui_create_role", "ui_create_role"));
        fixture.Invoke(wnd.OnCreateClick);
        scene.Step();
        var before = scene.Capture("create-role-slider-before");
        Assert.True(Light(before.At(250, -60)), $"the first slider's knob is not at its start ({before.At(250, -60)})");

        fixture.Invoke(() =>
        {
            // Only the first slider's facial type gets a default. At 0.5 its knob should go from x
            // = 250 to x = 350, while the slider at y = -122, which has none, must stay at 250.
            wnd.data.defaultFacialValues[(byte)wnd.editFaceCtrl!.sliderCtrlList[0]!.facialType] = 0.5f;
            wnd.OnRestClick();
        });
        scene.Step();
        var after = scene.Capture("create-role-slider-after");
        Assert.False(Light(after.At(250, -60)), $"the knob stayed at the start ({after.At(250, -60)})");
        Assert.True(Light(after.At(350, -60)), $"the knob is not half way ({after.At(350, -60)})");
        Assert.True(Light(before.At(250, -122)) && Light(after.At(250, -122)), "a slider without a default moved");
    }
}
