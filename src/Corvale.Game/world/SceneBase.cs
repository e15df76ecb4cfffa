using System.Collections;
using System.Numerics;
using Corvale.Engine.Nav;
using Corvale.Engine.Physics;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// A world scene: its stage and utility models, one character per room member, the orbit camera and the local
/// player's movement reports. Loading runs as a routine; a scene that is destroyed stops it, and loads that finish
/// afterwards find a dead scene and do nothing.
/// </summary>
public abstract partial class SceneBase
{
    /// <summary>How many accepted moves make one position report.</summary>
    public const int MoveReportInterval = 20;

    /// <summary>How far from the scene camera characters are still drawn.</summary>
    public const float ScenePlayerCullDistance = 40f;

    private readonly SceneModule module;
    private readonly Dictionary<uint, ScenePlayer> remotePlayers = [];
    private readonly List<ScenePlayer> listRemotePlayers = [];
    private readonly Dictionary<uint, ScenePlayer> loadingPlayers = [];
    private readonly Queue<RoomPlayerInfo> loadPlayerQueue = new();
    private Action? loadCompleteHandler;
    private ModelAssetItem? sceneAssetMain;
    private ModelAssetItem? sceneAssetUtility;
    private int needLoadStageCount;
    private int nowLoadStageCount;
    private bool isLoadSceneComplete;
    private bool isloadEnterPlayer;
    private Engine.Routines.Routine? loading;
    private int moveCount = MoveReportInterval;

    protected bool isLoadOtherComplete;
    protected bool isLoadCharacterFinish;

    protected SceneBase(SceneParam param, SceneModule module)
    {
        SceneParam = param;
        this.module = module;
        SceneRoot = module.SceneRoot;
        SceneCamera = module.SceneCamera;
    }

    public SceneParam SceneParam { get; }

    public Transform? SceneRoot { get; }

    public Camera? SceneCamera { get; }

    public SceneObject? StageRoot { get; private set; }

    public SceneObject? StageUtilityRoot { get; private set; }

    public WalkArea WalkArea { get; } = new();

    public ScenePlayer? SelfPlayer { get; private set; }

    public SceneCameraController? CameraCtrl { get; private set; }

