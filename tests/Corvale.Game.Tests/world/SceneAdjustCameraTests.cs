/*
 * Checks how SceneAdjustCamera corrects a camera for the screen's shape, by stepping a headless
 * host of a given size and reading the field of view or orthographic size afterwards.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.World;

public sealed class SceneAdjustCameraTests
{
    [Theory]
    [InlineData(800, 600, 1, 75f)] // taller than the design screen: widened by (600/480) / (800/800)
    [InlineData(1280, 720, 1, 60f)] // wider: the start value stays
    [InlineData(800, 600, 0, 6.25f)] // orthographic: the size grows instead
    public void A_camera_on_a_relatively_taller_screen_is_widened_by_the_ratio_of_the_scales(int width, int height, int mode, float expected)
    {
        using var host = new HeadlessHost(width, height);
        var obj = new SceneObject("cam");
        // Kept inactive until the camera values and the mode are set, so the component first runs
        // with all of them in place.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.OrthographicSize = 5;
        obj.AddComponent<SceneAdjustCamera>().m_CameraMode = mode;
        obj.SetActive(true);

        host.Step(3);

        Assert.Equal(expected, mode == 1 ? camera.FieldOfView : camera.OrthographicSize, 3);
        // The lens value that the mode does not use must keep its start value.
        Assert.Equal(mode == 1 ? 5f : 60f, mode == 1 ? camera.OrthographicSize : camera.FieldOfView);
    }

    [Fact]
    public void A_screen_that_widens_again_restores_the_start_field_of_view()
    {
        using var host = new HeadlessHost(800, 600);
        var obj = new SceneObject("cam");
        obj.AddComponent<Camera>().FieldOfView = 40;
        obj.AddComponent<SceneAdjustCamera>();
        host.Step();
        // 600/480 is 1.25 and 800/800 is 1, so 40 becomes 50.
        Assert.Equal(50f, obj.GetComponent<Camera>()!.FieldOfView, 3);

        // 1000/800 is 1.25 as well, so the ratio falls to 1. Getting 40 back shows the start value
        // is scaled, not the current 50.
        host.Loop.ScreenWidth = 1000;
        host.Step();

        Assert.Equal(40f, obj.GetComponent<Camera>()!.FieldOfView, 3);
    }
}
