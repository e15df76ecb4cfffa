/*
 * Drives EngineLoop by hand with Step and checks the order in which it calls behaviours, routines
 * and render passes, as well as its render list and quit flag. The nested behaviours write their
 * calls to a list, either their own or the shared HookCalls, and the tests compare that list with
 * the expected sequence. Each test builds its loop before its scene objects, because components
 * and Application.Quit reach the loop without being handed it.
 */
using System.Collections;
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Routines;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Frame;

public sealed class EngineLoopTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = [];
        public bool ThrowInUpdate;

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update()
        {
            // Logged before the throw, so a failing update still leaves its entry.
            Calls.Add("Update");
            if (ThrowInUpdate)
            {
                throw new InvalidOperationException("boom");
            }
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void LifecycleRunsInEngineOrder()
    {
        var loop = new EngineLoop(new ManualClock());
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        loop.Step(0.016f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        obj.SetActive(false);
        // A step while the object is inactive must add nothing to the list.
        loop.Step(0.016f);
        obj.SetActive(true);
        SceneObject.Destroy(obj);
        // No step follows Destroy, so OnDisable and OnDestroy must have run inside that call.
        // Start is absent too: enabling an object again does not repeat it.
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void ExceptionEndsOnlyTheCallThatThrew()
    {
        using var logs = new LogRecorder();
        var loop = new EngineLoop(new ManualClock());
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        bad.ThrowInUpdate = true;

        loop.Step(0.016f);

        // The failing behaviour still gets its LateUpdate in the same step, and the one created
        // after it still gets its Update.
        Assert.Contains("LateUpdate", bad.Calls);
        Assert.Contains("Update", good.Calls);
        Assert.True(logs.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Static so that behaviours created through AddComponent can all write to one list, which
    /// keeps the order across objects.
    /// </summary>
    private static readonly List<string> HookCalls = [];

    private class Updating : Behaviour
    {
        protected internal override void Update() => HookCalls.Add("U" + Name);
    }

    // Inherits its update from the class above: it must still be called.
    private sealed class InheritsUpdate : Updating;

    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() => HookCalls.Add("L" + Name);
    }

    [Fact]
    public void Updates_and_late_updates_reach_every_behaviour_that_has_one_in_creation_order_across_destroys()
    {
        var loop = new EngineLoop(new ManualClock());
        var kept = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The four shapes are update, inherited update, late update, and both hooks beside a
            // component with neither. Since 3 and 4 share no factor, the kept objects include all
            // four: 0, 9, 6 and 3.
            switch (i % 4)
            {
                case 0:
                    o.AddComponent<Updating>();
                    break;
                case 1:
                    o.AddComponent<InheritsUpdate>();
                    break;
                case 2:
                    o.AddComponent<LateOnly>();
                    break;
                default:
                    o.AddComponent<Host>();
                    o.AddComponent<Updating>();
                    o.AddComponent<LateOnly>();
                    break;
            }

            // Two in three go, enough to make the loop pack its lists.
            if (i % 3 == 0)
            {
                kept.Add(o);
            }
            else
            {
                SceneObject.Destroy(o);
            }
        }

        loop.Step(0.016f);
        // Drops the calls of the first step, so the comparison covers one later frame.
        HookCalls.Clear();
        loop.Step(0.016f);

        // The lookup by base type must also find InheritsUpdate. The expected list starts U0, U3,
        // U9, U12 and, after the last update, goes on with L3, L6, L15: late updates wait until
        // all updates are done.
        var updates = kept.Where(o => o.GetComponent<Updating>() is not null).Select(o => "U" + o.Name);
        var lates = kept.Where(o => o.GetComponent<LateOnly>() is not null).Select(o => "L" + o.Name);
        Assert.Equal([.. updates, .. lates], HookCalls);
    }

    private sealed class Host : Behaviour;

    [Fact]
    public void RoutineFirstStepRunsInsideStartAndWaitsNest()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new SceneObject("h").AddComponent<Host>();
        var trace = new List<string>();

        IEnumerator Inner()
        {
            trace.Add("inner1");
            yield return null;
            trace.Add("inner2");
        }

        IEnumerator Outer()
        {
            trace.Add("outer1");
            // Yielding an enumerator runs it as a nested routine, and Outer goes on when it ends.
            yield return Inner();
            trace.Add("outer2");
            yield return new WaitForSeconds(1f);
            trace.Add("outer3");
        }

        var routine = host.StartRoutine(Outer());
        Assert.Equal(["outer1", "inner1"], trace);

        loop.Step(0.1f);
        // One step both finishes Inner and resumes Outer; the return to the outer routine costs no
        // extra frame.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], trace);

        // Nine steps of 0.1 s bring the wait to about 0.9 s, short of its 1 s. The following 0.11
        // s takes it to about 1.01 s, with a margin for float rounding.
        for (var i = 0; i < 9; i++)
        {
            loop.Step(0.1f);
        }

        Assert.True(routine.IsRunning);
        loop.Step(0.11f);
        Assert.False(routine.IsRunning);
        Assert.Equal("outer3", trace[^1]);
    }

    [Fact]
    public void A_pass_added_by_a_pass_joins_after_that_phase_and_no_pass_runs_twice()
    {
        var loop = new EngineLoop(new ManualClock());
        var runs = new List<string>();
        var added = false;
        loop.AddPass(FramePhase.Render, 5, () =>
        {
            runs.Add("late");
            // Without the flag, another early pass would be added on each step.
            if (!added)
            {
                added = true;
                loop.AddPass(FramePhase.Render, 0, () => runs.Add("early"));
            }
        });
        loop.AddPass(FramePhase.Render, 9, () => runs.Add("last"));

        loop.Step(0.016f);
        Assert.Equal(["late", "last"], runs);

        runs.Clear();
        loop.Step(0.016f);
        // The added pass has order 0, so from the next step on it runs ahead of orders 5 and 9.
        Assert.Equal(["early", "late", "last"], runs);
    }

    [Fact]
    public void The_render_list_holds_only_what_this_frames_render_passes_drew()
    {
        var loop = new EngineLoop(new ManualClock());
        var frame = 0;
        // First used inside a render pass: the list is made there and empties itself from the next frame on.
        loop.AddPass(FramePhase.Render, 0, () =>
        {
            if (++frame <= 2)
            {
                // The width is the frame number, so a width of 2 after the second step shows that
                // the first frame's rectangle is gone.
                loop.RenderList.AddRect(new RectF(0, 0, frame, 1), Color.White);
            }
        });

        loop.Step(0.016f);
        Assert.Equal(1, loop.RenderList.Count);
        loop.Step(0.016f);
        Assert.Equal(2f, Assert.Single(loop.RenderList.Items.ToArray()).Rect.Width);
        // Nothing is drawn in the third frame, yet the list must still be emptied.
        loop.Step(0.016f);
        Assert.Equal(0, loop.RenderList.Count);
        Assert.Same(loop.RenderList, loop.RenderList);
        Assert.NotSame(loop.RenderList, new EngineLoop(new ManualClock()).RenderList);
    }

    [Fact]
    public void A_quit_asks_the_running_loop_and_a_new_loop_starts_without_it()
    {
        var loop = new EngineLoop(new ManualClock());
        Assert.False(loop.QuitRequested);

        // Quit takes no loop as an argument; it has to find the running one itself.
        Application.Quit();
        Assert.True(loop.QuitRequested);

        Assert.False(new EngineLoop(new ManualClock()).QuitRequested);
    }
}
