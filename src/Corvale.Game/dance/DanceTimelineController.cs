using System.Globalization;
using System.Numerics;
using Corvale.Engine.Timeline;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Game.Dance;

/// <summary>
/// The dance's camera shots: the song's own timeline and camera rig (or the default ones), played on the music
/// clock on virtual cameras that look at the leading dancer, and a show-time timeline with its rig, picked at
/// random and stretched over every show-time span of the chart, whose cameras win over the song's while they last.
/// It moves the dance camera through the camera's brain; stopping (or switching the camera moves off) puts the
/// camera back at the pose it had when the timelines were loaded.
/// </summary>
public sealed class DanceTimelineController
{
    public const string defaultTimelineName = "defaultDanceCamera";
    public const string defaultVcName = "defaultVC";
    public const string ShowtimeTimelinePrefix = "showtimeCamera";
    public const string ShowtimeRigPrefix = "showtimeVC_";
    public const string MissingCameraText = "缺少对应的virtualcamera=";

    /// <summary>The show-time cameras' priority: above the song's, so they take the view while a show time lasts.</summary>
    public const int ShowtimePriority = 20;

    private readonly Func<int, int> pick;
    private readonly DanceAssetLoads loads = new();
    private readonly List<(double Begin, double End)> pendingSpans = [];
    private Camera? ca;
    private CameraBrain? cameraCB;
    private string musicName = "";
    private Action? loadCallback;
    private NormalAssetItem? nameAsset;
    private PlayableAssetItem? dancePlayableAsset;
    private PlayableAssetItem? showtimePlayableAsset;
    private CameraRigAssetItem? danceVcAsset;
    private CameraRigAssetItem? showtimeVcAsset;
    private TimelineDirector? pd;
    private TimelineDirector? showtimepd;
    private SceneObject? vcRoot;
    private SceneObject? showtimeVcRoot;
    private Vector3 defaultPos;
    private Quaternion defaultQua = Quaternion.Identity;
    private float defaultFOV;
    private float defaultCaNear;
    private float defaultCaFar;
    private int needLoadCount;
    private int nowLoadCount;
    private bool destroyed;

    /// <param name="pick">Picks one of n show-time timelines (0 to n - 1); a uniform random pick by default.</param>
    public DanceTimelineController(Func<int, int>? pick = null) => this.pick = pick ?? Random.Shared.Next;

    public bool isUseShowtimeCamera { get; } = true;

    /// <summary>Whether the dance timeline is playing.</summary>
    public bool isBegin { get; private set; }

    public bool IsReady { get; private set; }

    public string DanceTimelineName { get; private set; } = "";

    public string DanceRigName { get; private set; } = "";

    /// <summary>The show-time timeline picked, or empty when there is none.</summary>
    public string ShowtimeTimelineName { get; private set; } = "";

    public string ShowtimeRigName { get; private set; } = "";

    /// <summary>The length of the show-time timeline's shots, which each show-time span is stretched to.</summary>
    public double showtimeDuration { get; private set; }

    public List<VirtualCameraData> vcList { get; } = [];

    public List<VirtualCameraData> showtimeVcList { get; } = [];

    public TimelineDirector? DanceDirector => pd;

    public TimelineDirector? ShowtimeDirector => showtimepd;

    public CameraBrain? Brain => cameraCB;

    /// <summary>Loads the names, then the timelines and rigs of <paramref name="musicName"/>; <paramref name="callback"/> runs once when all are in.</summary>
    public void Init(string musicName, Camera camera, Action callback)
    {
        this.musicName = musicName;
        ca = camera;
        loadCallback = callback;
        cameraCB = camera.GetComponent<CameraBrain>() ?? camera.SceneObject.AddComponent<CameraBrain>();
        cameraCB.Enabled = false;
        defaultPos = camera.Transform.LocalPosition;
        defaultQua = camera.Transform.LocalRotation;
        defaultFOV = camera.FieldOfView;
        defaultCaNear = camera.NearClipPlane;
        defaultCaFar = camera.FarClipPlane;
        nameAsset = new NormalAssetItem(TimelineDataName.BundlePath);
        loads.Load(nameAsset, OnNamesLoaded);
    }

    /// <summary>Settles loads whose bundles failed; call once a frame while the dance loads.</summary>
    public void Poll() => loads.Poll();

