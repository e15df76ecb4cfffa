/*
 * Checks the character's state machine (walking, sitting, single and held actions, resting,
 * dancing) and the pools its states return to. Calls such as Move or SitOrStand switch the current
 * state at once, while a clip may still be loading, so several tests wait for the clip by name
 * before they measure. Tick then advances the character on the loop's own time. The music clock,
 * the idle random source and the state pools are static: Dispose resets the clock, and pool checks
 * mostly compare with a count taken beforehand.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Nav;
using Corvale.Engine.Objects;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

public sealed class PlayerStateTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public void Dispose()
    {
        PlayerDancingState.MusicTime = () => 0;
        _f.Dispose();
    }

    /// <summary>
    /// Adds what walking needs to a loaded character: an agent on a 40 by 40 square around the
    /// origin. With an acceleration of 40 it reaches the walking speed of 2 in 0.05 s, so start-up
    /// hardly affects the timings. The agent starts disabled, as it is for a character standing
    /// still.
    /// </summary>
    private Player Walker()
    {
        var player = _f.Loaded(Data());
        var agent = player.EntityObject!.AddComponent<WalkAgent>();
        agent.Area = new WalkArea().AddRectangle(new Vector2(-20, -20), new Vector2(20, 20));
        agent.Acceleration = 40;
        agent.Enabled = false;
        return player;
    }

    private void Tick(Player player, int frames, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++)
        {
            player.Update();
            _f.Step(1, dt);
            player.LateUpdate();
        }
    }

    [Fact]
    public void A_walk_retargets_without_leaving_the_state_turns_towards_its_point_and_ends_idle_on_arrival()
    {
        var player = Walker();
        player.Move(new Vector3(0, 0, 2));
        var walk = player.StateCtrl!.CurrState;
        Assert.IsType<PlayerMoveState>(walk);

        // The new point lies at a right angle to the first, so a forward direction along X shows
        // that the character really turned.
        player.Move(new Vector3(2, 0, 0));
        Assert.Same(walk, player.StateCtrl.CurrState);
        Tick(player, 10);
        Assert.True(player.EntityTransform!.Forward.X > 0.5f);

        // 200 frames of 0.02 s are 4 s, and at speed 2 that is far more than the 2 units to go.
        Tick(player, 200);
        Assert.Equal(PlayerStateType.Idle, player.StateCtrl.CurrState!.State);
        Assert.Equal(2f, player.EntityTransform.Position.X, 3);
        Assert.False(player.Agent!.Enabled);
    }

    [Fact]
    public void A_state_goes_back_to_its_pool_only_at_the_change_after_the_one_that_left_it()
    {
        var player = Walker();
        // The pool is static and may already hold states from other tests, so only the difference
        // is checked.
        var pooled = PlayerStateFactory.PooledCount(PlayerStateType.Idle);
        var firstIdle = player.StateCtrl!.CurrState;

        player.Move(Vector3.UnitZ);
        Assert.Equal(pooled, PlayerStateFactory.PooledCount(PlayerStateType.Idle));
        // The idle state just left can still be read as LastState. If it were pooled now, it could
        // be handed out again while the controller refers to it; the next change releases it.
        Assert.Same(firstIdle, player.StateCtrl.LastState);

        player.PlayOnlyIdleAnim();
        Assert.Equal(pooled + 1, PlayerStateFactory.PooledCount(PlayerStateType.Idle));
    }

    [Fact]
    public void Sitting_puts_the_character_on_the_seat_with_its_clip_and_standing_up_leaves_it_at_the_break_point()
    {
        var player = Walker();
        var seat = new SceneObject("bench").AddComponent<SceneFlagBase>();
        seat.sitPoint = new Vector3(1, 0.5f, 2);
        seat.sitForward = -Vector3.UnitX;
        // Seat, standing-up point and starting place all differ, so each position check below can
        // only pass for the right one.
        seat.breakPoint = new Vector3(1, 0, 3);
        seat.playerSitDownAnimName = "wave";

        player.SitOrStand(seat);
        _f.RunUntil(() => player.CurrentAnimState?.Name == "wave");

        Assert.IsType<SitDownState>(player.StateCtrl!.CurrState);
        Assert.True(player.IsSiting);
        Assert.False(player.Agent!.Enabled);
        Assert.Equal(seat.sitPoint.Value, player.EntityTransform!.Position);
        Assert.True(player.EntityTransform.Forward.X < -0.99f);

        // The same call on the same seat, made while sitting, makes the character stand up.
        player.SitOrStand(seat);

        Assert.Equal(PlayerStateType.Idle, player.StateCtrl.CurrState!.State);
        Assert.False(player.IsSiting);
        Assert.Equal(seat.breakPoint.Value, player.EntityTransform.Position);
    }

    [Fact]
    public void Sitting_on_no_seat_stands_idle_and_a_seat_gone_before_the_sit_leaves_the_character_where_it_is()
    {
        var player = Walker();
        player.SitOrStand(null);
        Assert.Equal(PlayerStateType.Idle, player.StateCtrl!.CurrState!.State);

        var seat = new SceneObject("stool").AddComponent<SceneFlagBase>();
        seat.sitPoint = new Vector3(4, 0, 4);
        seat.sitForward = Vector3.UnitZ;
        SceneObject.DestroyImmediate(seat.SceneObject);
        player.SitOrStand(seat);

        // State and flag differ here: the controller is in Siting, yet IsSiting is false and the
        // character has not moved. The flag, not the state type, tells whether someone really
        // sits.
        Assert.Equal(PlayerStateType.Siting, player.StateCtrl.CurrState!.State);
        Assert.False(player.IsSiting);
        Assert.Equal(Vector3.Zero, player.EntityTransform!.Position);
    }

    [Fact]
    public void Sitting_states_are_pooled_and_a_flying_state_is_dropped()
    {
        var sit = PlayerStateFactory.GetSitDownState(null);
        // Counted while the state is out of the pool, so that returning it and taking it again
        // must lead back to this number.
        var pooled = PlayerStateFactory.PooledCount(PlayerStateType.Siting);
        sit.Dispose();
        Assert.Same(sit, PlayerStateFactory.GetSitDownState(null));
        Assert.Equal(pooled, PlayerStateFactory.PooledCount(PlayerStateType.Siting));

        new PlayerFlyState().Dispose();
        // An absolute 0 works here because a flying state is not kept when it is disposed of.
        Assert.Equal(0, PlayerStateFactory.PooledCount(PlayerStateType.Fly));
    }

    [Fact]
    public void A_once_action_of_two_seconds_returns_to_idle_at_one_point_seven()
    {
        var player = _f.Loaded(Data());
        player.PlayOnceOptionalAnimState("wave");
        _f.RunUntil(() => player.CurrentAnimState?.Name == "wave");
        // Time is measured from when the clip is seen playing, so how long it took to load does
        // not count.
        var start = (float)_f.Loop.Time.Time;

        // The limit of 3 s ends the loop even if the state never changes, and the range check
        // below then fails.
        while (player.StateCtrl!.CurrState!.State == PlayerStateType.OnceAction && _f.Loop.Time.Time - start < 3)
        {
            Tick(player, 1, 0.01f);
        }

        // The state ends 0.3 s before the clip does: 2 - 0.3 = 1.7. The range leaves room for
        // steps of 0.01 s.
        Assert.InRange((float)_f.Loop.Time.Time - start, 1.68f, 1.73f);
        Assert.Equal(PlayerStateType.Idle, player.StateCtrl.CurrState.State);
    }

    [Fact]
    public void A_state_asking_for_a_fade_of_zero_gets_the_clip_players_default_fade()
    {
        var player = _f.Loaded(Data());
        player.PlayOnceOptionalAnimState("wave");
        _f.RunUntil(() => player.CurrentAnimState?.Name == "wave");
        var wave = player.CurrentAnimState!;
        // A low weight right after the start shows that the clip is being faded in; without a fade
        // it would be at 1 already.
        Assert.InRange(wave.Weight, 0f, 0.25f);

        // As many frames as the default fade lasts, after which the weight must be full.
        Tick(player, (int)MathF.Round(ClipPlayer.DefaultFade / 0.02f));

        Assert.Equal(1f, wave.Weight, 3);
    }

    /// <summary>
    /// The slowing starts at 2 - 0.3 = 1.7 s and takes one second. At 2.2 s the speed is 1 - (2.2 -
    /// 1.7) = 0.5, and from 2.7 s on it is 0.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1f)] // full speed until 0.3 s before the end
    [InlineData(2.2f, 0.5f)] // half-way through the second after that
    [InlineData(3.0f, 0f)] // still a second later, holding the last pose
    [InlineData(6.0f, 0f)]
    public void A_once_hold_clip_slows_to_a_standstill_in_the_second_after_its_end_less_three_tenths(float after, float speed)
    {
        var player = _f.Loaded(Data());
        player.PlayOnceHoldAnim("wave");
        _f.RunUntil(() => player.CurrentAnimState?.Name == "wave");
        var start = (float)_f.Loop.Time.Time;
        // Half a step is taken off the target time, so that rounding in the summed time does not
        // add an extra frame.
        while (_f.Loop.Time.Time - start < after - 0.005f)
        {
            Tick(player, 1, 0.01f);
        }

        Assert.Equal(speed, player.CurrentAnimState!.Speed, 1);
        Assert.Equal(PlayerStateType.OnceHold, player.StateCtrl!.CurrState!.State);
    }

    [Fact]
    public void New_clothes_while_walking_switch_to_their_walk_clip_and_speed_without_stopping()
    {
        var player = Walker();
        player.Move(new Vector3(0, 0, 15));
        Tick(player, 5);
        var walk = player.StateCtrl!.CurrState;
        Assert.Equal("zou", player.MoveAnimName);

        player.LoadAndPutOnCostume([WalkCoat]);
        // The coat and its clip are read on worker threads, in real time: the player keeps walking, turning back
        // before each end of the walk area, until they are in, however slow the machine is.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var target = new Vector3(0, 0, 15);
        while (player.CurrentAnimState?.Name != "fs_97_zoulu" && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Turning back 3 units before the point keeps the character from arriving, which would
            // end the walk. Move only sets a new target here, so the state object stays the same.
            if (Vector3.Distance(player.EntityTransform!.Position, target) < 3)
            {
                target = -target;
                player.Move(target);
            }

            Tick(player, 1);
            Thread.Sleep(1);
        }

        Assert.Same(walk, player.StateCtrl.CurrState);
        Assert.Equal("fs_97_zoulu", player.CurrentAnimState!.Name);
        // The coat brings its own walking speed of 3 in place of the usual 2, and the agent takes
        // it over during the walk.
        Assert.Equal(3f, player.Agent!.Speed);
    }

    [Fact]
    public void A_rest_clip_starts_after_a_whole_wait_of_ten_to_nineteen_seconds()
    {
        // A fixed seed makes the drawn wait the same on each run.
        PlayerIdleState.Random = new Random(7);
        var player = _f.Loaded(Data(CoatA));
        _f.Settle(player);
        player.PlayIdleAnim(false);
        var idle = Assert.IsType<PlayerIdleState>(player.StateCtrl!.CurrState);
        // The wait is read only after the state has been updated.
        Tick(player, 2);
        var wait = idle.RestWait;
        Assert.InRange(wait, 10, 19);
        Assert.Equal(MathF.Floor(wait), wait);

        // Stops about half a second short of the wait. For a wait of 12 s this is 11.5 / 0.25 = 46
        // frames; the 8 frames after it add 2 s and go safely past the end.
        Tick(player, (int)((wait - 0.5f) / 0.25f), 0.25f);
        Assert.False(idle.IsPlayingRest);
        Tick(player, 8, 0.25f);
        Assert.True(idle.IsPlayingRest);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // on time: 120 frames over 8 beats of 0.5 s at 120 bpm is 30 fps, speed 1
    [InlineData(2f, 2f, 1f)] // two seconds late: sought to 2 s in
    [InlineData(-1f, 0f, 0.8f)] // a second early: frame 0, slower so it still ends on time (4 s over 5 s)
    public void A_dance_clip_without_key_beats_is_fitted_to_the_music(float late, float expectedTime, float expectedSpeed)
    {
        var player = _f.Loaded(Data());
        player.PrepareAnim("paobu", null);
        _f.RunUntil(() => player.CharacterAim!.HasClip("paobu"));
        // Stretch "paobu" to a 4 s dance clip of 8 beats.
        var state = player.CharacterAim!["paobu"]!;
        // The longer clip goes in under the same name, so the dance finds it already loaded and
        // its state can be read right after the call.
        player.CharacterAim.RemoveClip("paobu");
        player.CharacterAim.AddClip(new Engine.Anim.AnimationClip("paobu", state.Clip.Tracks, 4f), "paobu");
        PlayerDancingState.MusicTime = () => 10f + late;

        // The dance is due at music time 10 while the clock shows 10 + late, so the state has to
        // make up for exactly that difference.
        player.PlayDanceAnim(new DanceAnimData { AnimName = "paobu", BeatCount = 8, FrameCount = 120 }, 10f, 120f, null);

        var dance = Assert.IsType<PlayerDancingState>(player.StateCtrl!.CurrState);
        Assert.Equal(expectedTime, dance.ClipState!.Time, 3);
        Assert.Equal(expectedSpeed, dance.ClipState.Speed, 3);
    }

    [Fact]
    public void Key_beats_set_the_speed_of_each_segment_and_the_finish_callback_repeats_from_the_fade_out()
    {
        var player = _f.Loaded(Data());
        player.PrepareAnim("wave", null);
        _f.RunUntil(() => player.CharacterAim!.HasClip("wave"));
        // The music clock stands still for the whole test, so the later change of speed must come
        // from the frames that pass.
        PlayerDancingState.MusicTime = () => 0f;
        var finished = 0;
        // Frame 30 on beat 2 (1 s at 120 bpm): 1 s of clip in 1 s; then frames 30..60 over beats 2..3 (0.5 s): double speed.
        var data = new DanceAnimData { AnimName = "wave", BeatCount = 3, FrameCount = 60, KeyBeatFrames = [new() { Beat = 2, Frame = 30 }, new() { Beat = 3, Frame = 60 }] };

        player.PlayDanceAnim(data, 0f, 120f, () => finished++);
        var dance = Assert.IsType<PlayerDancingState>(player.StateCtrl!.CurrState);
        Assert.Equal(1f, dance.ClipState!.Speed, 3);
        // 62 frames at 60 per second are 1.03 s, just past the key beat at 1 s where the second
        // segment begins.
        Tick(player, 62, 1 / 60f);
        Assert.Equal(2f, dance.ClipState.Speed, 3);
        // With these 40 frames the total is 1.7 s, beyond the last beat at 1.5 s.
        Tick(player, 40, 1 / 60f);

        // The callback may run more than once per dance, so whoever passes one must be ready for
        // repeated calls.
        Assert.True(finished > 1);
    }
}
