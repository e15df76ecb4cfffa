/*
 * Checks the callback, legacy clip, clip sequence and clip tween actions, alone and under an
 * ActionRunner. A lone action is driven by hand: Prepare resets it, then OnStep is called with a
 * time step and a pause flag until IsDone. With a runner, the action goes into the entry
 * container, ReInitialize picks it up, and Run, Frames or FastForward moves it on. The tests share
 * one scene object and a call counter, both new for each test.
 */
using Corvale.Engine.Anim;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui;

public sealed class CallbackAndLegacyActionTests : AppTestScope
{
    private readonly SceneObject _obj;
    private int _calls;

    public CallbackAndLegacyActionTests() => _obj = new SceneObject("actions");

    private CallbackAction Callback(float delay)
    {
        var a = _obj.AddComponent<CallbackAction>();
        a.delaySeconds = delay;
        a.Callback.Add(new UiCallback("count", _ => _calls++));
        return a;
    }

    [Fact]
    public void A_callback_without_delay_fires_inside_run()
    {
        var a = Callback(0);
        var runner = _obj.AddComponent<ActionRunner>();
        runner.entryContainer.AddEntry(new ActionEntry { primaryAction = a });
        runner.ReInitialize();
        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;
        // Run is the last call before the check and no frame passes, so both the callback and the
        // runner's finished event have to come from inside Run.
        runner.Run();
        Assert.Equal((1, 1), (_calls, finished));
        Assert.Equal(IAction.ActionType.Callback, a.MyType);
    }

    [Fact]
    public void A_callback_with_delay_fires_one_step_after_the_delay_is_used_up_and_holds_while_paused()
    {
        var a = Callback(0.5f);
        a.Prepare();
        var fired = new List<int>();
        for (var step = 1; step <= 5; step++)
        {
            a.OnStep(0.2f, step == 2);
            // The list takes the first step at which the action is done, because IsDone stays true
            // in later steps. The call counter below shows that those later steps do not fire
            // again.
            if (a.IsDone() && fired.Count == 0)
            {
                fired.Add(step);
            }
        }

        Assert.Equal([5], fired); // the paused second step counts nothing: 0.2, -, 0.4, 0.6, fire
        Assert.Equal(1, _calls);
        // Preparing a finished action clears its done state, which lets the same component run a
        // second time.
        a.Prepare();
        Assert.False(a.IsDone());
    }

    [Fact]
    public void A_layout_gives_a_callback_action_only_registered_names()
    {
        var registry = new LayoutRegistry();
        CallbackAction.BindLayout(registry);
        var hits = new List<string>();
        // OnShown is registered for the action's own type, OnlyForButtons for another type, and
        // Destroy not at all. The load should keep the first name and drop the other two.
        registry.Callbacks.Register(typeof(CallbackAction), "OnShown", _ => hits.Add("shown"));
        registry.Callbacks.Register(typeof(UiButton), "OnlyForButtons", _ => hits.Add("button"));
        const string json = """
            {"name":"r","components":[{"type":"CallbackAction","fields":{"callback":["OnShown","Destroy","OnlyForButtons"]}}]}
            """;
        var root = LayoutLoader.Load(json, null, "t", registry);
        var a = root!.GetComponent<CallbackAction>()!;
        Assert.Equal(["OnShown"], a.Callback.Select(c => c.Name));
        // Finalizing fires the callbacks directly, with no Prepare or OnStep before it.
        a.FinalizeAction(false);
        Assert.Equal(["shown"], hits);
    }

    private static AnimationClip Clip(string name, float length) => new(name, length);

    private (LegacyAnimationAction Action, ClipPlayer Player) Legacy(float length, float delay = 0)
    {
        // The object is switched off while the clip is set, so the action wakes up with its clip
        // in place. Added to an active object, it would log the missing-clip error that the next
        // test looks for. The test adds no ClipPlayer itself, so the one returned here comes with
        // the action.
        _obj.SetActive(false);
        var a = _obj.AddComponent<LegacyAnimationAction>();
        a.clip = Clip("wave", length);
        a.delaySeconds = delay;
        _obj.SetActive(true);
        return (a, _obj.GetComponent<ClipPlayer>()!);
    }

    [Fact]
    public void A_legacy_action_without_a_clip_is_refused_when_created()
    {
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        _obj.AddComponent<LegacyAnimationAction>();
        Assert.True(log.Contains("No LegacyAnimation is assigned for LegacyAnimationAction"));
    }

