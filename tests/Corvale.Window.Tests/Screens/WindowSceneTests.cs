/*
 * Checks that a WindowScene with nothing added draws one flat picture, and that disposing it
 * leaves the static render device, the static text measure and the shared window's size as they
 * were before.
 */
using Corvale.Engine.Render;

namespace Corvale.Window.Tests.Screens;

[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class WindowSceneTests(WindowFixture fixture)
{
    [Fact]
    public void An_empty_scene_is_plain_and_the_window_is_given_back_as_it_was()
    {
        var (device, metrics) = (RenderDevice.Current, TextMeasure.Current);
        using (var scene = new WindowScene(fixture))
        {
            scene.Step();
            var picture = scene.Capture("empty");
            picture.Plain("an empty scene draws something", (-639, 359), (639, -359));
            // Shows that Drawn can fail: on a picture just proved plain it has to throw, and its
            // message has to name the missing thing.
            var missing = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => picture.Drawn("the title", (-200, 175), (200, 140)));
            Assert.Contains("the title is missing", missing.Message);
        }

        Assert.Same(device, RenderDevice.Current);
        Assert.Same(metrics, TextMeasure.Current);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), fixture.Invoke(() => (fixture.Window.Width, fixture.Window.Height)));
    }
}
