/*
 * Checks how ClipPlayer turns clip time into poses, first with bone tracks on a small SceneObject
 * tree and then with property curves on objects in a UiScene. Rig and Slide set up the bone cases,
 * CurvePlayer and CurveSlide the curve cases. The slides are straight lines, so an expected
 * position is the elapsed fraction of the distance, blended by state weight. A test adds clips,
 * starts them with Play or CrossFade, moves time on by Tick, by setting a state's time or by a
 * scene step, and then reads the transform. The engine loop or scene is created before the objects
 * that live in it.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Tests.Ui;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Anim;

/// <summary>The clip player with bone tracks (a model's clips) and with property curves (a widget's clips).</summary>
public sealed class ClipPlayerTests
{
    /// <summary>
    /// Keys only the X position of "Bip001", the name Rig gives its bone. The wrap mode is left at
    /// the constructor's default, which loops: the 1.25 case below relies on that, and tests that
    /// need another mode set it afterwards.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to, float length = 1f) => new(name,
    [
        new BoneTrack("Bip001") { PositionTimes = [0, length], Positions = [new(from, 0, 0), new(to, 0, 0)] },
    ]);

    private static (ClipPlayer Player, Transform Bone) Rig()
    {
        // The loop is built for its side effect of becoming the current one, so each rig starts
        // from a new loop with a hand-driven clock. The objects come after it.
        _ = new EngineLoop(new ManualClock());
        var root = new SceneObject("body");
        var bone = new SceneObject("Bip001");
        bone.Transform.SetParent(root.Transform, false);
        // The player sits on the root and reaches the bone by its name below it, so the bone is
        // parented before the component is added.
        return (root.AddComponent<ClipPlayer>(), bone.Transform);
    }

    /// <summary>
    /// Sets the state's time by hand and calls Sample, so no clock is involved. On a one-second
    /// slide from 0 to 10, time 0.25 gives 2.5, and 1.25 wraps to 0.25 and gives 2.5 again.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1.25f, 2.5f)] // a loop starts again
    public void A_clip_is_sampled_between_keys_at_fractional_times(float time, float expectedX)
    {
        var (player, bone) = Rig();
        player.AddClip(Slide("zou", 0, 10), "zou");
        player.Play("zou")!.Time = time;

        player.Sample();

        Assert.Equal(expectedX, bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// Tick(1) at speed 0.5 brings the state to 0.5, half of the slide. Tick(10) adds 5 more, far
    /// past the one-second length, yet the bone stays on the last key and the state remains
    /// enabled, unlike a Once clip.
    /// </summary>
    [Fact]
    public void A_clamped_clip_holds_its_last_pose_and_speed_scales_time()
    {
        var (player, bone) = Rig();
        var clip = Slide("once", 0, 10);
        clip.WrapMode = WrapMode.ClampForever;
        player.AddClip(clip, "once");
        var state = player.Play("once")!;
        state.Speed = 0.5f;

        player.Tick(1f);
        Assert.Equal(0.5f, state.Time, 4);
        Assert.Equal(5f, bone.LocalPosition.X, 4);

        player.Tick(10f);
        Assert.Equal(10f, bone.LocalPosition.X, 4);
        Assert.True(state.Enabled);
    }

    [Fact]
    public void A_cross_fade_blends_by_weight_and_stops_the_old_state_when_it_has_faded_out()
    {
        // Both clips hold a constant position, 0 for "a" and 10 for "b", so the bone's X is ten
        // times the weight of "b". After 0.1 of a 0.4 second fade that weight is 0.25 and X is
        // 2.5.
        var (player, bone) = Rig();
        player.AddClip(Slide("a", 0, 0), "a");
        player.AddClip(Slide("b", 10, 10), "b");
        player.Play("a");

        var b = player.CrossFade("b", 0.4f)!;
        player.Tick(0.1f);
        Assert.Equal(0.25f, b.Weight, 4);
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);

        // The two ticks add up to the whole fade of 0.4 seconds, which is the point where the old
        // state has to be stopped and not merely weigh nothing.
        player.Tick(0.3f);
        Assert.False(player.IsPlaying("a"));
        Assert.Equal(10f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void A_bone_the_playing_clip_does_not_key_goes_back_to_its_rest_pose_and_is_then_left_alone()
    {
        // Rig has a single bone. This case needs three: one keyed by both clips, one keyed by the
        // walk only and one keyed by neither.
        _ = new EngineLoop(new ManualClock());
        var root = new SceneObject("body");
        var bones = new[] { "Bip001 Spine", "Bip001 L Thigh", "Bip001 Head" }.Select(n => new SceneObject(n).Transform).ToArray();
        foreach (var b in bones)
        {
            b.SetParent(root.Transform, false);
        }

        var (spine, thigh, head) = (bones[0], bones[1], bones[2]);
        var stride = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        // The scale is set before the player exists and differs from 1, so a player that wrote
        // default values to an unkeyed bone would be noticed at the end.
        head.LocalScale = new Vector3(1.2f, 1, 1);
        var player = root.AddComponent<ClipPlayer>();
        // The walk keys the spine and swings the thigh; the idle keys the spine only; neither keys the head.
        player.AddClip(new AnimationClip("zou", [
            new BoneTrack("Bip001 Spine") { PositionTimes = [0], Positions = [new(0, 1, 0)] },
            new BoneTrack("Bip001 L Thigh") { RotationTimes = [0], Rotations = [stride], PositionTimes = [0], Positions = [new(0.5f, 0, 0)] },
        ], 1), "zou");
        player.AddClip(new AnimationClip("idle", [new BoneTrack("Bip001 Spine") { PositionTimes = [0], Positions = [new(0, 2, 0)] }], 1), "idle");
        player.Play("zou");
        player.Tick(0.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), thigh.LocalPosition);

        // Half-way through the fade the idle's half of the weight holds the thigh at rest: half the stride.
        player.CrossFade("idle", 1f);
        // Both weights are now 0.5. The thigh's 0.5 offset halves to 0.25, its 60 degree stride
        // halves to 30, and the spine lies between 1 and 2 at 1.5.
        player.Tick(0.5f);
        Assert.Equal(0.25f, thigh.LocalPosition.X, 4);
        // W is the cosine of half the angle. Its sign is dropped because a quaternion and its
        // negation are the same turn, and the clamp keeps a rounding error above 1 from making
        // Acos return NaN.
        Assert.Equal(MathF.PI / 6, 2 * MathF.Acos(Math.Clamp(MathF.Abs(thigh.LocalRotation.W), 0, 1)), 3);
        Assert.Equal(1.5f, spine.LocalPosition.Y, 4);

        // The walk has faded out: the thigh stands at rest, the spine at the idle's pose.
        player.Tick(0.5f);
        Assert.False(player.IsPlaying("zou"));
        // Compared without a tolerance: the rest pose must come back exactly, not as the remainder
        // of a blend with a tiny weight.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (thigh.LocalPosition, thigh.LocalRotation));
        Assert.Equal(2f, spine.LocalPosition.Y, 4);

        // Once back at rest the thigh is no clip's: what else sets it stays, and no clip ever touched the head.
        thigh.LocalPosition = new Vector3(0, 0, 3);
        player.Tick(0.5f);
        Assert.Equal(new Vector3(0, 0, 3), thigh.LocalPosition);
        Assert.Equal(new Vector3(1.2f, 1, 1), head.LocalScale);
    }

    /// <summary>
    /// Fading to a state that already plays returns the same state with its time of 1 kept, not
    /// restarted. Fading to another clip over zero seconds gives it full weight and stops the old
    /// one inside the call; the bone reads 5 with no Tick or Sample in between, so CrossFade also
    /// has to pose it.
    /// </summary>
    [Fact]
    public void A_fade_of_zero_plays_at_once_and_a_playing_target_keeps_its_time()
    {
        var (player, bone) = Rig();
        player.AddClip(Slide("idle", 0, 1, 4), "idle");
        var idle = player.Play("idle")!;
        player.Tick(1f);

        var again = player.CrossFade("idle", 0);

        Assert.Same(idle, again);
        Assert.Equal(1f, idle.Time, 4);
        player.AddClip(Slide("zou", 5, 5), "zou");
        var zou = player.CrossFade("zou", 0)!;
        Assert.Equal(1f, zou.Weight);
        Assert.False(player.IsPlaying("idle"));
        Assert.Equal(5f, bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// A second Play on a running state leaves its time at 0.5, while Stop rewinds it to 0. A time
    /// set on the stopped state survives the next Play, which poses the bone itself: second 1 of a
    /// two-second slide to 10 is 5, with no Tick after it.
    /// </summary>
    [Fact]
    public void Play_keeps_a_playing_state_going_and_a_state_set_before_play_starts_there()
    {
        var (player, bone) = Rig();
        player.AddClip(Slide("zou", 0, 10, 2), "zou");
        var zou = player.Play("zou")!;
        player.Tick(0.5f);

        player.Play("zou");
        Assert.Equal(0.5f, zou.Time, 4);

        player.Stop("zou");
        Assert.Equal(0f, zou.Time);
        zou.Time = 1;
        player.Play("zou");
        Assert.Equal(5f, bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The name given to AddClip is the key, not the clip's own name, so "other" added as "idle" is
    /// dropped without replacing the first. An unknown name gives null from both CrossFade and the
    /// indexer, with no exception.
    /// </summary>
    [Fact]
    public void Adding_a_name_twice_keeps_the_first_clip_and_unknown_names_give_nothing()
    {
        var (player, _) = Rig();
        var first = Slide("idle", 0, 1);
        player.AddClip(first, "idle");
        player.AddClip(Slide("other", 5, 6), "idle");

        Assert.Same(first, player["idle"]!.Clip);
        Assert.Null(player.CrossFade("missing"));
        Assert.Null(player["missing"]);
    }

    [Fact]
    public void Rotations_blend_along_the_short_way()
    {
        var (player, bone) = Rig();
        // A quarter turn about Y, so half of the blend must be an eighth turn. Adding the negated
        // quaternion to the identity without aligning signs would give 135 degrees instead of 45.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        player.AddClip(new AnimationClip("a", [new BoneTrack("Bip001") { RotationTimes = [0], Rotations = [Quaternion.Identity] }], 1), "a");
        // The same turn written with the opposite sign must not cancel the blend.
        player.AddClip(new AnimationClip("b", [new BoneTrack("Bip001") { RotationTimes = [0], Rotations = [new Quaternion(-q.X, -q.Y, -q.Z, -q.W)] }], 1), "b");
        player.Play("a");
        player.CrossFade("b", 1f);

        player.Tick(0.5f);

        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(bone.LocalRotation.W), 0, 1));
        Assert.Equal(MathF.PI / 4, angle, 3);
    }

    /// <summary>
    /// The first Tick runs before the measurement so that one-time setup is not counted. The fade
    /// lasts 10 seconds while the loop covers only 1.6, so both states stay in the blend, and the
    /// one-second clips wrap around, during the measured ticks.
    /// </summary>
    [Fact]
    public void Sampling_in_steady_state_allocates_nothing()
    {
        var (player, _) = Rig();
        player.AddClip(Slide("a", 0, 1), "a");
        player.AddClip(Slide("b", 1, 2), "b");
        player.Play("a");
        player.CrossFade("b", 10f);
        player.Tick(0.01f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            player.Tick(0.016f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static AnimationClip CurveSlide(string name, float length, float toX, WrapMode mode = WrapMode.Once)
    {
        var c = new AnimationClip(name, length, mode);
        // The slopes between the two keys both equal toX / length, which makes the curve a
        // straight line: with length 1 and toX 100, time 0.5 gives 50. The empty path addresses
        // the player's own object, whose transform the tests read.
        c.Curves.Add(new ClipCurve("", ClipProperty.PositionX, new TweenCurve(new CurveKey(0, 0, 0, toX / length), new CurveKey(length, toX, toX / length, 0))));
        return c;
    }

    /// <summary>
    /// Registers each clip under its own name, so a test must give its clips different names; a
    /// repeated name would keep the first clip only.
    /// </summary>
    private static ClipPlayer CurvePlayer(UiScene scene, params AnimationClip[] clips)
    {
        var p = scene.Add("anim").AddComponent<ClipPlayer>();
        foreach (var c in clips)
        {
            p.AddClip(c, c.Name);
        }

        return p;
    }

    /// <summary>
    /// The state stops only once its time has gone past the length. At exactly 1.0 it still plays;
    /// the next 0.25 ends it, and the object keeps X at 100 instead of returning to where it
    /// started.
    /// </summary>
    [Fact]
    public void A_once_clip_writes_its_curve_stops_past_its_end_and_leaves_its_last_pose()
    {
        using var scene = new UiScene();
        var p = CurvePlayer(scene, CurveSlide("in", 1, 100));
        Assert.NotNull(p.Play("in"));
        p.Tick(0.5f);
        Assert.Equal(50f, p.Transform.LocalPosition.X, 2);
        p.Tick(0.5f);
        Assert.True(p.IsPlaying("in"));
        p.Tick(0.25f);
        Assert.False(p.IsPlaying("in"));
        Assert.Equal(100f, p.Transform.LocalPosition.X, 2);
        Assert.Null(p.Play("missing"));
    }

    /// <summary>
    /// One Tick jumps from the start to beyond the end, so the last key has to be written in the
    /// same step that stops the state. Otherwise the bone would stay at 0.
    /// </summary>
    [Fact]
    public void A_once_bone_clip_stops_past_its_end_and_leaves_its_last_pose()
    {
        var (player, bone) = Rig();
        var clip = Slide("bow", 0, 10);
        clip.WrapMode = WrapMode.Once;
        player.AddClip(clip, "bow");
        player.Play("bow");

        player.Tick(1.5f);

        Assert.False(player.IsPlaying("bow"));
        Assert.Equal(10f, bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The slide runs from 0 to 100 in one second. At 1.25 Loop reads second 0.25 and gives 25,
    /// PingPong is on its way back at second 0.75 and gives 75, and ClampForever at 3 holds 100.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 75f)]
    [InlineData(WrapMode.ClampForever, 3f, 100f)]
    public void Wrap_modes_keep_playing_and_sample_inside_the_clip(WrapMode mode, float time, float x)
    {
        using var scene = new UiScene();
        var p = CurvePlayer(scene, CurveSlide("c", 1, 100, mode));
        p.Play("c");
        p.Tick(time);
        Assert.True(p.IsPlaying("c"));
        Assert.Equal(x, p.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// The state reads the clip's mode live until a mode is assigned to it. From then on a change
    /// of the clip no longer reaches that state.
    /// </summary>
    [Fact]
    public void A_state_follows_its_clips_wrap_mode_until_it_is_given_its_own()
    {
        using var scene = new UiScene();
        var clip = CurveSlide("c", 1, 100);
        var state = CurvePlayer(scene, clip)["c"]!;

        clip.WrapMode = WrapMode.PingPong;
        Assert.Equal(WrapMode.PingPong, state.WrapMode);
        state.WrapMode = WrapMode.ClampForever;
        clip.WrapMode = WrapMode.Loop;
        Assert.Equal(WrapMode.ClampForever, state.WrapMode);
    }

    [Fact]
    public void A_cross_fade_blends_the_new_curve_clip_in_and_stops_the_old_one_when_faded_out()
    {
        using var scene = new UiScene();
        // Both curves stay at 0, because only the weights matter here. The loops last 10 seconds,
        // so "a" can stop only through the fade and not by reaching its end.
        var p = CurvePlayer(scene, CurveSlide("a", 10, 0, WrapMode.Loop), CurveSlide("b", 10, 0, WrapMode.Loop));
        p.Play("a");
        p.CrossFade("b", 0.5f);
        p.Tick(0.25f);
        Assert.Equal(0.5f, p["a"]!.Weight, 4);
        Assert.Equal(0.5f, p["b"]!.Weight, 4);
        p.Tick(0.25f);
        Assert.False(p.IsPlaying("a"));
        Assert.Equal(1f, p["b"]!.Weight);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_from_the_time_set()
    {
        using var scene = new UiScene();
        var p = CurvePlayer(scene, CurveSlide("c", 2, 100));
        p.Play("c");
        p.Tick(1);
        p.Stop("c");
        Assert.Equal(0f, p["c"]!.Time);
        // Backwards playback has to start at the end, because Stop has rewound the time to 0.
        // Normalized time 1 is second 2 of this clip; half a second back is 1.5, which is 0.75 of
        // the length and X 75.
        p["c"]!.Speed = -1;
        p["c"]!.NormalizedTime = 1;
        p.Play("c");
        p.Tick(0.5f);
        Assert.Equal(75f, p.Transform.LocalPosition.X, 2);
        Assert.Equal(0.75f, p["c"]!.NormalizedTime, 4);
    }

    /// <summary>
    /// No Tick is called here. The scene's step alone must reach the component, and a quarter
    /// second gives a quarter of the slide.
    /// </summary>
    [Fact]
    public void The_player_runs_from_the_frame_loop()
    {
        using var scene = new UiScene();
        var p = CurvePlayer(scene, CurveSlide("c", 1, 100));
        p.Play("c");
        scene.Step(0.25f);
        Assert.Equal(25f, p.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void An_alpha_curve_fades_the_widget_it_names()
    {
        using var scene = new UiScene();
        var p = scene.Add("anim").AddComponent<ClipPlayer>();
        var icon = scene.Add("icon");
        // The curve finds its widget by the path "icon" below the player, so the object has to be
        // a child of the player with that name before the clip plays.
        icon.Transform.SetParent(p.Transform, false);
        var widget = icon.AddComponent<UiSprite>();
        var clip = new AnimationClip("fade", 1);
        clip.Curves.Add(new ClipCurve("icon", ClipProperty.Alpha, new TweenCurve(new CurveKey(0, 1, 0, -1), new CurveKey(1, 0, -1, 0))));
        p.AddClip(clip, "fade");

        p.Play("fade");
        p.Tick(0.5f);

        Assert.Equal(0.5f, widget.Alpha, 2);
    }
}
