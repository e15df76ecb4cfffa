using System.Collections;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>
/// A dance room's wait scene: its stage with the room's dancers standing on it. Once loaded it tells the server the
/// local player is ready (the room manager sends nothing when the record shows Ready already). Its camera circles the
/// middle of the dancers' row, not the local dancer, so that each dancer stands under his seat card whichever seat is
/// his, and a little above the dancers' heads, so that their name plates stand below the cards' portraits.
/// </summary>
public sealed class SceneWaitScene(SceneParam param, SceneModule module) : SceneBase(param, module)
{
    /// <summary>Where the ready request goes; the room manager's by default.</summary>
    public static Action? SendReady { get; set; }

    static SceneWaitScene() => ResettableState.Register(static () => SendReady = null);

    /// <summary>How far above the local dancer's top anchor the camera's centre of view stands, in metres.</summary>
    public const float ViewLift = 0.45f;

    private SceneObject? view;

    protected override Transform? CameraPivot()
    {
        if (base.CameraPivot() is not { } top)
        {
            return null;
        }

        view ??= new SceneObject("WaitRoomView");
        if (StageRoot is { } stage && view.Transform.Parent != stage.Transform)
        {
            view.Transform.SetParent(stage.Transform, true);
        }

        view.Transform.Position = new Vector3(0, top.Position.Y + ViewLift, 0);
        return view.Transform;
    }

    // The wait room's window, then the scene action window, by their window flags.
    protected override void LoadOther()
    {
        // Only where the UI runs (a scene shown by a test or a bench has no windows).
        if (AppInterface.UIModule is null)
        {
            isLoadOtherComplete = true;
            return;
        }

        AppRoutineHost.Host.StartRoutine(OpenWindows());
    }

    private IEnumerator OpenWindows()
    {
        // The wait room's function menu is a HUD template: loaded here when the capital has not loaded them.
        if (AppInterface.ClientHub is { } hub && !hub.CHUD.Prefabs.ContainsKey("ui_menu_wait"))
        {
            var templates = hub.CHUD.LoadAsset();
            while (templates.MoveNext())
            {
                yield return null;
            }
        }

        var wait = UIManager.ShowUIAsync(UIFlag.ui_room_wait, null, UIFlag.none);
        while (wait.MoveNext())
        {
            yield return null;
        }

        if (!IsDestroyed)
        {
            UIManager.ShowUISync(UIFlag.ui_scene_common, null);
            UIManager.ShowUISync(UIFlag.ui_joystick, null);
        }

        isLoadOtherComplete = true;
    }

    protected override void LoadComplete()
    {
        base.LoadComplete();
        if (IsDestroyed)
        {
            return;
        }

        if (SendReady is { } ready)
        {
            ready();
        }
        else
        {
            AppInterface.ClientHub?.CRoom.SendMsgChangeRoomRoleState(ERoomRoleState.ERoomRoleState_Ready);
        }
    }
}
