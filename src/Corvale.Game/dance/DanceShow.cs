using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Game.Dance;

/// <summary>
/// The stage show in the game's scene: the stage model placed under "SceneRoot" on the stage layer, the scene camera
/// at the dance's pose, the camera timelines (<see cref="DanceTimelineController"/>), the show-time light and captions
/// (<see cref="DanceEffectController"/>) and the end-shot rig "SceneRoot/EndDanceShot" with its clip "Win". A start
/// scene without the rig gets it from its bundle on the first dance, and keeps it.
/// </summary>
public sealed class DanceShow(IDanceSounds? sounds) : IDanceShow
{
    public const string RootPath = "SceneRoot";
    public const string CameraPath = "SceneRoot/SceneCamera";
    public const string EndShotName = "EndDanceShot";
    public const string EndShotClip = "Win";
    public static readonly Vector3 CameraPosition = new(0, 1.96f, 6.94f);
    public static readonly Vector3 CameraEuler = new(4.83f, 180, 0);
    public const float CameraFieldOfView = 30;
    public const int StageMask = 1 << Utility.CameraLayer.Scene;

    private readonly DanceAssetLoads loads = new();
    private ModelAssetItem? stageAsset;
    private CameraRigAssetItem? endShotAsset;
    private Action<bool>? loadDone;
    private int needLoadStageCount;
    private int nowLoadStageCount;
    private float cameraFov;
    private int cameraMask;
    private bool disposed;

    public Transform? DanceRoot { get; private set; }

    public Camera? DanceCamera { get; private set; }

    public SceneObject? StageObj { get; private set; }

    public SceneObject? EndShot { get; private set; }

    public ClipPlayer? endShotAnim { get; private set; }

    public DanceEffectController? danceEffectCtrl { get; private set; }

    public DanceTimelineController? timelineCtrl { get; private set; }

    public bool IsInShowTime => danceEffectCtrl?.isInShowTime ?? false;

    /// <summary>Picks one of n show-time timelines; a uniform random pick when null.</summary>
    public Func<int, int>? PickShowtime { get; init; }

    public void Begin()
    {
        DanceRoot = SceneObject.FindByName(RootPath)?.Transform;
        DanceCamera = SceneObject.FindByName(CameraPath)?.GetComponent<Camera>();
        if (DanceRoot is not null && DanceRoot.Find("CharacterRoot") is null)
        {
            new SceneObject("CharacterRoot").Transform.SetParent(DanceRoot, false);
        }

        if (DanceCamera is { } camera)
        {
            (cameraFov, cameraMask) = (camera.FieldOfView, camera.CullingMask);
            camera.Transform.LocalPosition = CameraPosition;
            camera.Transform.LocalRotation = Transform.FromEuler(CameraEuler);
            camera.FieldOfView = CameraFieldOfView;
        }

        EndShot = DanceRoot?.Find(EndShotName)?.SceneObject;
        endShotAnim = EndShot?.GetComponent<ClipPlayer>();
    }

    public void Load(string stageName, string songAssetName, Action<bool> done)
    {
        loadDone = done;
        needLoadStageCount = EndShot is null ? 4 : 3;
        nowLoadStageCount = 0;
        stageAsset = new ModelAssetItem(ModelAssetHelp.SubFolder_Stage, stageName);
        loads.Load(stageAsset, OnLoadStage);
        danceEffectCtrl = new DanceEffectController(sounds);
        danceEffectCtrl.Init(DanceRoot, OnLoadStage);
        timelineCtrl = new DanceTimelineController(PickShowtime);
        if (DanceCamera is { } camera)
        {
            timelineCtrl.Init(songAssetName, camera, OnLoadStage);
        }
        else
        {
            Log.Warning("The dance has no scene camera; its camera shots are not played.");
            OnLoadStage();
        }

        if (EndShot is null)
        {
            endShotAsset = new CameraRigAssetItem(EndShotName);
            loads.Load(endShotAsset, OnLoadStage);
        }
    }

    public void Update(float musicTime)
    {
        loads.Poll();
        danceEffectCtrl?.Poll();
        timelineCtrl?.Poll();
        timelineCtrl?.Update(musicTime);
    }

    public void SetStageShown(bool shown)
    {
        if (DanceCamera is { } camera)
        {
            camera.CullingMask = shown ? camera.CullingMask | StageMask : camera.CullingMask & ~StageMask;
        }
    }

    public void ChangeShowTime(bool open) => danceEffectCtrl?.OnChangeShowTimeState(open);

    public void AddShowTimeSpan(float begin, float end) => timelineCtrl?.AddShowTimeTrack(begin, end);

    public void PointCamerasAt(IDancer dancer) => timelineCtrl?.SetVirtualCameraLookAt(dancer.GetBone);

    public void BeginCamera() => timelineCtrl?.BeginCamera();

    public void EndCamera() => timelineCtrl?.EndCamera();

    public void SetCameraMoving(bool on) => timelineCtrl?.ChangeVirtualCameraState(on);

    public void OpenEndShot()
    {
        if (DanceCamera is not { } camera || EndShot is not { IsDestroyed: false } rig)
        {
            Log.Warning("The dance has no end-shot rig; the end shot stays where the camera is.");
            return;
        }

        timelineCtrl?.EndCamera();
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalRotation = Quaternion.Identity;
        endShotAnim?.CrossFade(EndShotClip);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        loads.Clear();
        // The shots stop first: a show ended mid-song puts the camera back at the dance's pose as it stops, which
        // would otherwise undo the scene's view given back below.
        danceEffectCtrl?.Destroy();
        timelineCtrl?.Destroy();
        danceEffectCtrl = null;
        timelineCtrl = null;
        if (DanceCamera is { IsDestroyed: false } camera)
        {
            // The camera goes back under the root as the end shot found it, with the view the scenes gave it.
            camera.Transform.SetParent(DanceRoot, true);
            (camera.FieldOfView, camera.CullingMask) = (cameraFov, cameraMask);
        }

        endShotAnim?.Stop();
        if (StageObj is { IsDestroyed: false } stage)
        {
            SceneObject.Destroy(stage);
        }

        StageObj = null;
        stageAsset?.Destroy();
        endShotAsset?.Destroy();
        stageAsset = null;
        endShotAsset = null;
    }

    private void OnLoadStage()
    {
        if (disposed || ++nowLoadStageCount != needLoadStageCount)
        {
            return;
        }

        if (stageAsset?.Prefab is ModelAsset model)
        {
            var stage = model.Template.Instantiate(DanceRoot);
            stage.Transform.LocalPosition = Vector3.Zero;
            stage.Transform.LocalRotation = Quaternion.Identity;
            stage.Transform.LocalScale = Vector3.One;
            SceneObjectExtensionMethods.SetLayer(stage, Utility.CameraLayer.Scene);
            StageExtras.Apply(stage);
            FxLookAtCamera.FromExtras(stage);
            StageObj = stage;
        }

        if (EndShot is null && endShotAsset?.prefab is ModelAsset rig && DanceRoot is not null)
        {
            // The rig joins the start scene for every later dance.
            EndShot = rig.Template.Instantiate(DanceRoot);
            EndShot.Name = EndShotName;
            endShotAnim = EndShot.GetComponent<ClipPlayer>();
        }

        var done = loadDone;
        loadDone = null;
        done?.Invoke(StageObj is not null);
    }
}
