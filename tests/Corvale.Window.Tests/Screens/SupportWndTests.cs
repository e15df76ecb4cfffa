/*
 * Shows the support window in a scene on the shared window, steps one frame, then judges the
 * captured picture alone, by rectangles and points in UI space with the origin at the centre and y
 * up.
 */
using Corvale.Game.Screens.Social;

namespace Corvale.Window.Tests.Screens;

/// <summary>The support window from its layout, with the build's contacts, drawn on the shared window.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class SupportWndTests(WindowFixture fixture)
{
    [Fact]
    public void The_support_window_shows_both_contacts_with_their_buttons()
    {
        using var scene = new WindowScene(fixture);
        scene.Open<UI_SupportWnd>("common", "ui_support");
        scene.Step();

        var picture = scene.Capture("support");
        picture.Drawn("the title", (-200, 175), (200, 140));
        picture.Drawn("the messaging contact", (-300, 30), (-100, 15));
        picture.Drawn("the e-mail contact", (-300, -100), (-100, -115));
        picture.Plain("a contact runs past its card", (-355, 60), (-340, -120));
        // The channels are bytes: a green of 150 over a red of 100 passes, while a neutral grey
        // fails.
        var open = picture.At(90, 40);
        Assert.True(open.G > open.R + 40, $"the open button is not drawn ({open})");
    }
}
