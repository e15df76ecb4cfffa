/*
 * Runs whole scenes without a display and checks how they place members, answer stick, clicks and
 * touches, steer the camera, and load or stop loading. The constructor seats roles 1 and 2, with 1
 * as the local player, before a scene is entered. Capital enters the main scene, collects its
 * position reports and steps until it is loaded; Frame then plays single frames. Most tests call
 * the scene or its camera controller directly with made-up hits, touches and drags, then read
 * player states, reports and camera values. Static hooks are set by the tests that use them, ahead
 * of the call that triggers them.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Physics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

public sealed class SceneTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    private readonly SceneModule _module = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the counts below start from zero.
    /// </summary>
    private readonly List<Vector3> _reports = [];

    public SceneTests()
    {
        _module.Start();
        _module.RoomMembers.Add(Member(1, new Vector3(0, 0, 0)));
        _module.RoomMembers.Add(Member(2, new Vector3(3, 0, 3)));
        _module.SelfRoleID = 1;
    }

    public void Dispose()
    {
        _module.QuitScene();
        _f.Dispose();
    }

    private static RoomPlayerInfo Member(uint id, Vector3 at) => new()
    {
        m_nRoleID = id,
        m_listModelItems = [Hair, Coat, Pants, Shoes, Skin],
        m_position = new PlayerPosition { m_fPosX = at.X, m_fPosY = at.Y, m_fPosZ = at.Z },
    };

    private SceneBase Capital()
    {
        _module.EnterCapital();
        var scene = _module.CurrentScene!;
        // Set while the scene is still loading; the report's second argument is dropped because
        // only the position is compared.
        scene.ReportPosition = (p, _) => _reports.Add(p);
        _f.RunUntil(() => scene.IsLoadComplete);
        return scene;
    }

    /// <summary>
    /// A frame is 0.02 s, so 50 calls make a second. LateUpdate comes last, after the step has
    /// moved the character, and the camera tests read the camera only after it.
    /// </summary>
    private void Frame(SceneBase scene)
    {
        scene.Update();
        _f.Step();
        scene.LateUpdate();
    }

    [Fact]
    public void The_capital_places_every_member_on_the_player_layer_with_a_capsule_agent_and_name()
    {
        var scene = Capital();

        Assert.Equal(2, scene.Players.Count);
        var other = scene.GetPlayer(2)!.Player.EntityObject!;
        Assert.Equal("2", other.Name);
        // Layer 11 is one of the three layers in the camera's mask checked below, so the members
        // are drawn.
        Assert.Equal(11, other.Layer);
        Assert.Equal(new Vector3(3, 0, 3), other.Transform.Position);
        var capsule = other.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.41f, 1.64f), (capsule.Radius, capsule.Height));
        Assert.NotNull(scene.SelfPlayer);
        Assert.NotNull(scene.CameraCtrl);
        Assert.Equal((1 << 0) | (1 << 10) | (1 << 11), scene.SceneCamera!.CullingMask);
        // The utility's unit container is found whatever the case of its name.
        Assert.True(scene.Units.ContainsKey("Bench_01"));
    }

    [Fact]
    public void A_member_who_enters_while_the_scene_loads_its_members_is_placed_without_waiting_for_another()
    {
        _module.EnterCapital();
        var scene = _module.CurrentScene!;
        // Stops in the middle of loading the members, the only moment at which a newcomer can
        // overlap with them.
        _f.RunUntil(() => scene.IsLoadingPlayers);

        // As the server seats its bots in a new room: they come in while the room's own members still load.
        scene.OnPlayerEnterScene(Member(3, new Vector3(-2, 0, 1)));
        _f.RunUntil(() => scene.IsLoadComplete);
        // The scene may be complete before the newcomer is in, so he gets up to ten more frames.
        // If he never comes, the loop still ends and the check below fails.
        for (var i = 0; i < 10 && scene.GetPlayer(3) is null; i++)
        {
            Frame(scene);
        }

        Assert.Equal([1u, 2u, 3u], scene.Players.Select(p => p.RoleID));
        Assert.Equal(new Vector3(-2, 0, 1), scene.GetPlayer(3)!.Player.EntityObject!.Transform.Position);
        Assert.False(scene.IsLoadingPlayers);
    }

    [Theory]
    [InlineData(45, 0.8f, 3)] // moves 1, 21 and 41 report
    [InlineData(20, 0.8f, 1)]
    [InlineData(21, 0.8f, 2)]
    [InlineData(45, 0.05f, 0)] // too little push: "in use", no move
    public void Holding_the_stick_reports_every_twentieth_accepted_move_and_the_release_reports_once(int frames, float ratio, int reports)
    {
        var scene = Capital();

        for (var i = 0; i < frames; i++)
        {
            // Called once a frame, as a held stick would. Even the push of 0.05, which moves
            // nothing, counts as using the stick.
            scene.ControlModel(90, ratio);
            Assert.True(scene.IsUsingJoyStick);
            Frame(scene);
        }

        Assert.Equal(reports, _reports.Count);
        // A ratio of -1 is the release. It reports even if no move was accepted: the last row goes
        // from 0 reports to 1.
        scene.ControlModel(90, -1);
        Assert.False(scene.IsUsingJoyStick);
        Assert.Equal(reports + 1, _reports.Count);
    }

    [Fact]
    public void A_ground_click_walks_there_and_reports_the_point_a_unit_click_walks_next_to_its_stop_point_unreported()
    {
        var scene = Capital();
        var ground = scene.StageRoot!.Find("Ground")!;
        var hit = new RaycastHit(ground.GetComponent<Collider>()!, new Vector3(2, 0, 1), Vector3.UnitY, 5);

        scene.OnClickScene(hit);

        // The report holds the clicked point, not where the character stands, and is made before
        // he has taken a step.
        Assert.Equal([new Vector3(2, 0, 1)], _reports);
        Assert.IsType<PlayerMoveState>(scene.SelfPlayer!.Player.StateCtrl!.CurrState);
        // 80 frames are 1.6 s, and the walk needs about 0.6 s, so he has stopped well before the
        // check.
        for (var i = 0; i < 80; i++)
        {
            Frame(scene);
        }

        // The capital's run (4 m/s) has covered the 2.2 m and the walk ended in the idle state.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), scene.SelfPlayer.Player.EntityTransform!.Position) < 0.1f, $"at {scene.SelfPlayer.Player.EntityTransform!.Position}");
        Assert.IsType<PlayerIdleState>(scene.SelfPlayer.Player.StateCtrl.CurrState);

        var bench = scene.Units["Bench_01"];
        var from = scene.SelfPlayer.Player.EntityTransform!.Position;
        var stop = new Vector3(-5, 0, 3.2f);
        Assert.Equal(SceneClickResult.WalkToUnit, scene.DoClickUnit(new RaycastHit(bench.SceneObject.GetComponent<Collider>()!, new Vector3(-5, 0.5f, 4), Vector3.UnitY, 5)));
        // Still only the report of the ground click: walking to a unit adds none.
        Assert.Single(_reports);
        var walk = Assert.IsType<PlayerMoveState>(scene.SelfPlayer.Player.StateCtrl.CurrState);
        // The goal lies 1.5 m from the stop point, on the side the character comes from. From
        // about (2, 0, 1) to the stop at (-5, 0, 3.2) the way is 7.3 m, which puts the goal near
        // (-3.6, 0, 2.75). The height stays the character's own.
        var expected = stop + Vector3.Normalize(from - stop) * 1.5f;
        Assert.True(Vector3.Distance(new Vector3(expected.X, from.Y, expected.Z), walk.TargetPos) < 0.01f, $"to {walk.TargetPos}");
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(10f, true)]
    public void A_unit_within_two_metres_does_not_walk_the_character_farther_away_it_does(float away, bool walks)
    {
        var scene = Capital();
        var at = scene.SelfPlayer!.Player.EntityTransform!.Position;
        var unit = new SceneObject("unit").AddComponent<SceneFlagBase>();
        unit.FlagType = SceneFlagType.Scene;
        // Only breakPoint differs between the two rows; the hit point and the object's place are
        // the same. The distance that decides is therefore the one to breakPoint.
        unit.breakPoint = at + new Vector3(away, 0, 0);
        // A hit names a collider, so the unit needs one on its own object to be found from the
        // hit.
        unit.SceneObject.AddComponent<BoxCollider>();

        var result = scene.DoClickUnit(new RaycastHit(unit.SceneObject.GetComponent<Collider>()!, at, Vector3.UnitY, 1));

        Assert.Equal(walks ? SceneClickResult.WalkToUnit : SceneClickResult.Nothing, result);
        Assert.Equal(walks, scene.SelfPlayer.Player.StateCtrl!.CurrState is PlayerMoveState);
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData(2u, "2")]
    [InlineData(1u, "1")] // one's own character opens the window too
    public void Tapping_a_character_opens_the_interaction_window_with_its_role_id(uint roleID, string text)
    {
        var scene = Capital();
        var shown = new List<string>();
        // A static hook, set before the tap so that the role id lands in the list as text.
        SceneBase.ShowPlayerInteraction = shown.Add;
        var body = scene.GetPlayer(roleID)!.Player.EntityObject!;

        var result = scene.DoClickUnit(new RaycastHit(body.GetComponent<Collider>()!, body.Transform.Position, Vector3.UnitY, 3));

        Assert.Equal(SceneClickResult.Interaction, result);
        Assert.Equal([text], shown);
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_hit_without_a_flag_does_nothing()
    {
        var scene = Capital();
        // Has a collider but no SceneFlagBase and is no character, so the click finds nothing to
        // act on.
        var plain = new SceneObject("plain").AddComponent<BoxCollider>();
        Assert.Equal(SceneClickResult.Nothing, scene.DoClickUnit(new RaycastHit(plain, Vector3.Zero, Vector3.UnitY, 1)));
        Assert.Empty(_reports);
    }

    [Fact]
    public void The_stick_event_reaches_the_scene_through_the_module()
    {
        var scene = Capital();
        // Raised on the static stick, not on the scene: the report arrives only if the module
        // passes the event on.
        Corvale.Game.Ui.JoyStick.Raise(0, 1);
        Assert.Single(_reports); // the first accepted move of a scene reports at once
        Assert.True(Corvale.Game.Ui.JoyStick.isUsingJoyStick);
        Corvale.Game.Ui.JoyStick.Raise(0, -1);
        Assert.Equal(2, _reports.Count);
        Assert.False(Corvale.Game.Ui.JoyStick.isUsingJoyStick);
    }

    [Fact]
    public void A_click_through_the_camera_hits_the_ground_under_the_pointer()
    {
        var scene = Capital();
        // Lets the camera take its place behind the character first, since the screen point below
        // is worked out from where it stands.
        for (var i = 0; i < 5; i++)
        {
            Frame(scene);
        }

        var camera = scene.SceneCamera!;
        var target = new Vector3(1, 0, -2);
        // The target is projected to the screen and clicked there, so the ray must lead back to
        // the same ground point, give or take 5 cm.
        var screen = camera.WorldToScreenPoint(target);
        scene.CameraCtrl!.Click(new Vector2(screen.X, screen.Y));

        Assert.Single(_reports);
        Assert.True(Vector3.Distance(target, _reports[0]) < 0.05f, $"clicked {_reports[0]}");
    }

    [Theory]
    [InlineData(100f, 0f, 210f, 10f)] // 100 px right turns 30°
    [InlineData(0f, -300f, 180f, -30f)] // 300 px up from 10 is clamped at -30
    [InlineData(0f, 500f, 180f, 60f)]
    public void Drags_turn_the_orbit_camera_within_its_limits(float dx, float dy, float yaw, float pitch)
    {
        var scene = Capital();
        var camera = scene.CameraCtrl!;
        Assert.Equal((180f, 10f, 6f), (camera.Yaw, camera.Pitch, camera.Distance));

        // Turn adds 0.3° a pixel on both axes, and a positive dy raises the pitch. 500 px would
        // give 10 + 150 = 160, which is cut to 60.
        camera.Turn(new Vector2(dx, dy));

        Assert.Equal((yaw, pitch), (camera.Yaw, camera.Pitch));
        // 6 - 10 would be -4, so the distance stops at its lower limit of 1.
        camera.Zoom(-10);
        Assert.Equal(1f, camera.Distance);
    }

    [Theory]
    [InlineData(100f, 0f, 210f, 10f)] // 100 units right turns 30°
    [InlineData(0f, 30f, 180f, 4f)] // 30 units up lowers the pitch by two thirds of 9°
    [InlineData(0f, 200f, 180f, -30f)] // far up is clamped at -30
    [InlineData(-50f, -400f, 165f, 60f)] // down raises it, up to 60
    public void A_camera_panel_drag_turns_the_orbit_camera_and_up_lowers_the_pitch(float dx, float dy, float yaw, float pitch)
    {
        var camera = Capital().CameraCtrl!;
        Assert.True(camera.ReadsPointer);

        // The vertical sense is the reverse of Turn's, at two thirds of the rate: 30 units are 9°
        // x 2/3 = 6°, and 10 - 6 = 4. For -400 the pitch would be 90 and is cut to 60.
        camera.OnDrag(new Vector2(dx, dy));

        Assert.Equal(yaw, camera.Yaw, 3);
        Assert.Equal(pitch, camera.Pitch, 3);
        Assert.False(camera.ReadsPointer); // the panel has the pointer now
    }

    [Theory]
    [InlineData(-1, true, false)] // the mouse counts as touch 0
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)] // a third finger is not followed
    public void A_camera_panel_press_marks_its_touch_and_the_last_release_clears_both(int touchId, bool first, bool second)
    {
        var camera = Capital().CameraCtrl!;

        camera.OnPress(true, touchId, new Vector2(10, 20), 1);
        Assert.Equal([first, second], camera.touchPressList);
        // Presses the other of the two followed touches: 1 for a first id of -1 or 0, and 0 for an
        // id of 1 or 2.
        camera.OnPress(true, 1 - Math.Clamp(touchId, 0, 1), new Vector2(30, 40), 2);
        // The last argument counts the touches including the one lifted, so 2 means another finger
        // stays. In the row for touch 2 only the mark of touch 0 is set, and lifting touch 0 must
        // leave it: the count decides the clearing, not the id.
        camera.OnPress(false, 0, default, 2);
        Assert.Contains(true, camera.touchPressList); // one finger still down
        camera.OnPress(false, 0, default, 1);
        Assert.Equal([false, false], camera.touchPressList);
    }

    [Fact]
    public void A_camera_panel_tap_casts_the_scene_click_from_the_point_of_its_press()
    {
        var scene = Capital();
        var target = new Vector3(2, 0, 1);
        for (var i = 0; i < 5; i++)
        {
            Frame(scene);
        }

        var screen = scene.SceneCamera!.WorldToScreenPoint(target);
        scene.CameraCtrl!.OnPress(true, -1, new Vector2(screen.X, screen.Y), 1);
        // The release carries no position, so the click can only use the point kept from the
        // press.
        scene.CameraCtrl.OnPress(false, -1, default, 0);
        scene.CameraCtrl.OnClick();

        Assert.Single(_reports);
        Assert.True(Vector3.Distance(target, _reports[0]) < 0.05f, $"tapped {_reports[0]}");
    }

    [Fact]
    public void The_camera_comes_in_front_of_a_wall_between_it_and_the_character()
    {
        var scene = Capital();
        var wall = new SceneObject("wall") { Layer = 15 };
        var top = scene.SelfPlayer!.Player.TopTrans.Position;
        // At yaw 180 the camera looks towards -Z and sits on the +Z side of the character, so a
        // wall at +3 stands between the two.
        wall.Transform.Position = top + new Vector3(0, 0.5f, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 0.2f);
        for (var i = 0; i < 200; i++)
        {
            Frame(scene);
        }

        var distance = Vector3.Distance(scene.SceneCamera!.Transform.Position, top);
        // The wall's near face is at 2.9 m. Along the 10° slope that is about 2.94 m, less the 0.3
        // m kept in front of it, so about 2.64 m.
        Assert.InRange(distance, 2.6f, 2.9f);
    }

    [Fact]
    public void A_wall_puts_the_camera_a_twentieth_of_its_distance_in_front_and_once_gone_it_eases_back_without_overshoot()
    {
        var scene = Capital();
        var camera = scene.CameraCtrl!;
        var wall = new SceneObject("wall") { Layer = 15 };
        var top = scene.SelfPlayer!.Player.TopTrans.Position;
        wall.Transform.Position = top + new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 0.2f);
        // One frame must be enough: the camera jumps in front of a wall at once and eases only on
        // the way back.
        Frame(scene);
        var back = scene.SceneCamera!.Transform.Position - top;
        // Repeats the cast along the line from the head to the camera, so the expected place comes
        // from the real hit and not from the wall's numbers.
        Assert.True(PhysicsWorld.Current.Raycast(new Corvale.Engine.Render.Ray(top, Vector3.Normalize(back)), out var hit, 6f, SceneCameraController.ObstructionMask));

        Assert.Equal(hit.Distance - 0.05f * 6, back.Length(), 2);
        var pulledIn = camera.CoverDistance;
        // CoverDistance is a share of the wanted distance: about 2.64 m of 6 m is 0.44.
        Assert.InRange(pulledIn, 0.4f, 0.5f);

        SceneObject.Destroy(wall);
        var covers = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            Frame(scene);
            covers.Add(camera.CoverDistance);
        }

        // 0.02 s frames: a fiftieth of the remainder a frame, so about 2/3 of the way after a second, never past 1.
        Assert.InRange(covers[0], pulledIn, pulledIn + 0.02f);
        // The 50th frame: 0.98 to the power of 50 is about 0.364, so between 0.36 and 0.37 of the
        // gap is left.
        Assert.InRange(covers[49], 1 - (1 - pulledIn) * 0.37f, 1 - (1 - pulledIn) * 0.36f);
        Assert.All(covers.Zip(covers.Skip(1)), c => Assert.True(c.Second >= c.First && c.Second < 1f));
        // The camera's real distance must follow the share, even while it is still easing back.
        Assert.Equal(6 * covers[^1], Vector3.Distance(scene.SceneCamera!.Transform.Position, top), 2);
    }

    [Fact]
    public void The_camera_eases_its_angles_to_a_drag_but_takes_a_new_distance_at_once()
    {
        var scene = Capital();
        var camera = scene.CameraCtrl!;
        var top = scene.SelfPlayer!.Player.TopTrans.Position;
        // The first frame puts the camera straight at its angles; easing applies to changes after
        // that.
        Frame(scene);
        Assert.Equal(180f, scene.SceneCamera!.Transform.EulerAngles.Y, 1); // no swing in from yaw 0 on entry

        camera.OnDrag(new Vector2(100, 0));
        camera.Distance = 20; // kept at 16
        Frame(scene);

        Assert.Equal(16f, camera.Distance);
        Assert.Equal(16f, Vector3.Distance(scene.SceneCamera.Transform.Position, top), 2);
        // One frame covers only the Smoothing share of the 30° turn, a little under 2°.
        Assert.Equal(180f + 30 * SceneCameraController.Smoothing, scene.SceneCamera.Transform.EulerAngles.Y, 1);
        Assert.InRange(SceneCameraController.Smoothing, 0.06f, 0.064f);
        for (var i = 0; i < 150; i++)
        {
            Frame(scene);
        }

        Assert.Equal(210f, scene.SceneCamera.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Two moving touches, the given number of pixels apart and centred on (640, 360), so that only
    /// their distance changes between calls.
    /// </summary>
    private static Corvale.Engine.Input.Touch[] Fingers(float apart) =>
    [
        new() { FingerId = 0, Position = new Vector2(640 - apart / 2, 360), Phase = Corvale.Engine.Input.TouchPhase.Moved },
        new() { FingerId = 1, Position = new Vector2(640 + apart / 2, 360), Phase = Corvale.Engine.Input.TouchPhase.Moved },
    ];

    [Theory]
    [InlineData(30, 1f, 16f, 6f)] // spreading for a second brings it 10 closer at any frame rate
    [InlineData(60, 1f, 16f, 6f)]
    [InlineData(60, 1f, 6f, 1f)] // never nearer than 1
    [InlineData(60, -1f, 6f, 16f)] // closing takes it away, up to 16
    public void Two_fingers_on_the_camera_panel_zoom_at_ten_a_second(int fps, float spread, float from, float to)
    {
        var camera = Capital().CameraCtrl!;
        camera.Distance = from;
        camera.OnPress(true, 0, new Vector2(600, 360), 1);
        camera.OnPress(true, 1, new Vector2(680, 360), 2);

        camera.Pinch(Fingers(200), 1f / fps); // the first step only remembers where the fingers are
        for (var i = 1; i <= fps; i++)
        {
            // The gap grows by one pixel a step, 30 px in all at 30 frames a second and 60 px at
            // 60, yet both zoom by 10. Only the direction of the change and the time count, not
            // the pixels.
            camera.Pinch(Fingers(200 + spread * i), 1f / fps);
        }

        Assert.Equal(to, camera.Distance, 3);
        Assert.True(camera.toAdjustDistance);
    }

    [Fact]
    public void A_pinch_holds_off_drags_and_taps_until_a_finger_lifts_and_the_held_stick_holds_off_the_pinch()
    {
        var scene = Capital();
        var camera = scene.CameraCtrl!;
        camera.OnPress(true, 0, new Vector2(600, 360), 1);
        camera.OnPress(true, 1, new Vector2(680, 360), 2);
        camera.Pinch(Fingers(200), 0.02f);
        // The wider gap makes this a running pinch, during which the drag and the click below must
        // do nothing.
        camera.Pinch(Fingers(260), 0.02f);

        camera.OnDrag(new Vector2(100, 0));
        camera.OnClick();
        Assert.Equal(180f, camera.Yaw);
        Assert.Empty(_reports);

        // A single touch ends the pinch, so the same drag now turns the camera by its 30°.
        camera.Pinch([Fingers(260)[0]], 0.02f);
        camera.OnDrag(new Vector2(100, 0));
        Assert.Equal(210f, camera.Yaw);

        scene.ControlModel(90, 0.5f); // the stick is held
        var distance = camera.Distance;
        // Without the held stick this pair would zoom: the first call remembers the gap and the
        // second widens it.
        camera.Pinch(Fingers(200), 0.02f);
        camera.Pinch(Fingers(300), 0.02f);
        Assert.Equal(distance, camera.Distance);
        Assert.False(camera.toAdjustDistance);
        scene.ControlModel(0, -1);
    }

    [Fact]
    public void The_scene_camera_stops_drawing_characters_beyond_forty_and_keeps_the_far_plane_for_the_stage()
    {
        var camera = Capital().SceneCamera!;

        Assert.Equal(1500f, camera.FarClipPlane);
        Assert.Equal(40f, camera.LayerCullDistances[Corvale.Game.Kernel.Utility.CameraLayer.ScenePlayer]);
        // The other 31 of the 32 layers have no distance of their own, and for them the far plane
        // holds.
        Assert.Equal(31, camera.LayerCullDistances.Count(d => d == 0));
    }

    [Fact]
    public void A_wait_scene_asks_for_ready_once_loaded_and_one_left_while_loading_never_does()
    {
        var ready = 0;
        SceneWaitScene.SendReady = () => ready++;
        _module.EnterWaitScene("WaitRoom_01");
        var left = _module.CurrentScene!;
        // Left before any step has run, so the loading is still open when the scene goes.
        _module.QuitScene();
        // Gives a late loading step 60 frames in which it could still wrongly ask for ready.
        _f.Step(60);
        Assert.Equal(0, ready);
        Assert.False(left.IsLoadComplete);

        _module.EnterWaitScene("WaitRoom_01");
        var scene = _module.CurrentScene!;
        _f.RunUntil(() => scene.IsLoadComplete);
        Assert.IsType<SceneWaitScene>(scene);
        Assert.Equal(2, scene.Players.Count);
        // Counts over both scenes: the one request comes from the second.
        Assert.Equal(1, ready);
    }

    [Fact]
    public void Leaving_a_scene_while_it_loads_stops_its_loading_and_nothing_completes_later()
    {
        var changed = 0;
        _module.EnterCapital();
        // The reference is kept because the module forgets the scene on leaving, while the checks
        // below need the object itself.
        var first = _module.CurrentScene!;
        first.ReportPosition = (_, _) => changed++;
        _module.QuitScene();
        _f.Step(60);

        Assert.True(first.IsDestroyed);
        Assert.False(first.IsLoadComplete);
        Assert.Null(first.CameraCtrl);
        Assert.Empty(first.Players);
        Assert.Null(_module.CurrentScene);
    }

    [Fact]
    public void A_placed_members_new_outfit_re_dresses_his_character_and_a_member_not_placed_is_ignored()
    {
        var scene = Capital();
        var other = scene.GetPlayer(2)!;
        // The event carries just the role id, so the new clothes must be on the member before it
        // is handled.
        other.Member.m_listClothes = [CoatA];

        _module.OnSyncRoomRoleEquiped(null, SyncRoomRoleEquipedEventArgs.Create(2));
        _module.OnSyncRoomRoleEquiped(null, SyncRoomRoleEquipedEventArgs.Create(99));
        _f.Settle(other.Player);

        Assert.Equal(CoatA, other.Player.WornCostumes[ItemCoustum_2rdType.Coat]);
        // The other character still wears the first coat, so the change went to role 2 alone.
        Assert.Equal(Coat, scene.GetPlayer(1)!.Player.WornCostumes[ItemCoustum_2rdType.Coat]);
    }

    [Fact]
    public void A_placed_members_new_face_shows_each_value_as_a_whole_percent_on_his_own_character()
    {
        var faces = new RecordingFaces();
        AppInterface.CharacterData = faces;
        var scene = Capital();
        var other = scene.GetPlayer(2)!;
        other.Member.m_mapFaceData[(byte)FacialGroupType.EyebrowUpDown] = 0.456f;
        // Drops whatever was recorded while the characters loaded, so that only the event's
        // changes are counted.
        faces.Shown.Clear();

        _module.OnSyncRoomRoleFaceInfo(null, SyncRoomFaceInfoEventArgs.Create(2, null, null));
        _module.OnSyncRoomRoleFaceInfo(null, SyncRoomFaceInfoEventArgs.Create(99, null, null));

        // One face value was set, so one change is expected, and the event for role 99 must add
        // none.
        var shown = Assert.Single(faces.Shown);
        // 0.456 becomes 0.45, so the value is cut to whole percents; rounding would give 0.46.
        Assert.Equal((FacialGroupType.EyebrowUpDown, 0.45f), (shown.Type, shown.Value));
        Assert.NotNull(shown.Bone);
        // The bone must come from role 2's own skeleton, which shows that the lookup passed along
        // belongs to his character.
        Assert.Same(other.Player.GetBone("Bip001"), shown.Bone);
    }
}