    public bool IsLoadComplete { get; private set; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<ScenePlayer> Players => listRemotePlayers;

    /// <summary>Where the local player's position reports go (the room manager's move request by default).</summary>
    public Action<Vector3, float>? ReportPosition { get; set; }

    /// <summary>The scene's clickable units by name (the bench, the door...).</summary>
    public Dictionary<string, SceneFlagBase> Units { get; } = new(StringComparer.OrdinalIgnoreCase);

    public ScenePlayer? GetPlayer(uint roleID) => remotePlayers.GetValueOrDefault(roleID);

    public void Load(Action? completeCallback)
    {
        if (SceneCamera is { } camera)
        {
            camera.CullingMask = (1 << 0) | (1 << 10) | (1 << 11);
            camera.FarClipPlane = 1500;

            // The characters thin out with distance: none is drawn beyond 40, whatever else the camera reaches.
            Array.Clear(camera.LayerCullDistances);
            camera.LayerCullDistances[Utility.CameraLayer.ScenePlayer] = ScenePlayerCullDistance;
            // The stage's sky tag colours the sky; a stage without one shows this plain sky.
            camera.ClearFlags = CameraClearFlags.Skybox;
            camera.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
            if (camera.GetComponent<Skybox>() is { } sky)
            {
                sky.Material = null;
            }
        }

        InitAnimationCard();
        loadCompleteHandler = completeCallback;
        loading = AppRoutineHost.Host.StartRoutine(BeginLoad());
    }

    private IEnumerator BeginLoad()
    {
        Ui.UIManager.CleanAllWnd();
        LoadStageAsset();
        while (!isLoadSceneComplete)
        {
            yield return null;
        }

        LoadOther();
        LoadCharacter();
        while (!isLoadOtherComplete || !isLoadCharacterFinish)
        {
            yield return null;
        }

        InitEnterAcion();
        LoadComplete();
        Log.Info($"Scene {SceneParam.name} loaded.");
        Ui.UIMessageMgr.ShowLoadingWnd(100, true);
        loadCompleteHandler?.Invoke();
        switch (SceneParam.type)
        {
            case SceneType.Main:
                AnalyticsReporter.Current?.SendClientEvent("e1011");
                AnalyticsReporter.Current?.CheckPingValue("Main");
                break;
            case SceneType.Wait:
                AnalyticsReporter.Current?.CheckPingValue("Wait");
                break;
        }
    }

    private void LoadStageAsset()
    {
        needLoadStageCount = 2;
        nowLoadStageCount = 0;
        sceneAssetMain = new ModelAssetItem(ModelAssetHelp.SubFolder_Social, SceneParam.name);
        sceneAssetUtility = new ModelAssetItem(ModelAssetHelp.SubFolder_Social, SceneParam.utility_name);
        sceneAssetMain.Load(LoadModelComplete);
        sceneAssetUtility.Load(LoadModelComplete);
    }

    private void LoadModelComplete()
    {
        if (IsDestroyed || ++nowLoadStageCount != needLoadStageCount || SceneRoot is null)
        {
            return;
        }

        StageRoot = Place(sceneAssetMain?.Prefab);
        StageUtilityRoot = Place(sceneAssetUtility?.Prefab);
        ReadStage();
        isLoadSceneComplete = true;
    }

    private SceneObject? Place(Engine.Assets.Asset? prefab)
    {
        if (prefab is not ModelAsset model)
        {
            Log.Error($"Stage model of scene '{SceneParam.name}' is missing.");
            return null;
        }

        var obj = model.Template.Instantiate(SceneRoot);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        return obj;
    }

    /// <summary>The walkable area and the flags written on the stage nodes, and the units of the utility model.</summary>
    private void ReadStage()
    {
        StageExtras.Apply(StageRoot);
        StageExtras.Apply(StageUtilityRoot);
        foreach (var root in (ReadOnlySpan<SceneObject?>)[StageRoot, StageUtilityRoot])
        {
            if (root is null)
            {
                continue;
            }

            foreach (var extras in root.GetComponentsInChildren<NodeExtras>(true))
            {
                var flag = SceneFlagBase.FromExtras(extras.SceneObject);
                if (extras.Parse()["walkArea"] is System.Text.Json.Nodes.JsonArray polygons)
                {
                    foreach (var polygon in polygons.OfType<System.Text.Json.Nodes.JsonArray>())
                    {
                        WalkArea.AddPolygon([.. polygon.OfType<System.Text.Json.Nodes.JsonArray>().Select(p => new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>()))]);
                    }
                }

                _ = flag;
            }
        }

        // The unit container, found whatever the case of its name, so a model spelled either way has its units.
        var container = StageUtilityRoot?.Transform.Children.FirstOrDefault(c => string.Equals(c.SceneObject.Name, "UnitAction", StringComparison.OrdinalIgnoreCase));
        if (container is null)
        {
            Log.Warning($"Scene '{SceneParam.name}' has no unit container \"UnitAction\"; no unit is clickable.");
            return;
        }

        foreach (var flag in container.SceneObject.GetComponentsInChildren<SceneFlagBase>())
        {
            Units[flag.SceneObject.Name] = flag;
        }
    }

    protected virtual void LoadOther() => isLoadOtherComplete = true;

    private void LoadCharacter() => AppRoutineHost.Host.StartRoutine(LoadEnterPlayer([.. module.RoomMembers], () => isLoadCharacterFinish = true));

    /// <summary>One load run: characters are placed in order, members queued meanwhile with them.</summary>
    private IEnumerator LoadEnterPlayer(List<RoomPlayerInfo> list, Action? finish)
    {
        if (list.Count == 0)
        {
            finish?.Invoke();
            yield break;
        }

        while (isloadEnterPlayer)
        {
            if (IsDestroyed)
            {
                yield break;
            }

            yield return null;
        }

        isloadEnterPlayer = true;
        foreach (var member in list)
        {
            loadPlayerQueue.Enqueue(member);
        }

        // Members who enter while this run waits for its models join the queue; the run takes them too before it
        // ends, or nobody would load them until the next member came in (the bots seated in a new room arrive so).
        while (loadPlayerQueue.Count > 0)
        {
            var run = StartLoads();
            foreach (var scenePlayer in run)
            {
                while (!scenePlayer.Player.IsLoadComplete)
                {
                    if (IsDestroyed)
                    {
                        isloadEnterPlayer = false;
                        yield break;
                    }

                    yield return null;
                }

                Place(scenePlayer);
            }
        }

        isloadEnterPlayer = false;
        finish?.Invoke();
    }

    /// <summary>Whether a load run is active: members who enter now are queued for it.</summary>
    public bool IsLoadingPlayers => isloadEnterPlayer;

