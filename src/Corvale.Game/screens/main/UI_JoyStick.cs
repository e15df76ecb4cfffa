using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The walking scenes' joystick window: the on-screen stick (its <see cref="JoyStick"/> turns the finger's offset into
/// the stick event the scene walks by) and, behind every other window, the camera panel, whose drags, presses and
/// taps go to the current scene's orbit camera. Before a scene has its camera the panel's input is dropped. In a
/// room's wait scene the stick stands at <see cref="waitRoomSpot"/>, clear of that room's chat bar and buttons.
/// </summary>
[UIWindow(UIFlag.ui_joystick)]
public sealed partial class UI_JoyStick : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? joystickObj { get; private set; }
    [Link] public SceneObject? cameraCtrlObj { get; private set; }

    /// <summary>Where the stick stands in a wait scene; elsewhere it keeps the place the layout gives it.</summary>
    [Link] public SceneObject? waitRoomSpot { get; private set; }

    private Vector3? stickHome;

    /// <summary>The camera the panel drives: the current scene's by default.</summary>
    public Func<SceneCameraController?> CameraCtrl { get; set; } = static () => AppInterface.SceneModule?.CurrentScene?.CameraCtrl;

    public static void Create() => UIManager.ShowUISync(UIFlag.ui_joystick, null);

    protected override void InitWndOnAwake()
    {
        if (cameraCtrlObj is not { } panel)
        {
            return;
        }

        var listener = UiEventListener.Get(panel);
        listener.DragHandler = (_, delta) => OnDragCamera(delta);
        listener.ClickHandler = _ => OnClickCamera();
        listener.PressHandler = (_, pressed) => OnPressCamera(pressed);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (joystickObj is not { } stick)
        {
            return;
        }

        stickHome ??= stick.Transform.LocalPosition;
        var inWaitRoom = AppInterface.SceneModule?.CurrentScene?.SceneParam.type == SceneType.Wait;
        stick.Transform.LocalPosition = inWaitRoom && waitRoomSpot is { } spot ? spot.Transform.LocalPosition : stickHome.Value;
    }

    protected override void Update()
    {
        // While the window is up the panel has the pointer: a press on any window above the scene stays there.
        if (CameraCtrl() is { } camera)
        {
            camera.ReadsPointer = false;
        }
    }

    public void OnDragCamera(Vector2 delta) => CameraCtrl()?.OnDrag(delta);

    public void OnClickCamera() => CameraCtrl()?.OnClick();

    public void OnPressCamera(bool pressed)
    {
        if (CameraCtrl() is not { } camera || !EngineLoop.HasCurrent)
        {
            return;
        }

        var input = EngineLoop.Current.Input;
        var id = UiSystem.Current.CurrentTouchId;
        var at = input.MousePosition;
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == id)
            {
                at = input.GetTouch(i).Position;
            }
        }

        camera.OnPress(pressed, id, at, input.TouchCount);
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_joystick;
}