    /// <summary>Every dance camera looks at <paramref name="getBone"/> of its target; every show-time camera too, at priority 20.</summary>
    public void SetVirtualCameraLookAt(Func<string, Transform?> getBone)
    {
        foreach (var data in vcList)
        {
            data.GetComponent<VirtualCamera>()!.LookAt = getBone(data.lookatTarget);
        }

        foreach (var data in showtimeVcList)
        {
            var camera = data.GetComponent<VirtualCamera>()!;
            camera.Priority = ShowtimePriority;
            camera.LookAt = getBone(data.lookatTarget);
        }
    }

    public void BeginCamera()
    {
        if (pd is null || cameraCB is null)
        {
            return;
        }

        isBegin = true;
        pd.Play();
        cameraCB.Enabled = true;
    }

    public void EndCamera()
    {
        if (!isBegin)
        {
            return;
        }

        isBegin = false;
        pd?.Stop();
        cameraCB?.Enabled = false;
        RestorePose();
    }

    /// <summary>Camera moves on or off while the timeline plays; off puts the camera at the dance's fixed pose.</summary>
    public void ChangeVirtualCameraState(bool isOpen)
    {
        if (!isBegin || cameraCB is null)
        {
            return;
        }

        cameraCB.Enabled = isOpen;
        if (!isOpen)
        {
            RestorePose();
        }
    }

    /// <summary>
    /// Plays the whole show-time timeline over the span [begin, end) of the music clock, at the speed that fits it
    /// there; a span that is not forward is skipped. A span given before the timelines are in waits for them.
    /// </summary>
    public void AddShowTimeTrack(double begin, double end)
    {
        if (!(end > begin))
        {
            Log.Warning($"Show-time span {begin:0.###} to {end:0.###} s has no length; no show-time shots for it.");
            return;
        }

        if (!IsReady)
        {
            pendingSpans.Add((begin, end));
            return;
        }

        if (pd is null || showtimepd is null || showtimeDuration <= 0)
        {
            return;
        }

        var track = pd.AddTrack(TrackKind.Control, "ShowTime");
        track.Clips.Add(new TimelineClip { Name = ShowtimeTimelineName, Start = begin, Duration = end - begin, TimeScale = showtimeDuration / (end - begin) });
        pd.BindControl(track, 0, showtimepd);
    }

    /// <summary>The shots of <paramref name="musicTime"/> while the timeline plays.</summary>
    public void Update(double musicTime)
    {
        if (isBegin)
        {
            pd?.Evaluate(musicTime);
        }
    }

    public void Destroy()
    {
        destroyed = true;
        EndCamera();
        loads.Clear();
        foreach (var item in (ReadOnlySpan<LoadingBundle?>)[nameAsset, dancePlayableAsset, showtimePlayableAsset, danceVcAsset, showtimeVcAsset])
        {
            item?.Destroy();
        }

        nameAsset = null;
        dancePlayableAsset = showtimePlayableAsset = null;
        danceVcAsset = showtimeVcAsset = null;
        foreach (var obj in (ReadOnlySpan<SceneObject?>)[vcRoot, pd?.SceneObject, showtimepd?.SceneObject, showtimeVcRoot])
        {
            if (obj is { IsDestroyed: false })
            {
                SceneObject.Destroy(obj);
            }
        }

        vcRoot = showtimeVcRoot = null;
        pd = showtimepd = null;
        vcList.Clear();
        showtimeVcList.Clear();
    }

    private void RestorePose()
    {
        if (ca is not { IsDestroyed: false } camera)
        {
            return;
        }

        camera.Transform.LocalPosition = defaultPos;
        camera.Transform.LocalRotation = defaultQua;
        camera.FieldOfView = defaultFOV;
        camera.NearClipPlane = defaultCaNear;
        camera.FarClipPlane = defaultCaFar;
    }

