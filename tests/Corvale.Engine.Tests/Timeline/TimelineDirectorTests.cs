/*
 * Drives timeline directors by calling Evaluate with chosen times, so no frame has to pass. For
 * cameras there are two stages: Evaluate tells the shared CameraBrain which shots are live, and
 * Apply then picks or blends them and moves the real camera. Several directors may feed the same
 * brain, where priority decides between them. Other tracks act on scene objects, clip players or
 * nested directors during Evaluate itself.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Timeline;

namespace Corvale.Engine.Tests.Timeline;

/// <summary>The timeline player on a clock it is given: camera shots through a brain, activation, clips and nested directors.</summary>
public sealed class TimelineDirectorTests
{
    private readonly Camera camera;
    private readonly CameraBrain brain;

    public TimelineDirectorTests()
    {
        // The loop is created before any scene object or component, and nothing here keeps a
        // reference to it or steps it.
        _ = new EngineLoop(new ManualClock());
        camera = new SceneObject("camera").AddComponent<Camera>();
        brain = camera.SceneObject.AddComponent<CameraBrain>();
        // A position that no shot uses, so a camera the brain has left alone can be told from one
        // it has moved.
        camera.Transform.Position = new Vector3(100, 100, 100);
    }

    /// <summary>
    /// Priority defaults to 10, so shots made without one rank equally; tests about precedence pass
    /// 20 for the shot that should win.
    /// </summary>
    private static VirtualCamera Vc(string name, Vector3 at, float fov = 30, int priority = 10)
    {
        var vc = new SceneObject(name).AddComponent<VirtualCamera>();
        vc.Transform.Position = at;
        vc.FieldOfView = fov;
        vc.Priority = priority;
        return vc;
    }

    private static TimelineClip Clip(string name, double start, double duration, double blendIn = 0) =>
        new() { Name = name, Start = start, Duration = duration, BlendIn = blendIn };

    /// <summary>A director with one camera track of the shots, each bound to its own virtual camera.</summary>
    private TimelineDirector Shots(params (TimelineClip Clip, VirtualCamera? Camera)[] shots)
    {
        var data = new TimelineData { Name = "shots", Tracks = [new TimelineTrack { Name = "cams", Kind = TrackKind.Camera, Clips = [.. shots.Select(s => s.Clip)] }] };
        var director = new SceneObject("Timeline").AddComponent<TimelineDirector>();
        // Load must come first: the bindings refer to the track objects of the loaded Timeline. A
        // shot is bound by its index in the track, which matches the order of the arguments only
        // if they are given in start order. Play comes last, once everything is bound.
        director.Load(data);
        var track = director.Timeline.Tracks[0];
        director.BindCamera(track, brain);
        for (var i = 0; i < shots.Length; i++)
        {
            director.BindShot(track, i, shots[i].Camera);
        }

        director.Play();
        return director;
    }

    [Theory]
    [InlineData(0.0, "a")]
    [InlineData(3.99, "a")]
    [InlineData(4.0, "b")] // a clip ends before its end time: the next one has started
    [InlineData(7.5, "b")]
    [InlineData(9.0, null)] // between shots nothing moves the camera
    [InlineData(10.0, "c")]
    public void The_brain_shows_the_shot_of_the_moment(double time, string? expected)
    {
        var a = Vc("a", new Vector3(0, 1, 5), 30);
        var b = Vc("b", new Vector3(3, 2, 4), 40);
        var c = Vc("c", new Vector3(-3, 1, 2), 20);
        var director = Shots((Clip("a", 0, 4), a), (Clip("b", 4, 4), b), (Clip("c", 10, 2), c));

        director.Evaluate(time);
        // Evaluate alone does not move the camera. Apply does, and returns whether a shot was
        // there to show.
        var moved = brain.Apply();

        Assert.Equal(expected, brain.LiveCamera?.Name);
        Assert.Equal(expected is not null, moved);
        var want = expected switch { "a" => a, "b" => b, "c" => c, _ => null };
        // Between shots the camera keeps the position from the constructor, so losing the live
        // shot must not reset it.
        Assert.Equal(want?.Position ?? new Vector3(100, 100, 100), camera.Transform.Position);
        if (want is not null)
        {
            Assert.Equal(want.FieldOfView, camera.FieldOfView);
        }
    }

    [Fact]
    public void A_shot_blends_in_from_the_one_before_it_and_the_clock_may_jump_back()
    {
        var a = Vc("a", new Vector3(0, 0, 0), 20);
        var b = Vc("b", new Vector3(10, 0, 0), 40);
        var director = Shots((Clip("a", 0, 4), a), (Clip("b", 4, 4, blendIn: 2), b));

        // "b" starts at 4 and blends for 2 seconds, so at 5 the blend is at one half: X lies
        // midway between 0 and 10, and the field of view midway between 20 and 40.
        director.Evaluate(5);
        brain.Apply();
        Assert.Equal(5f, camera.Transform.Position.X, 3); // half-way through the blend, eased: still half-way
        Assert.Equal(30f, camera.FieldOfView, 3);

        director.Evaluate(6.5);
        brain.Apply();
        // The blend ended at 6, so at 6.5 only "b" counts, although "a" was its starting point.
        Assert.Equal(10f, camera.Transform.Position.X, 3);

        // Sought backwards: the shot of that moment at once, with no trace of where it has been.
        director.Evaluate(1);
        brain.Apply();
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.Equal(20f, camera.FieldOfView);
    }

    [Fact]
    public void A_shot_looks_at_its_target()
    {
        var target = new SceneObject("Bip001 Head");
        target.Transform.Position = new Vector3(0, 1.5f, 0);
        var vc = Vc("a", new Vector3(0, 1.5f, 6));
        vc.LookAt = target.Transform;
        var director = Shots((Clip("a", 0, 10), vc));

        director.Evaluate(1);
        brain.Apply();

        // The camera stands at Z 6 and the target at Z 0 at the same height, so it must face
        // straight along negative Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, camera.Transform.Forward) < 1e-4f, camera.Transform.Forward.ToString());
        target.Transform.Position = new Vector3(6, 1.5f, 6);
        // No Evaluate in between: Apply reads the target's position afresh, so a shot follows a
        // moving target. The target is now 6 units along X from the camera, at the same Z.
        brain.Apply();
        Assert.True(Vector3.Distance(Vector3.UnitX, camera.Transform.Forward) < 1e-4f, camera.Transform.Forward.ToString());
    }

    [Fact]
    public void Of_two_live_shots_the_higher_priority_is_shown_and_a_disabled_brain_leaves_the_camera()
    {
        var low = Vc("low", new Vector3(1, 0, 0), priority: 10);
        var high = Vc("high", new Vector3(2, 0, 0), priority: 20);
        var dance = Shots((Clip("low", 0, 100), low));
        // A second director feeds the same brain, and its shot runs from 10 to 15, so at 12 both
        // shots are live.
        var show = Shots((Clip("high", 10, 5), high));

        dance.Evaluate(12);
        show.Evaluate(12);
        brain.Apply();
        Assert.Equal("high", brain.LiveCamera?.Name);

        // Stopping a director withdraws its shots from the brain, and the other director's shot
        // takes over without being evaluated again.
        show.Stop();
        brain.Apply();
        Assert.Equal("low", brain.LiveCamera?.Name);

        brain.Enabled = false;
        camera.Transform.Position = new Vector3(7, 7, 7);
        // A disabled brain reports false and writes nothing, so a position set by other code
        // stays.
        Assert.False(brain.Apply());
        Assert.Equal(new Vector3(7, 7, 7), camera.Transform.Position);
    }

    [Fact]
    public void A_shot_without_its_camera_shows_nothing_and_a_destroyed_director_leaves_the_brain()
    {
        var a = Vc("a", new Vector3(1, 0, 0));
        var director = Shots((Clip("a", 0, 4), a), (Clip("missing", 4, 4), null));

        director.Evaluate(5);
        // At 5 the clip "missing" is live but bound to no camera. That counts as no shot; the
        // earlier "a" is not held in its place.
        Assert.False(brain.Apply());

        // The brain outlives its directors, so destroying one must take its shots off the brain's
        // list.
        SceneObject.DestroyImmediate(director.SceneObject);
        Assert.Equal(0, brain.ShotCount);
    }

    [Fact]
    public void A_control_clip_plays_its_director_stretched_over_the_clip_and_stops_it_outside()
    {
        // A showtime of 4 seconds playing a timeline of 8: twice as fast.
        var close = Vc("close", new Vector3(0, 2, 1), priority: 20);
        var child = Shots((Clip("close", 0, 8), close));
        // Shots starts the director it returns. The child is stopped here so that only the
        // parent's control clips can start it.
        child.Stop();
        var parent = new SceneObject("Timeline").AddComponent<TimelineDirector>();
        parent.Load(new TimelineData());
        parent.Play();
        // Each span gets its own track, bound to the same child. The child's 8 seconds fit the 4
        // second span, so TimeScale is 8 / 4 = 2.
        foreach (var (begin, end) in new[] { (20.0, 24.0), (40.0, 44.0) })
        {
            var track = parent.AddTrack(TrackKind.Control, "showtime");
            track.Clips.Add(new TimelineClip { Start = begin, Duration = end - begin, TimeScale = 8 / (end - begin) });
            parent.BindControl(track, 0, child);
        }

        parent.Evaluate(21);
        Assert.True(child.IsPlaying);
        // One second into the clip at double speed: (21 - 20) * 2 = 2.
        Assert.Equal(2, child.Time, 6);
        Assert.True(brain.Apply());

        parent.Evaluate(30);
        Assert.False(child.IsPlaying);
        Assert.False(brain.Apply());

        // The second span plays the same director; the first span's track does not stop it.
        parent.Evaluate(43);
        Assert.True(child.IsPlaying);
        // Three seconds into the second span: (43 - 40) * 2 = 6. The first track is outside its
        // clip at 43, and must not stop a child that the other track is playing.
        Assert.Equal(6, child.Time, 6);
        Assert.Equal("close", brain.Apply() ? brain.LiveCamera?.Name : null);
    }

    [Fact]
    public void Activation_and_clip_tracks_follow_the_time_wherever_it_jumps_and_are_put_back_on_stop()
    {
        var root = new SceneObject("rig");
        var spot = new SceneObject("Spot");
        spot.Transform.SetParent(root.Transform, false);
        var dolly = new SceneObject("Dolly");
        dolly.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<ClipPlayer>();
        // The clip moves Dolly along Z from 0 to -4 in 2 seconds, that is -2 per second, which the
        // expected positions below build on.
        player.AddClip(new AnimationClip("push", [new BoneTrack("Dolly") { PositionTimes = [0, 2], Positions = [Vector3.Zero, new Vector3(0, 0, -4)] }]), "push");
        var data = new TimelineData
        {
            Tracks =
            [
                new TimelineTrack { Kind = TrackKind.Activation, Target = "Spot", Clips = [Clip("", 2, 2), Clip("", 6, 1)] },
                new TimelineTrack { Kind = TrackKind.Animation, Target = "", Clips = [Clip("push", 1, 2)] },
            ],
        };
        var director = root.AddComponent<TimelineDirector>();
        director.Load(data);
        // The tracks name their targets by text, so they need binding to objects under the root
        // before Play.
        director.BindTargets(root.Transform);
        director.Play();

        director.Evaluate(2.5);
        Assert.True(spot.ActiveSelf);
        // "push" starts at 1, so its own time at 2.5 is 1.5, and -2 * 1.5 = -3.
        Assert.Equal(-3f, dolly.Transform.LocalPosition.Z, 4);

        director.Evaluate(10); // the clip is over: its last pose holds
        Assert.False(spot.ActiveSelf);
        Assert.Equal(-4f, dolly.Transform.LocalPosition.Z, 4);

        // A jump back from 10 into Spot's second span, 6 to 7: activation depends on the time
        // given, not on the spans passed on the way.
        director.Evaluate(6.2);
        Assert.True(spot.ActiveSelf);

        director.Evaluate(1.5);
        Assert.False(spot.ActiveSelf);
        // Back inside "push" at its own time 0.5, so the pose is -1. The end pose held at 10 must
        // not stick once the time is before the clip's end.
        Assert.Equal(-1f, dolly.Transform.LocalPosition.Z, 4);

        director.Evaluate(2.1);
        // At 2.1 "push" is in the middle of its span, so Stop has a running clip to end.
        director.Stop();
        Assert.True(spot.ActiveSelf); // it was shown when the play began
        Assert.False(player.IsPlaying("push"));
    }
}