    // Starts the models of every queued member not loading already, in queue order.
    private List<ScenePlayer> StartLoads()
    {
        var run = new List<ScenePlayer>();
        while (loadPlayerQueue.TryDequeue(out var member))
        {
            if (loadingPlayers.ContainsKey(member.m_nRoleID))
            {
                continue;
            }

            var data = ScenePlayer.GetCharacterPlayerData(member);
            var scenePlayer = new ScenePlayer(new Player(data), member);
            if (member.m_nRoleID == module.SelfRoleID)
            {
                SelfPlayer = scenePlayer;
            }

            loadingPlayers[member.m_nRoleID] = scenePlayer;
            scenePlayer.Player.LoadAsset(null);
            run.Add(scenePlayer);
        }

        return run;
    }

    // A loaded character takes its place in the scene, replacing one of the same role placed meanwhile.
    private void Place(ScenePlayer scenePlayer)
    {
        if (remotePlayers.Remove(scenePlayer.RoleID, out var old))
        {
            listRemotePlayers.Remove(old);
            old.Destroy();
        }

        remotePlayers[scenePlayer.RoleID] = scenePlayer;
        listRemotePlayers.Add(scenePlayer);
        loadingPlayers.Remove(scenePlayer.RoleID);
        scenePlayer.OnLoadComplete(SceneRoot!, WalkArea);
    }

    /// <summary>A member joins: replaces a character of the same role, queued while a run is active.</summary>
    public void OnPlayerEnterScene(RoomPlayerInfo member)
    {
        OnPlayerQuitScene(member.m_nRoleID);
        if (isloadEnterPlayer)
        {
            loadPlayerQueue.Enqueue(member);
        }
        else
        {
            AppRoutineHost.Host.StartRoutine(LoadEnterPlayer([member], null));
        }
    }

    public void OnPlayerQuitScene(uint roleID)
    {
        if (remotePlayers.Remove(roleID, out var player))
        {
            listRemotePlayers.Remove(player);
            player.Destroy();
        }
    }

    protected virtual void LoadComplete()
    {
        LoadLightmap();
        if (SceneCamera is { } camera)
        {
            CameraCtrl = new SceneCameraController(camera, CameraPivot, OnClickScene);
        }

        IsLoadComplete = true;
    }

    /// <summary>What the orbit camera circles: the local character's top anchor once the character has loaded.</summary>
    protected virtual Transform? CameraPivot() => SelfPlayer?.Player.IsLoadComplete == true ? SelfPlayer.Player.TopTrans : null;

    /// <summary>The stage's baked lightmaps and fog, when its utility model carries the loader.</summary>
    private void LoadLightmap() => StageUtilityRoot?.GetComponent<LightMapDataLoader>()?.Load(StageRoot, SceneParam.name);

    /// <summary>Where a tap on a unit stops short of its stop point, and within what distance it does not walk.</summary>
    public const float UnitStopShort = 1.5f;
    public const float UnitNearEnough = 2f;

    /// <summary>
    /// Opens the player-interaction window with the tapped player's role id text; the window manager's by default.
    /// </summary>
    public static Action<string> ShowPlayerInteraction { get; set; } = DefaultShowPlayerInteraction;

    static SceneBase() => ResettableState.Register(static () => ShowPlayerInteraction = DefaultShowPlayerInteraction);

    private static void DefaultShowPlayerInteraction(string roleText) => Ui.UIManager.ShowUISync(Ui.UIFlag.ui_interactive, roleText);

    /// <summary>A tap in the scene: the ground walks there, a unit walks next to it, a player opens the interaction window.</summary>
    public virtual void OnClickScene(RaycastHit hit) => DoClickUnit(hit);

    /// <summary>What a tap did, by the flag of the object it hit.</summary>
    public SceneClickResult DoClickUnit(RaycastHit hit)
    {
        if (SceneCameraController.FlagOf(hit) is not { } flag)
        {
            return SceneClickResult.Nothing;
        }

        switch (flag.FlagType)
        {
            case SceneFlagType.Ground:
                ClickMoveTo(hit.Point);
                return SceneClickResult.Walk;
            case SceneFlagType.Scene:
                return OnUnitClicked(flag) ? SceneClickResult.WalkToUnit : SceneClickResult.Nothing;
            case SceneFlagType.Player:
                ShowInvitation(flag.SceneObject.Name);
                return SceneClickResult.Interaction;
            default:
                Log.Warning("No type for [" + (flag.SceneObject.Transform.Parent?.SceneObject.Name ?? "") + "/" + flag.SceneObject.Name + "], check it! ");
                return SceneClickResult.Nothing;
        }
    }

