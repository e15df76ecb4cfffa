/*
 * Checks the tween actions in two ways: their shared timing, through a tween that records the
 * values it is given, and the effect of concrete tweens on transforms and widgets. Most tests
 * create a tween with Make, call Prepare, and then feed it time by hand through OnStep, so results
 * do not depend on frame length. Others call Lerp, OnActionIsDone and ResetStatus directly, or let
 * an ActionRunner drive the tween over frames. Starting values are captured at creation, so the
 * order of setting up the object and adding the tween matters.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui;

/// <summary>Records every value handed to <see cref="Lerp"/>.</summary>
public sealed class RecordingTween : TweenActionBase
{
    public readonly List<float> Values = [];
    public int DoneReports;

    /// <summary>
    /// Opens the protected clock to the tests, so that a point in time can be set without stepping
    /// there.
    /// </summary>
    public float Elapsed
    {
        get => m_timeElapsedInSec;
        set => m_timeElapsedInSec = value;
    }

    public override void Lerp(float normalizedTime) => Values.Add(normalizedTime);

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        DoneReports++;
    }
}

public sealed class TweenActionTests : AppTestScope
{
    private static T Make<T>(SceneObject? obj = null, Action<T>? before = null) where T : TweenActionBase, new()
    {
        // The object is switched off while the component is added, so the creation hook runs after
        // the settings in before, when the object is switched on again. An object that was
        // inactive stays so, and its hook waits. Components already on the object are toggled
        // along with it.
        obj ??= new SceneObject("tween");
        var active = obj.ActiveSelf;
        obj.SetActive(false);
        var t = obj.AddComponent<T>();
        before?.Invoke(t);
        obj.SetActive(active);
        return t;
    }

    [Fact]
    public void Quarter_steps_write_the_time_before_each_advance_and_finish_on_the_fifth()
    {
        var t = Make<RecordingTween>(before: t => t.durationSeconds = 1);
        t.Prepare();
        // A step writes the value for the time reached so far and then advances. The fourth step
        // brings the clock to exactly 1 s, which does not yet exceed the duration, so a fifth is
        // needed to write 1 and finish.
        for (var i = 0; i < 4; i++)
        {
            t.OnStep(0.25f, false);
            Assert.False(t.IsDone());
        }

        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], t.Values);
        Assert.Equal(0, t.DoneReports);
        t.OnStep(0.25f, false);
        Assert.Equal(1f, t.Values[^1]);
        Assert.True(t.IsDone());
        Assert.Equal(1, t.DoneReports);
    }

    /// <summary>
    /// At speed 2 a step of 0.25 advances 0.5, so the third step writes 1 and finishes. Speed -1
    /// behaves like 1: the second value is already above zero, so time runs forward.
    /// </summary>
    [Theory]
    [InlineData(2f, 3)]
    [InlineData(1f, 5)]
    [InlineData(-1f, 5)]
    public void Speed_scales_the_playing_time_and_its_sign_does_not_reverse(float speed, int stepsToFinish)
    {
        var t = Make<RecordingTween>(before: t =>
        {
            t.durationSeconds = 1;
            t.speed = speed;
        });
        t.Prepare();
        var steps = 0;
        // The limit of 20 steps keeps a tween that fails to finish from hanging the test.
        while (!t.IsDone() && steps < 20)
        {
            t.OnStep(0.25f, false);
            steps++;
        }

        Assert.Equal(stepsToFinish, steps);
        Assert.Equal(0f, t.Values[0]);
        Assert.True(t.Values[1] > 0);
    }

    [Fact]
    public void Speed_zero_freezes_and_never_finishes()
    {
        var t = Make<RecordingTween>(before: t =>
        {
            t.durationSeconds = 1;
            t.speed = 0;
        });
        t.Prepare();
        for (var i = 0; i < 10; i++)
        {
            t.OnStep(0.25f, false);
        }

        // With speed 0 the clock stands still, so each step can only write the start value, and
        // the end is out of reach.
        Assert.All(t.Values, v => Assert.Equal(0f, v));
        Assert.False(t.IsDone());
    }

    [Fact]
    public void Duration_zero_writes_the_end_and_finishes_in_its_first_step_after_the_delay()
    {
        // The duration is left at zero. Two steps of 0.25 use up the delay without writing; the
        // step with true as its second argument writes nothing either and reports the tween as not
        // running. The next one writes 1 directly, with no 0 before it.
        var t = Make<RecordingTween>(before: t => t.delaySeconds = 0.5f);
        t.Prepare();
        t.OnStep(0.25f, false);
        t.OnStep(0.25f, false);
        Assert.Empty(t.Values);
        t.OnStep(0.25f, true);
        Assert.Empty(t.Values);
        Assert.False(t.IsRunning);
        t.OnStep(0.25f, false);
        Assert.Equal([1f], t.Values);
        Assert.Equal(1, t.DoneReports);
    }

    /// <summary>
    /// With a duration of 1, time 2.25 is 0.25 into the third pass, which ping-pong plays forward
    /// again. Time 1.25 lies in its second pass, played backward: 1 - 0.25 = 0.75. Loop at exactly
    /// 1 gives 1 and not 0, so the end value is reached before the wrap.
    /// </summary>
    [Theory]
    [InlineData(TweenActionBase.AnimationWrapMode.Loop, 2.25f, 0.25f, TweenActionBase.PlaybackDirection.Forward)]
    [InlineData(TweenActionBase.AnimationWrapMode.PingPong, 2.25f, 0.25f, TweenActionBase.PlaybackDirection.Forward)]
    [InlineData(TweenActionBase.AnimationWrapMode.PingPong, 1.25f, 0.75f, TweenActionBase.PlaybackDirection.Backward)]
    [InlineData(TweenActionBase.AnimationWrapMode.Clamp, 1.25f, 1f, TweenActionBase.PlaybackDirection.Forward)]
    [InlineData(TweenActionBase.AnimationWrapMode.Loop, 0.5f, 0.5f, TweenActionBase.PlaybackDirection.Forward)]
    [InlineData(TweenActionBase.AnimationWrapMode.Loop, 1f, 1f, TweenActionBase.PlaybackDirection.Forward)]
    public void Wrap_modes_map_time_to_a_normalised_time(TweenActionBase.AnimationWrapMode mode, float time, float expected,
        TweenActionBase.PlaybackDirection direction)
    {
        var t = Make<RecordingTween>(before: t =>
        {
            t.durationSeconds = 1;
            t.wrapMode = mode;
        });
        t.Elapsed = time;
        Assert.Equal(expected, t.ProcessedNormalizedTime, 5);
        Assert.Equal(direction, t.Direction);
    }

    [Fact]
    public void Loop_and_ping_pong_never_finish_and_fast_forward_leaves_them_alone()
    {
        var t = Make<RecordingTween>(before: t =>
        {
            t.durationSeconds = 0.5f;
            t.wrapMode = TweenActionBase.AnimationWrapMode.PingPong;
        });
        t.Prepare();
        // Twenty steps make 5 s, ten passes of 0.5 s, and still there is no end. With no end to
        // jump to, FinalizeAction must not report one.
        for (var i = 0; i < 20; i++)
        {
            t.OnStep(0.25f, false);
        }

        Assert.False(t.IsDone());
        t.FinalizeAction(true);
        Assert.Equal(0, t.DoneReports);
    }

    [Fact]
    public void An_overshooting_curve_extrapolates_past_the_end()
    {
        var obj = new SceneObject("m");
        var t = Make<TweenTransformMoveTo>(obj, t =>
        {
            t.durationSeconds = 1;
            t.toPosition = new Vector3(10, 0, 0);
            t.curve = new TweenCurve(new CurveKey(0, 0, 0, 0), new CurveKey(0.5f, 1.5f), new CurveKey(1, 1));
        });
        t.Prepare();
        t.OnStep(0.5f, false);
        t.OnStep(0.5f, false);
        // The second step writes the value for 0.5 s, where the curve stands at 1.5, so X is 1.5 ×
        // 10 = 15. A clamped interpolation would stop at 10.
        Assert.Equal(15f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Alpha_by_clamps_its_target_keeps_captured_colours_and_resets()
    {
        var root = new SceneObject("root");
        var w = root.AddComponent<UiSprite>();
        w.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var cw = child.AddComponent<UiLabel>();
        cw.Alpha = 0.2f;
        var t = root.AddComponent<TweenAlphaBy>();
        t.deltaAlpha = 0.5f;
        t.durationSeconds = 1;

        t.Prepare();
        w.Color = new Color(1, 1, 1, w.Alpha); // a later colour change is undone by the tween
        t.OnStep(0.5f, false);
        t.OnStep(0.5f, false);
        // The target 0.8 + 0.5 is cut to 1 before interpolating, so halfway gives 0.8 + 0.5 × 0.2
        // = 0.9; an uncut target would give 1.05. Alpha is rounded because colours are compared
        // exactly.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), w.Color with { A = MathF.Round(w.Color.A, 4) });
        t.OnStep(0.5f, false);
        Assert.True(t.IsDone());
        Assert.Equal(1f, w.Alpha);
        Assert.Equal(0.7f, cw.Alpha, 4);
        t.ResetStatus();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), w.Color);
    }

    [Fact]
    public void Alpha_to_on_an_object_switched_on_takes_the_widgets_below_it()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var cw = child.AddComponent<UiSprite>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        var hw = hidden.AddComponent<UiSprite>();
        // Added while root is off, so the widgets are collected when root is switched on. The
        // child under the inactive object is left out and keeps its alpha of 1.
        var t = root.AddComponent<TweenAlphaTo>();
        t.durationSeconds = 1;

        root.SetActive(true);
        t.Prepare();
        t.OnStep(0.5f, false);
        // 0.5 + 0.6 = 1.1 s exceeds the duration, so the tween finishes in this second step and
        // leaves the end value. Landing exactly on 1 s would take one more.
        t.OnStep(0.6f, false);

        Assert.True(t.IsDone());
        Assert.Equal(0f, cw.Alpha);
        Assert.Equal(1f, hw.Alpha);
    }

    [Fact]
    public void Alpha_to_skips_a_widget_destroyed_since_creation()
    {
        var root = new SceneObject("root");
        var w = root.AddComponent<UiSprite>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<UiSprite>();
        var t = root.AddComponent<TweenAlphaTo>();
        t.durationSeconds = 1;
        // The widget list was taken when the tween was added to the active root, so it still
        // refers to this child. The tween has to pass over it and still fade the root's own
        // sprite.
        SceneObject.DestroyImmediate(child);
        t.Prepare();
        t.OnStep(0.5f, false);
        t.OnStep(0.6f, false);
        Assert.True(t.IsDone());
        Assert.Equal(0f, w.Alpha);
    }

    [Fact]
    public void Widget_alpha_to_fast_forwarded_by_its_runner_ends_at_its_from_alpha()
    {
        var obj = new SceneObject("w");
        var w = obj.AddComponent<UiSprite>();
        w.Alpha = 0.6f;
        var t = Make<TweenWidgetAlphaTo>(obj, t =>
        {
            t.toAlpha = 0;
            t.durationSeconds = 1;
        });
        var runner = obj.AddComponent<ActionRunner>();
        runner.entryContainer.AddEntry(new ActionEntry { primaryAction = t });
        runner.ReInitialize();
        runner.Run();
        Frames(2);
        Assert.True(w.Alpha < 0.6f);
        runner.FastForward();
        // Playing lowers the alpha, but a fast-forward leaves the starting 0.6 and not toAlpha.
        Assert.Equal(0.6f, w.Alpha);
    }

    [Fact]
    public void Sprite_size_cuts_toward_zero_and_ends_on_the_target()
    {
        var obj = new SceneObject("s");
        var sprite = obj.AddComponent<UiSprite>();
        sprite.Width = 30;
        sprite.Height = 40;
        var t = Make<TweenSpriteSizeTo>(obj, t =>
        {
            t.fromWidthAndHeight = new Vector2(100, 50);
            t.toWidthAndHeight = new Vector2(200, 75);
            t.durationSeconds = 1;
        });
        t.Lerp(0.5f);
        // Halfway between 50 and 75 is 62.5, which is cut to 62, not rounded up.
        Assert.Equal((150, 62), (sprite.Width, sprite.Height));
        t.OnActionIsDone();
        Assert.Equal((200, 75), (sprite.Width, sprite.Height));
        t.ResetStatus();
        // The reset goes back to the size the sprite had at creation, 30 by 40, not to
        // fromWidthAndHeight.
        Assert.Equal((30, 40), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void Real_local_scale_heads_for_the_target_and_ends_relative_to_the_origin()
    {
        var obj = new SceneObject("r");
        obj.SetActive(false);
        var t = obj.AddComponent<TweenRealLocalScaleTo>();
        t.originX = 2;
        t.toScaleX = 0.5f;
        t.durationSeconds = 1;
        // Set after the component is added but before Prepare, which is where the creation hook
        // runs on this inactive object; so this is the scale that the reset restores.
        obj.Transform.LocalScale = new Vector3(2, 1, 3);
        t.Prepare(); // never active: the creation hook runs from here
        t.Lerp(1);
        // Lerp heads for toScaleX itself, 0.5, whereas finishing writes it times originX: 2 × 0.5
        // = 1. Z keeps its 3 throughout.
        Assert.Equal(0.5f, obj.Transform.LocalScale.X);
        t.OnActionIsDone();
        Assert.Equal(new Vector3(1, 1, 3), obj.Transform.LocalScale);
        t.ResetStatus();
        Assert.Equal(new Vector3(2, 1, 3), obj.Transform.LocalScale);
    }

    [Fact]
    public void Scale_to_grows_around_its_pivot_and_a_reset_restores_pivot_and_position()
    {
        var obj = new SceneObject("p");
        obj.Transform.LocalPosition = new Vector3(10, 20, 0);
        var rect = obj.AddComponent<UiSprite>();
        rect.Width = 200;
        rect.Height = 100;
        var t = Make<TweenTransformScaleTo>(obj, t =>
        {
            t.pivot = new Vector2(0, 1);
            t.toScaleX = 2;
            t.durationSeconds = 1;
        });
        Loop.Step(0.25f); // the first frame captures the rectangle's pivot and position
        var before = rect.WorldRect;
        t.Prepare();
        Assert.Equal(new Vector2(0, 1), rect.Pivot);
        // Moving the pivot from the centre to (0, 1) shifts it by half the size, 100 left and 50
        // up, so (10, 20) becomes (-90, 70). The position makes up for the pivot, and the
        // rectangle in the world stays where it was.
        Assert.Equal(new Vector3(-90, 70, 0), obj.Transform.LocalPosition);
        Assert.Equal(before, rect.WorldRect);
        t.OnActionIsDone();
        Assert.Equal(2f, obj.Transform.LocalScale.X);
        t.ResetStatus();
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.LocalPosition);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Move_rotate_and_bezier_members_end_on_their_targets_and_reset_to_their_creation_values()
    {
        var obj = new SceneObject("m");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);
        var move = Make<TweenTransformMoveBy>(obj, t => t.deltaVec3 = new Vector3(2, 0, 0));
        move.Prepare();
        move.Lerp(0.5f);
        Assert.Equal(new Vector3(2, 1, 0), obj.Transform.LocalPosition);
        move.OnActionIsDone();
        Assert.Equal(new Vector3(3, 1, 0), obj.Transform.LocalPosition);

        var rot = Make<TweenTransformRotationBy>(obj, t => t.deltaVec3 = new Vector3(0, 0, 90));
        rot.Prepare();
        rot.Lerp(0.5f);
        Assert.Equal(45f, obj.Transform.LocalEulerAngles.Z, 2);
        rot.OnActionIsDone();
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Z, 2);

        // Created after the move has ended at (3, 1, 0), so that is the position it captures and
        // returns to, not the (1, 1, 0) of the beginning.
        var cubic = Make<TweenCubicBezier>(obj, t =>
        {
            t.endPosition = new Vector3(4, 0, 0);
            t.controlPosition1 = new Vector3(0, 4, 0);
            t.controlPosition2 = new Vector3(4, 4, 0);
        });
        cubic.Prepare();
        cubic.OnActionIsDone();
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.LocalPosition);
        cubic.ResetStatus();
        Assert.Equal(new Vector3(3, 1, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_chain_under_a_runner_finishes_once()
    {
        var obj = new SceneObject("chain");
        var a = Make<TweenTransformMoveTo>(obj, t =>
        {
            t.toPosition = new Vector3(5, 0, 0);
            t.durationSeconds = 0.5f;
        });
        var b = Make<TweenTransformScaleBy>(obj, t =>
        {
            t.deltaScaleX = 1;
            t.durationSeconds = 0.5f;
        });
        var runner = obj.AddComponent<ActionRunner>();
        var ea = new ActionEntry { primaryAction = a };
        runner.entryContainer.AddEntry(ea);
        // Entry b is appended to a, so it follows the move. The ten frames below have to cover
        // both half-second tweens, and the runner must report the end once for the chain, not once
        // per tween.
        runner.entryContainer.AppendEntryTo(new ActionEntry { primaryAction = b }, ea);
        runner.ReInitialize();
        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;
        runner.Run();
        Frames(10);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.LocalPosition);
        Assert.Equal(2f, obj.Transform.LocalScale.X);
    }
}
