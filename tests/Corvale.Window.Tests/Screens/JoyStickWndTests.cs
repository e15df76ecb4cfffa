using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The joystick window drawn over an empty scene: the stick in the lower left, its knob following a drag and the
/// stick's event with it, and a drag on the rest of the screen turning the orbit camera it drives.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class JoyStickWndTests(WindowFixture fixture)
{
    // Where the layout puts the stick's centre, in UI units from the screen's centre (y up).
    private const int StickX = -500, StickY = -200;

    private static Vector2 ScreenPoint(int ux, int uy) => new(WindowScene.Width / 2f + ux, WindowScene.Height / 2f - uy);

    private static void Drag(WindowScene scene, Vector2 from, Vector2 to, int steps = 4)
    {
        var input = scene.Loop.Input;
        input.MoveMouse(from);
        input.PressMouse(0);
        scene.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            scene.Step();
        }
    }

    private static void Release(WindowScene scene)
    {
        scene.Loop.Input.ReleaseMouse(0);
        scene.Step();
    }

    [Fact]
    public void The_stick_shows_in_the_lower_left_its_knob_follows_a_drag_and_the_camera_panel_turns_the_camera()
    {
        using var scene = new WindowScene(fixture);
        var events = new List<(float Angle, float Strength)>();
        JoyStick.Ev_JsCont += (a, s) => events.Add((a, s));
        var camera = new SceneCameraController(new SceneObject("SceneCamera").AddComponent<Camera>(), () => null, _ => { });
        var wnd = scene.Open<UI_JoyStick>("ui_joystick", "ui_joystick");
        wnd.CameraCtrl = () => camera;
        scene.Step(times: 3);
        Assert.False(camera.ReadsPointer); // the window has the pointer

        var idle = scene.Capture("joystick");
        idle.Drawn("the stick", (StickX - 90, StickY + 10), (StickX + 90, StickY - 10));
        idle.Plain("something is drawn over the middle of the scene", (-300, 200), (300, -100));

        // 50 px right of the centre: right, at half strength, the knob under the finger.
        Drag(scene, ScreenPoint(StickX, StickY), ScreenPoint(StickX + 50, StickY));
        Assert.Equal(90f, events[^1].Angle, 1);
        Assert.Equal(0.5f, events[^1].Strength, 2);
        var knob = wnd.joystickObj!.Transform.Find("Spr_Pre")!;
        Assert.Equal(50f, knob.LocalPosition.X, 0);
        var held = scene.Capture("joystick_held");
        // Where the knob now stands the picture changed, and at the centre it left too.
        Assert.NotEqual(idle.At(StickX + 50, StickY), held.At(StickX + 50, StickY));
        Assert.NotEqual(idle.At(StickX, StickY), held.At(StickX, StickY));

        Release(scene);
        Assert.Equal((0f, -1f), events[^1]);
        Assert.Equal(Vector3.Zero, knob.LocalPosition);
        Assert.Equal(180f, camera.Yaw);

        // A drag of 100 px to the right over the scene turns the camera 30° and leaves the stick alone.
        var before = events.Count;
        Drag(scene, ScreenPoint(0, 100), ScreenPoint(100, 100));
        Release(scene);
        Assert.Equal(210f, camera.Yaw, 1);
        Assert.Equal(10f, camera.Pitch, 1);
        Assert.Equal(before, events.Count);
        Assert.Equal([false, false], camera.touchPressList);
    }

    private sealed class OneScene(SceneBase scene) : ISceneModule
    {
        public SceneBase? CurrentScene => scene;
    }

    [Fact]
    public void In_a_wait_scene_the_stick_stands_clear_of_the_rooms_chat_bar_buttons_and_seats_and_back_in_its_place_in_the_capital()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        var scenes = new SceneModule();
        AppInterface.SceneModule = new OneScene(new SceneWaitScene(new SceneParam(SceneType.Wait, "WaitRoom_01", null), scenes));
        var room = scene.Open<Corvale.Game.Screens.RoomDance.UI_RoomWait>("ui_room_wait", "ui_room_wait");
        var wnd = scene.Open<UI_JoyStick>("ui_joystick", "ui_joystick");
        scene.Step(times: 3);

        var stick = wnd.joystickObj!.GetComponent<UiSprite>()!;
        var taken = room.SceneObject.GetComponentsInChildren<UiWidget>()
            .Where(w => w.SceneObject.ActiveInHierarchy && w.Width * w.Height < 400 * 400)
            .Select(w => (w.SceneObject.Name, Rect: w.WorldRect))
            .ToList();
        Assert.Contains(taken, w => w.Name == "ChatRoot");
        Assert.All(taken, w => Assert.False(w.Rect.Overlaps(stick.WorldRect), $"the stick ({stick.WorldRect}) is drawn over or under {w.Name} ({w.Rect})"));
        var inRoom = scene.Capture("joystick_wait_room");
        var at = WindowSpot(stick);
        inRoom.Drawn("the stick's ring", (at.X - 95, at.Y + 5), (at.X - 60, at.Y - 5));

        // Back in the capital the stick stands where the layout puts it.
        AppInterface.SceneModule = new OneScene(new SceneCapital(new SceneParam(SceneType.Main, "Atlas_01", null), scenes));
        fixture.Invoke(() => wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null)));
        scene.Step();
        Assert.Equal((StickX, StickY), WindowSpot(stick));
    }

    private static (int X, int Y) WindowSpot(UiWidget widget) =>
        ((int)MathF.Round(widget.Transform.LocalPosition.X), (int)MathF.Round(widget.Transform.LocalPosition.Y));
}