    /// <summary>The player-interaction window for a role id text (one's own character opens it too).</summary>
    public void ShowInvitation(string roleText)
    {
        Log.Info($"Scene: player {roleText} tapped; the interaction window opens.");
        ShowPlayerInteraction(roleText);
    }

    /// <summary>
    /// Walks the local character to 1.5 short of the unit's stop point, on its own side, unless it is within 2 of it
    /// already; true when it walks. No position report is sent for this walk.
    /// </summary>
    public bool OnUnitClicked(SceneFlagBase? flag)
    {
        if (flag is null || SelfPlayer?.Player.EntityTransform is not { } body)
        {
            return false;
        }

        var p = body.Position;
        var b = flag.breakPoint ?? flag.Transform.Position;
        if (Vector3.Distance(p, b) <= UnitNearEnough)
        {
            return false;
        }

        var target = b + Vector3.Normalize(p - b) * UnitStopShort;
        target.Y = p.Y;
        return SelfPlayer.MoveTo(target);
    }

    public void ClickMoveTo(Vector3 point)
    {
        if (SelfPlayer?.MoveTo(point) == true)
        {
            SelfPlayerSyncPosition(point);
        }
    }

    /// <summary>The joystick: a negative ratio is a release (stop and report), above 0.1 a step of one metre.</summary>
    public void ControlModel(float angle, float runRatio)
    {
        if (runRatio <= 0)
        {
            IsUsingJoyStick = false;
            Ui.JoyStick.isUsingJoyStick = false;
            ControlModelMove(angle, true);
            return;
        }

        IsUsingJoyStick = true;
        Ui.JoyStick.isUsingJoyStick = true;
        if (runRatio > 0.1f)
        {
            ControlModelMove(angle, false);
        }
    }

    /// <summary>While the stick is held the camera does not zoom.</summary>
    public bool IsUsingJoyStick { get; private set; }

    private void ControlModelMove(float angle, bool isStop)
    {
        if (SelfPlayer?.Player.EntityTransform is not { } body)
        {
            return;
        }

        if (isStop)
        {
            SelfPlayer.StopMove();
            SelfPlayerSyncPosition(body.Position);
            return;
        }

        var forward = SceneCamera?.Transform.Forward ?? Vector3.UnitZ;
        forward.Y = 0;
        forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180));
        if (!SelfPlayer.MoveTo(body.Position + Vector3.Normalize(direction)))
        {
            return;
        }

        if (++moveCount >= MoveReportInterval)
        {
            moveCount = 0;
            SelfPlayerSyncPosition(body.Position);
        }
    }

    private void SelfPlayerSyncPosition(Vector3 position)
    {
        var yaw = SelfPlayer?.Player.EntityTransform?.EulerAngles.Y ?? 0;
        if (ReportPosition is { } report)
        {
            report(position, yaw);
        }
        else
        {
            AppInterface.NetworkModule?.Message.SendPlayerMoveTo(new PlayerPosition
            {
                m_fPosX = position.X,
                m_fPosY = position.Y,
                m_fPosZ = position.Z,
                m_fAngle = yaw,
            });
        }
    }

    /// <summary>Other members' positions: each placed one that is not the local player walks there.</summary>
    public void SyncPlayerPosition(IReadOnlyDictionary<uint, Vector3> positions)
    {
        foreach (var (roleID, position) in positions)
        {
            if (roleID != module.SelfRoleID && remotePlayers.TryGetValue(roleID, out var player))
            {
                player.Player.Move(position);
            }
        }
    }

    public virtual void Update()
    {
        foreach (var player in listRemotePlayers)
        {
            player.Player.Update();
        }

        CameraCtrl?.Update();
    }

    public virtual void LateUpdate()
    {
        foreach (var player in listRemotePlayers)
        {
            player.Player.LateUpdate();
        }

        CameraCtrl?.LateUpdate();
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        loading?.Stop();
        loading = null;
        DestroyCards();
        foreach (var player in listRemotePlayers)
        {
            player.Destroy();
        }

        listRemotePlayers.Clear();
        remotePlayers.Clear();
        foreach (var (_, player) in loadingPlayers)
        {
            player.Destroy();
        }

        loadingPlayers.Clear();
        if (StageRoot is { IsDestroyed: false } stage)
        {
            SceneObject.Destroy(stage);
        }

        if (StageUtilityRoot is { IsDestroyed: false } utility)
        {
            SceneObject.Destroy(utility);
        }

        sceneAssetMain?.Destroy();
        sceneAssetUtility?.Destroy();
        sceneAssetMain = null;
        sceneAssetUtility = null;
        CameraCtrl = null;
        SelfPlayer = null;
    }
}
