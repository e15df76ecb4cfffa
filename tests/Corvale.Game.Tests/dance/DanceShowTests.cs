/*
 * Runs a DanceShow against the sample world on a headless host and reads the results off real
 * scene objects: camera pose, culling mask, live virtual camera, captions and sounds. The
 * constructor builds a small scene with a root, a main camera under it and a head node, and Loaded
 * brings a show to the point where its stage is ready. The tests then pass music time to
 * show.Update and step the host, in that order, before they look at the camera. The small sound
 * and dancer classes record or ignore what the show asks of them.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The stage show of the sample content on a headless host: stage, dance camera, camera timelines, captions and end shot.</summary>
public sealed class DanceShowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingEventBus bus = new();
    private readonly Sounds sounds = new();
    private readonly Transform root;
    private readonly Camera camera;
    private readonly Transform head;

    public DanceShowTests()
    {
        SampleWorld.Load();
        GameUi.RegisterTypes();
        AppInterface.EventModule = bus;
        SampleWorld.TickLoads(host.Loop);
        root = new SceneObject("SceneRoot").Transform;
        var cameraObject = new SceneObject("SceneCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(root, false);
        camera = cameraObject.AddComponent<Camera>();
        // Layers 0, 10 and 11 make a mask of 1 + 1024 + 2048 = 3073. Hiding the stage must clear
        // only bit 10, so the two other bits show whether a change touches more than it should.
        camera.CullingMask = (1 << 0) | (1 << 10) | (1 << 11);
        head = new SceneObject("Bip001 Head").Transform;
        head.Position = new Vector3(0, 1.6f, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the one-shot effect names in the order played, so tests can compare the whole list and
    /// catch a sound played twice. Hit sounds are dropped and never reach that list.
    /// </summary>
    private sealed class Sounds : IDanceSounds
    {
        public List<string> Effects { get; } = [];

        public void PlayEffect(string name) => Effects.Add(name);

        public void PlayHit(string name)
        {
        }

        public void PlayHitLoop(string name)
        {
        }

        public void StopHitLoop()
        {
        }
    }

    /// <summary>A body whose every bone is one node at head height.</summary>
    private sealed class Body(Transform bone) : IDancer
    {
        public uint RoleID => 7;

        public string RoleName => "";

        public RoomPlayerInfo? PlayerInfo => null;

        public byte PlayerSex => 0;

        public int Pos { get; set; }

        public Vector3 LocalPosition { get; set; }

        public string ObjectName => "7";

        public Transform? GetBone(string name) => bone;

        public void Load(Action done) => done();

        public void BeginDance(MusicData music)
        {
        }

        public void Update()
        {
        }

        public void Destroy()
        {
        }
    }

    /// <summary>
    /// Steps the host one 0.02 s frame at a time, for up to 20 seconds of wall-clock time rather
    /// than simulated time. The condition is evaluated once more in the final assert, so a
    /// condition with side effects must stand being called again after it has become true.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Step(1, 0.02f);
            Thread.Sleep(1);
        }

        Assert.True(done());
    }

    /// <summary>
    /// Begin comes before Load. The nullable result tells a pending load (null) from a finished
    /// one, so a failed load ends the wait at once and fails on the assert instead of running into
    /// the timeout. Update(0) inside the condition keeps the show ticking at music time zero while
    /// it loads.
    /// </summary>
    private DanceShow Loaded(string song, Func<int, int>? pick = null)
    {
        var show = new DanceShow(sounds) { PickShowtime = pick };
        show.Begin();
        bool? stage = null;
        show.Load("DanceStage_1", song, ok => stage = ok);
        RunUntil(() =>
        {
            show.Update(0);
            return stage is not null;
        });
        Assert.True(stage);
        return show;
    }

    [Fact]
    public void The_stage_stands_on_its_layer_under_the_root_seen_from_the_dance_pose_until_the_show_ends()
    {
        // Set to a value other than the dance's 30, so that the restored 60 at the end can only
        // come from the show having kept it.
        camera.FieldOfView = 60;
        var show = Loaded("harbour_01");

        Assert.Equal(DanceShow.CameraPosition, camera.Transform.LocalPosition);
        // The angles come back from a stored rotation, so they are compared within a small
        // distance and not for equality.
        Assert.True(Vector3.Distance(DanceShow.CameraEuler, Transform.ToEuler(camera.Transform.LocalRotation)) < 0.01f);
        Assert.Equal(30, camera.FieldOfView);
        var stage = show.StageObj!;
        Assert.Equal(root, stage.Transform.Parent);
        Assert.All(stage.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Utility.CameraLayer.Scene, t.SceneObject.Layer));
        Assert.NotNull(root.Find("EndDanceShot")?.SceneObject.GetComponent<Engine.Anim.ClipPlayer>()?.GetClip(DanceShow.EndShotClip));

        show.SetStageShown(false);
        Assert.Equal((1 << 0) | (1 << 11), camera.CullingMask);
        show.SetStageShown(true);
        Assert.Equal((1 << 0) | (1 << 10) | (1 << 11), camera.CullingMask);

        // The stage is hidden again before the end, so Dispose has to bring back layer 10 as well
        // as the field of view.
        show.SetStageShown(false);
        show.Dispose();
        Assert.True(stage.IsDestroyed);
        Assert.Equal((60f, (1 << 0) | (1 << 10) | (1 << 11)), (camera.FieldOfView, camera.CullingMask));
        Assert.NotNull(root.Find("EndDanceShot")); // the rig stays with the scene for the next dance
    }

    [Fact]
    public void A_show_ended_while_its_shots_run_gives_the_scene_its_own_view_back()
    {
        camera.FieldOfView = 60;
        var show = Loaded("harbour_01");
        show.PointCamerasAt(new Body(head));
        show.BeginCamera();
        // One update and one frame put a shot in control of the camera. Dispose then follows
        // without EndCamera, so it must undo the running shots by itself.
        show.Update(1);
        host.Step(1, 0.02f);

        show.Dispose();

        Assert.Equal((60f, (1 << 0) | (1 << 10) | (1 << 11)), (camera.FieldOfView, camera.CullingMask));
    }

    /// <summary>
    /// The pick counts from zero and the asset names from one: pick 0 gives showtimeCamera1 and
    /// pick 1 gives showtimeCamera2. The rig follows the timeline, taking the song's name for a
    /// timeline of its own and the default rig name otherwise.
    /// </summary>
    [Theory]
    [InlineData("starlight_01", 0, "starlight_01", "showtimeCamera1", "showtimeVC_1")]
    [InlineData("harbour_01", 1, DanceTimelineController.defaultTimelineName, "showtimeCamera2", "showtimeVC_2")]
    public void A_song_with_a_timeline_of_its_own_dances_on_it_and_any_other_on_the_default(string song, int pick, string timeline, string showtime, string showtimeRig)
    {
        var ctrl = Loaded(song, _ => pick).timelineCtrl!;

        Assert.Equal((timeline, timeline == song ? song : DanceTimelineController.defaultVcName), (ctrl.DanceTimelineName, ctrl.DanceRigName));
        Assert.Equal((showtime, showtimeRig), (ctrl.ShowtimeTimelineName, ctrl.ShowtimeRigName));
        Assert.NotEmpty(ctrl.vcList);
        Assert.Equal(8, ctrl.showtimeDuration, 6);
        // The show-time shots were authored from two seconds in; they start at zero now.
        Assert.Equal(0, ctrl.ShowtimeDirector!.Timeline.Tracks[0].Clips[0].Start, 6);
    }

    [Fact]
    public void The_shots_follow_the_music_and_a_show_time_of_four_seconds_plays_its_eight_seconds_twice_as_fast()
    {
        var show = Loaded("harbour_01");
        var ctrl = show.timelineCtrl!;
        // A span of 4 seconds for a timeline of 8 makes a rate of 8 / 4 = 2.
        show.AddShowTimeSpan(20, 24);
        show.PointCamerasAt(new Body(head));
        show.BeginCamera();

        show.Update(1);
        host.Step(1, 0.02f);
        Assert.Equal("VC_Front", ctrl.Brain!.LiveCamera?.Name);
        Assert.True(Vector3.Distance(Vector3.Normalize(head.Position - camera.Transform.Position), camera.Transform.Forward) < 0.01f, "the shot does not look at the dancer");

        show.Update(21);
        host.Step(1, 0.02f);
        // Music time 21 is one second into the span that starts at 20, and at double rate the
        // director stands at 2 seconds.
        Assert.Equal(2, ctrl.ShowtimeDirector!.Time, 5);
        Assert.Equal(DanceTimelineController.ShowtimePriority, ctrl.Brain.LiveCamera!.Priority);
        Assert.Contains(ctrl.Brain.LiveCamera.SceneObject, ctrl.showtimeVcList.Select(v => v.SceneObject));

        // Past the span's end at 24 the director must have stopped and a camera of the dance's own
        // list must be live again.
        show.Update(25);
        host.Step(1, 0.02f);
        Assert.False(ctrl.ShowtimeDirector.IsPlaying);
        Assert.Contains(ctrl.Brain.LiveCamera!.SceneObject, ctrl.vcList.Select(v => v.SceneObject));

        // Camera moves off: back at the dance's pose at once, and it stays there.
        show.SetCameraMoving(false);
        // Checked without a host step in between, since the pose has to be back by the time the
        // call returns.
        Assert.Equal(DanceShow.CameraPosition, camera.Transform.LocalPosition);
        show.Update(26);
        host.Step(1, 0.02f);
        Assert.Equal(DanceShow.CameraPosition, camera.Transform.LocalPosition);
        show.SetCameraMoving(true);
        show.Update(27);
        host.Step(1, 0.02f);
        Assert.NotEqual(DanceShow.CameraPosition, camera.Transform.LocalPosition);

        // EndCamera goes back to the dance's pose and its field of view of 30. The scene's own
        // view returns with Dispose.
        show.EndCamera();
        Assert.Equal((DanceShow.CameraPosition, 30f), (camera.Transform.LocalPosition, camera.FieldOfView));
        show.Dispose();
    }

    /// <summary>
    /// A null caption and sound stand for a result that must leave every caption hidden and play
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(ShowDanceFontEventArgs.eDanceFontType.AllPerfect, "ALL_PERFECT", "result_allperfect")]
    [InlineData(ShowDanceFontEventArgs.eDanceFontType.AllCombo, "ALL_Combo", "result_allcombo")]
    [InlineData(ShowDanceFontEventArgs.eDanceFontType.Complete, "COMPLETE", "result_complete")]
    [InlineData(ShowDanceFontEventArgs.eDanceFontType.SuperChallenge, null, null)]
    public void The_result_caption_shows_with_its_sound_for_two_seconds(ShowDanceFontEventArgs.eDanceFontType font, string? caption, string? sound)
    {
        var show = Loaded("harbour_01");
        var effects = show.danceEffectCtrl!;

        bus.FireNow(null, ShowDanceFontEventArgs.Create(font));
        host.Step(1, 0.1f);

        // The captions are children of one object, switched by their active flag. Comparing the
        // list of active names also proves that no second caption is on.
        var shown = effects.fontObj!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToList();
        Assert.Equal(caption is null ? [] : [caption], shown);
        Assert.Equal(sound is null ? [] : [sound], sounds.Effects);
        // With the frame before it this makes 23 steps of 0.1 s, or 2.3 seconds, just past the two
        // seconds of display.
        host.Step(22, 0.1f);
        Assert.DoesNotContain(effects.fontObj.Transform.Children, c => c.SceneObject.ActiveSelf);
        show.Dispose();
    }

    [Fact]
    public void Show_time_lights_the_stage_and_its_caption_with_the_sound_and_both_go_with_it()
    {
        var show = Loaded("harbour_01");
        var effects = show.danceEffectCtrl!;

        show.ChangeShowTime(true);
        Assert.True(effects.stLightObj!.ActiveSelf);
        Assert.True(effects.showTimeObj!.ActiveSelf);
        Assert.Equal(["showtime"], sounds.Effects);
        Assert.NotEmpty(effects.stLightObj.GetComponentsInChildren<FxLookAtCamera>());

        show.ChangeShowTime(false);
        Assert.False(effects.stLightObj.ActiveSelf);
        Assert.False(effects.showTimeObj.ActiveSelf);
        show.Dispose();
    }

    [Fact]
    public void The_end_shot_rides_the_rig_in_to_the_first_slot_and_the_camera_comes_back_under_the_root()
    {
        var show = Loaded("harbour_01");
        var before = camera.Transform.Position;

        show.OpenEndShot();
        Assert.Equal(DanceShow.EndShotName, camera.Transform.Parent!.SceneObject.Name);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        // 200 frames of 0.02 s are 4 seconds of the shot. The camera sits at zero under the rig,
        // so its world position comes from the rig's movement alone.
        host.Step(200, 0.02f);
        Assert.True(camera.Transform.Position.Z < before.Z - 2, $"the end shot did not come in: {camera.Transform.Position}");
        // The first slot is at the world origin, so the negated camera position points at it. A
        // dot product over 0.9 allows about 25 degrees off.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(-camera.Transform.Position)) > 0.9f, "the end shot does not face the first slot");

        show.Dispose();
        Assert.Equal(root, camera.Transform.Parent);
    }
}