    private void OnNamesLoaded()
    {
        if (destroyed)
        {
            return;
        }

        var names = TimelineDataName.FromAsset(nameAsset?.AssetObj).Names;
        (DanceTimelineName, DanceRigName) = names.Contains(musicName) ? (musicName, musicName) : (defaultTimelineName, defaultVcName);
        var showtimes = names.Where(n => n.StartsWith(ShowtimeTimelinePrefix, StringComparison.Ordinal)
            && int.TryParse(n.AsSpan(ShowtimeTimelinePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _)).ToList();
        if (showtimes.Count > 0)
        {
            ShowtimeTimelineName = showtimes[Math.Clamp(pick(showtimes.Count), 0, showtimes.Count - 1)];
            ShowtimeRigName = ShowtimeRigPrefix + int.Parse(ShowtimeTimelineName.AsSpan(ShowtimeTimelinePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture)
                .ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // No show-time timeline at all: the song's cameras go on through every show time.
            Log.Warning("No show-time camera timeline is listed; show times keep the song's cameras.");
        }

        needLoadCount = ShowtimeTimelineName.Length > 0 ? 4 : 2;
        nowLoadCount = 0;
        if (ShowtimeTimelineName.Length > 0)
        {
            showtimePlayableAsset = new PlayableAssetItem(ShowtimeTimelineName);
            showtimeVcAsset = new CameraRigAssetItem(ShowtimeRigName);
            loads.Load(showtimePlayableAsset, OnLoaded);
            loads.Load(showtimeVcAsset, OnLoaded);
        }

        dancePlayableAsset = new PlayableAssetItem(DanceTimelineName);
        danceVcAsset = new CameraRigAssetItem(DanceRigName);
        loads.Load(dancePlayableAsset, OnLoaded);
        loads.Load(danceVcAsset, OnLoaded);
    }

    private void OnLoaded()
    {
        if (destroyed || ++nowLoadCount != needLoadCount)
        {
            return;
        }

        var parent = ca?.Transform.Parent;
        (pd, vcRoot) = Build("Timeline", dancePlayableAsset?.playableAsset, danceVcAsset?.prefab, parent, vcList, out _);
        if (showtimePlayableAsset is not null)
        {
            (showtimepd, showtimeVcRoot) = Build("ShowTime_Timeline", showtimePlayableAsset.playableAsset, showtimeVcAsset?.prefab, parent, showtimeVcList, out var shots);
            if (showtimepd is not null && shots.End > shots.Start)
            {
                showtimeDuration = shots.End - shots.Start;

                // The show-time timeline starts at 0 however it was authored.
                foreach (var track in showtimepd.Timeline.Tracks)
                {
                    if (track.Kind == TrackKind.Camera)
                    {
                        foreach (var clip in track.Clips)
                        {
                            clip.Start -= shots.Start;
                        }
                    }
                }
            }
        }

        IsReady = true;
        foreach (var (begin, end) in pendingSpans)
        {
            AddShowTimeTrack(begin, end);
        }

        pendingSpans.Clear();
        var callback = loadCallback;
        loadCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// A director for the timeline and a copy of the rig (at the camera's parent, local position zero) whose cameras
    /// its camera tracks show, with the span its camera shots cover; no director when the timeline is missing.
    /// </summary>
    private (TimelineDirector? Director, SceneObject? Rig) Build(string name, Asset? timeline, Asset? prefab, Transform? parent,
        List<VirtualCameraData> cameras, out (double Start, double End) shots)
    {
        shots = (double.MaxValue, 0);
        SceneObject? rig = null;
        if (prefab is ModelAsset model)
        {
            rig = model.Template.Instantiate(parent);
            rig.Transform.LocalPosition = Vector3.Zero;
            foreach (var child in rig.Transform.Children)
            {
                if (VirtualCameraData.FromExtras(child.SceneObject) is { } data)
                {
                    cameras.Add(data);
                }
            }
        }

        if (timeline is not TimelineAsset asset)
        {
            Log.Warning($"Camera timeline '{name}' is missing; its shots are not played.");
            return (null, rig);
        }

        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var director = obj.AddComponent<TimelineDirector>();
        director.Load(asset.Data);
        if (rig is not null)
        {
            director.BindTargets(rig.Transform);
        }

        foreach (var track in director.Timeline.Tracks)
        {
            if (track.Kind != TrackKind.Camera || cameraCB is null)
            {
                continue;
            }

            director.BindCamera(track, cameraCB);
            for (var i = 0; i < track.Clips.Count; i++)
            {
                var clip = track.Clips[i];
                var camera = cameras.Find(c => c.SceneObject.Name == clip.Name)?.GetComponent<VirtualCamera>();
                if (camera is null)
                {
                    Log.Warning(MissingCameraText + clip.Name);
                }

                director.BindShot(track, i, camera);
                shots = (Math.Min(shots.Start, clip.Start), Math.Max(shots.End, clip.End));
            }
        }

        return (director, rig);
    }
}
