using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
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

    /// <summary>The room record whose scene was last entered through the room.</summary>
    public ClientRoomData? roomData { get; private set; }

    public void Start()
    {
        InitSceneRoot();
        JoyStick.Ev_JsCont += OnJoyStickCtrl;
        if (AppInterface.EventModule is { } events && !subscribed)
        {
            subscribed = true;
            events.Subscribe(CreateRoomSucEventArgs.EventId, OnRoomCreate);
            events.Subscribe(ScenePlayerChangeEventArgs.EventID, OnScenePlayerChange);
            events.Subscribe(SyncPlayerMoveEventArgs.EventID, OnSyncPlayerMove);
        }
    }

    public void Update()
    {
        if (scene is null)
        {
            return;
        }

        // The keyboard stands in for the on-screen stick on the desktop.
        if (scene.IsLoadComplete && EngineLoop.HasCurrent)
        {
            JoyStick.PollKeys(EngineLoop.Current.Input);
        }

        scene.Update();
    }

    /// <summary>The stick's output, forwarded to the current scene.</summary>
    public void OnJoyStickCtrl(float angle, float runRatio) => scene?.ControlModel(angle, runRatio);

    /// <summary>The player is in a (new) room: its members, its scene.</summary>
    private void OnRoomCreate(object? sender, GameEventArgs e)
    {
        if (AppInterface.ClientHub is not { } hub)
        {
            return;
        }

        roomData = hub.CRoom.CurrRoomData;
        SelfRoleID = hub.CPlayer.RoleInfo?.RoleID ?? SelfRoleID;
        RoomMembers.Clear();
        RoomMembers.AddRange(roomData.AllPlayer);
        UIMessageMgr.ShowMsgWait(false, false);
        if (Config_t_scene.Instance?.GetSceneParamByID((uint)roomData.SceneID) is { } param)
        {
            EnterScene(param);
        }
    }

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
        else if (roomData?.GetPlayerByID(change.RoleID) is { } member)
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

    public void LateUpdate() => scene?.LateUpdate();
}
