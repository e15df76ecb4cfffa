using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>The world scene module: the single current scene, entered and left on request, ticked every frame.</summary>
public sealed partial class SceneModule : IModule, ISceneModule
{
    private SceneBase? scene;

    public SceneBase? CurrentScene => scene;

    /// <summary>The current scene's type; None when there is no scene.</summary>
    public SceneType CurrentSceneType => scene?.SceneParam.type ?? SceneType.None;

    public SceneType GetCurrentSceneType => CurrentSceneType;

    private bool subscribed;

    public void Start()
    {
        InitSceneRoot();
        JoyStick.Ev_JsCont += OnJoyStickCtrl;
        if (AppInterface.EventModule is { } events && !subscribed)
        {
            subscribed = true;
            events.Subscribe(CreateRoomSucEventArgs.EventId, (_, _) => OnRoomCreate());
            events.Subscribe(ScenePlayerChangeEventArgs.EventID, OnScenePlayerChange);
            events.Subscribe(SyncPlayerMoveEventArgs.EventID, OnSyncPlayerMove);
            events.Subscribe(SyncRoomRoleEquipedEventArgs.EventId, OnSyncRoomRoleEquiped);
            events.Subscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomRoleFaceInfo);
            events.Subscribe(SyncExecuteActionEventArgs.EventId, OnSyncExecuteAction);
            events.Subscribe(SyncEndActionEventArgs.EventId, OnSyncEndAction);
        }
    }

    public void Update()
    {
        if (scene is null)
        {
            return;
        }

        // The keyboard stands in for the on-screen stick on the desktop, but not while a text field takes what is typed.
        if (scene.IsLoadComplete && EngineLoop.HasCurrent)
        {
            JoyStick.PollKeys(EngineLoop.Current.Input, JoyStick.KeyboardTaken(UiSystem.For(EngineLoop.Current)));
        }

        scene.Update();
    }

    /// <summary>The stick's output, forwarded to the current scene.</summary>
    public void OnJoyStickCtrl(float angle, float runRatio) => scene?.ControlModel(angle, runRatio);

    private void OnScenePlayerChange(object? sender, GameEventArgs e)
    {
        if (e is not ScenePlayerChangeEventArgs change || scene is null)
        {
            return;
        }

        if (!change.IsEnter)
        {
            scene.OnPlayerQuitScene(change.RoleID);
        }
        else if (RoomData?.GetPlayerByID(change.RoleID) is { } member)
        {
            scene.OnPlayerEnterScene(member);
        }
    }

    private void OnSyncPlayerMove(object? sender, GameEventArgs e)
    {
        if (e is SyncPlayerMoveEventArgs move && move.PlayersPos.Count > 0)
        {
            scene?.SyncPlayerPosition(new Dictionary<uint, System.Numerics.Vector3>(move.PlayersPos));
        }
    }

    /// <summary>A placed member's worn items changed: his character re-dresses; others are ignored.</summary>
    public void OnSyncRoomRoleEquiped(object? sender, GameEventArgs e)
    {
        if (e is SyncRoomRoleEquipedEventArgs change)
        {
            scene?.GetPlayer(change.RoleID)?.RefreshEquipedCloth();
        }
    }

    /// <summary>A placed member's face values or face parts changed: his character shows them.</summary>
    public void OnSyncRoomRoleFaceInfo(object? sender, GameEventArgs e)
    {
        if (e is SyncRoomFaceInfoEventArgs change)
        {
            scene?.GetPlayer(change.RoleID)?.RefreshFaceData();
        }
    }

    /// <summary>An action starts: a loaded scene plays it (one still loading replays the room's list when it is done).</summary>
    public void OnSyncExecuteAction(object? sender, GameEventArgs e)
    {
        if (e is SyncExecuteActionEventArgs action && scene is { IsLoadComplete: true } loaded)
        {
            loaded.SyncExecuteAction(action.ActionInfo);
        }
    }

    public void OnSyncEndAction(object? sender, GameEventArgs e)
    {
        if (e is SyncEndActionEventArgs action && scene is { IsLoadComplete: true } loaded)
        {
            loaded.SyncEndAction(action.ActionInfo);
        }
    }

    public void LateUpdate() => scene?.LateUpdate();
}
