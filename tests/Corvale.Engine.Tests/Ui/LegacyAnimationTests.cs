/*
 * Tests a clip player that writes animation curves to its own transform. Clips are added by name,
 * started with Play or CrossFade, and moved on with Advance, which takes seconds; the last test
 * lets the UI scene's frame step do this instead. Slide makes clips whose X position is easy to
 * work out for a given time.
 */
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class LegacyAnimationTests
{
    private readonly UiScene _scene = new();

    private static AnimationClip Slide(string name, float length, float toX, ClipWrapMode mode = ClipWrapMode.Once)
    {
        var c = new AnimationClip(name, length, mode);
        // The facing tangents of both keys equal the slope toX / length, so the curve is a
        // straight line and X is toX * time / length.
        c.Curves.Add(new ClipCurve("", ClipProperty.PositionX, new TweenCurve(new CurveKey(0, 0, 0, toX / length), new CurveKey(length, toX, toX / length, 0))));
        return c;
    }

    private LegacyAnimation Player(params AnimationClip[] clips)
    {
        var p = _scene.Add("anim").AddComponent<LegacyAnimation>();
        foreach (var c in clips)
        {
            p.AddClip(c, c.Name);
        }

        return p;
    }

    [Fact]
    public void A_once_clip_writes_its_curve_stops_past_its_end_and_leaves_its_last_pose()
    {
        var p = Player(Slide("in", 1, 100));
        Assert.True(p.Play("in"));
        p.Advance(0.5f);
        Assert.Equal(50f, p.Transform.LocalPosition.X, 2);
        p.Advance(0.5f);
        // At exactly 1.0, the clip's length, it still counts as playing; only time beyond the end
        // stops it.
        Assert.True(p.IsPlaying("in"));
        p.Advance(0.25f);
        Assert.False(p.IsPlaying("in"));
        Assert.Equal(100f, p.Transform.LocalPosition.X, 2);
        Assert.False(p.Play("missing"));
    }

    /// <summary>
    /// All clips last 1 second and reach 100. At 1.25 Loop wraps to 0.25, giving 25, and PingPong
    /// runs back to 0.75, giving 75. ClampForever stays at 100 and still reports that it is
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Loop, 1.25f, 25f)]
    [InlineData(ClipWrapMode.PingPong, 1.25f, 75f)]
    [InlineData(ClipWrapMode.ClampForever, 3f, 100f)]
    public void Wrap_modes_keep_playing_and_sample_inside_the_clip(ClipWrapMode mode, float time, float x)
    {
        var p = Player(Slide("c", 1, 100, mode));
        p.Play("c");
        p.Advance(time);
        Assert.True(p.IsPlaying("c"));
        Assert.Equal(x, p.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_cross_fade_blends_the_new_clip_in_and_stops_the_old_one_when_faded_out()
    {
        // Both slides go nowhere because only the weights matter here. They loop, so neither can
        // end by itself during the fade.
        var p = Player(Slide("a", 10, 0, ClipWrapMode.Loop), Slide("b", 10, 0, ClipWrapMode.Loop));
        p.Play("a");
        p.CrossFade("b", 0.5f);
        p.Advance(0.25f);
        // Half of the 0.5 second fade has passed, so the weights meet at 0.5 each.
        Assert.Equal(0.5f, p["a"]!.Weight, 4);
        Assert.Equal(0.5f, p["b"]!.Weight, 4);
        p.Advance(0.25f);
        Assert.False(p.IsPlaying("a"));
        Assert.Equal(1f, p["b"]!.Weight);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_from_the_time_set()
    {
        var p = Player(Slide("c", 2, 100));
        p.Play("c");
        p.Advance(1);
        p.Stop("c");
        Assert.Equal(0f, p["c"]!.Time);
        p["c"]!.Speed = -1;
        // Set after Stop, which rewinds to 0. Play must keep this time, or a clip with negative
        // speed would start at its beginning with nowhere to go.
        p["c"]!.NormalizedTime = 1;
        p.Play("c");
        p.Advance(0.5f);
        // From 2 seconds backwards by 0.5 gives 1.5 of 2, that is 0.75 of the way, or X 75.
        Assert.Equal(75f, p.Transform.LocalPosition.X, 2);
        Assert.Equal(0.75f, p["c"]!.NormalizedTime, 4);
    }

    [Fact]
    public void The_player_runs_from_the_frame_loop()
    {
        var p = Player(Slide("c", 1, 100));
        p.Play("c");
        _scene.Step(0.25f);
        Assert.Equal(25f, p.Transform.LocalPosition.X, 2);
    }
}