    [Fact]
    public void A_legacy_action_plays_its_clip_freezes_when_paused_and_counts_its_delay_while_paused()
    {
        var (a, player) = Legacy(1f, delay: 0.5f);
        a.Prepare();
        Assert.True(player.IsPlaying("wave"));
        // Two paused steps of 0.25 use up the 0.5 delay, so a pause does not hold the delay back.
        // The third paused step falls after the delay and sets the clip's speed to 0, and the
        // first unpaused step sets it back to 1.
        a.OnStep(0.25f, true);
        a.OnStep(0.25f, true);
        Assert.Equal(0.5f, a.TimeElapsedDuringDelay);
        a.OnStep(0.25f, true);
        Assert.Equal(0f, player["wave"]!.Speed);
        a.OnStep(0.25f, false);
        Assert.Equal(1f, player["wave"]!.Speed);
        var done = 0;
        a.OnActionDone += () => done++;
        for (var i = 0; i < 10 && !a.IsDone(); i++)
        {
            // No frames run here, so the player has to be ticked by hand before the action looks
            // at it. The limit of 10 rounds, 2.5 s for a clip of 1 s, keeps a broken action from
            // looping forever.
            player.Tick(0.25f);
            a.OnStep(0.25f, false);
        }

        Assert.True(a.IsDone());
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fast_forwarding_a_legacy_action_restarts_its_clip_sets_it_to_the_end_and_reports_once()
    {
        var (a, player) = Legacy(2f);
        var runner = _obj.AddComponent<ActionRunner>();
        runner.entryContainer.AddEntry(new ActionEntry { primaryAction = a });
        runner.ReInitialize();
        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;
        runner.Run();
        // Two frames bring the 2 s clip to about a quarter, so an end position of 1 below can only
        // come from the fast-forward.
        Frames(2);
        runner.FastForward();
        Assert.True(player.IsPlaying("wave"));
        Assert.Equal(1f, player["wave"]!.NormalizedTime);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Adds a sequence of clips named c0, c1 and so on, given as pairs of clip length and play
    /// time. A play time of -1 stands for the whole clip.
    /// </summary>
    private LegacyAnimationSequenceAction Sequence(params (float Length, float PlayFor)[] clips)
    {
        var s = _obj.AddComponent<LegacyAnimationSequenceAction>();
        for (var i = 0; i < clips.Length; i++)
        {
            s.members.Add(new LegacyAnimationSequenceMember { clip = Clip("c" + i, clips[i].Length), playFor = clips[i].PlayFor });
        }

        return s;
    }

    [Fact]
    public void A_sequence_switches_at_the_running_sums_and_ends_at_its_total_length()
    {
        var s = Sequence((1.0f, -1), (2.0f, 0.5f), (1.5f, -1));
        s.members[1].crossFadeLength = 0.25f;
        s.Prepare();
        // The list holds the switch times: 1.0 for the whole first clip, then 1.0 + 0.5 = 1.5. The
        // last clip adds its full 1.5 to the total, giving 3.0, but no switch time. The cross-fade
        // of 0.25 shifts none of these.
        Assert.Equal([1.0f, 1.5f], s.PlayForList);
        Assert.Equal(3.0f, s.TotalLength);
        var player = _obj.GetComponent<ClipPlayer>()!;
        var switches = new List<(float Time, int Index)>();
        var t = 0f;
        var done = 0;
        s.OnActionDone += () => done++;
        while (!s.IsDone())
        {
            var before = s.CurrentPlayingIndex;
            s.OnStep(0.25f, shouldPause: true); // a sequence keeps playing while paused
            if (s.CurrentPlayingIndex != before)
            {
                // The recorded time is the one before the step, so (1.0, 1) means that four steps
                // have passed and the fifth makes the switch.
                switches.Add((t, s.CurrentPlayingIndex));
            }

            t += 0.25f;
        }

        Assert.Equal([(1.0f, 1), (1.5f, 2)], switches);
        Assert.Equal(3.0f, t);
        Assert.Equal(1, done); // reported in the step that reaches the total, so a runner sees it
        Assert.True(player.IsPlaying("c2"));
    }

    [Fact]
    public void A_runner_finishes_a_sequence()
    {
        var s = Sequence((0.5f, -1), (0.5f, -1));
        var runner = _obj.AddComponent<ActionRunner>();
        runner.entryContainer.AddEntry(new ActionEntry { primaryAction = s });
        runner.ReInitialize();
        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;
        runner.Run();
        // The two clips take 1 s, which is four frames of 0.25 s; two more show that the finished
        // event is not raised again.
        Frames(6);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_sequence_of_one_has_no_switch_times_and_an_empty_one_is_refused()
    {
        var s = Sequence((0.75f, 0.2f));
        s.Prepare();
        Assert.Empty(s.PlayForList);
        // The last clip plays out whatever its own play time says, so a single member of 0.75 with
        // a play time of 0.2 still lasts 0.75.
        Assert.Equal(0.75f, s.TotalLength);
        var empty = new SceneObject("e").AddComponent<LegacyAnimationSequenceAction>();
        Assert.Equal("Memebers cannot be empty", Assert.Throws<InvalidOperationException>(empty.Prepare).Message);
    }

    [Fact]
    public void A_legacy_tween_scrubs_its_clip_clamped_and_refuses_an_inactive_object()
    {
        var clip = Clip("scrub", 2f);
        var player = _obj.AddComponent<ClipPlayer>();
        // As with the legacy action, the clip is assigned while the object is inactive and is
        // there when the tween wakes.
        _obj.SetActive(false);
        var t = _obj.AddComponent<TweenLegacyAnimation>();
        t.clip = clip;
        t.durationSeconds = 1;
        _obj.SetActive(true);
        t.Prepare();
        t.Lerp(0.25f);
        Assert.Equal(0.25f, player["scrub"]!.NormalizedTime);
        // The speed stays 0 so that the clip's position comes from Lerp alone and does not run on
        // by itself.
        Assert.Equal(0f, player["scrub"]!.Speed);
        t.Lerp(1.5f);
        Assert.Equal(1f, player["scrub"]!.NormalizedTime);
        _obj.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => t.Lerp(0.5f));
        // The error text starts with the scene object's name, which tells which object was
        // inactive.
        Assert.StartsWith("actions ", e.Message);
    }
}
