/*
 * Exercises coroutine scheduling: a Host behaviour starts iterators, and a frame loop on a manual
 * clock resumes them, one Step at a time. The loop is built before any scene object and is never
 * passed to them, so keep that order. Each test records progress in a list and compares it after
 * chosen steps, covering stopping, waiting and a routine that throws.
 */
using System.Collections;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Routines;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour;

    private static IEnumerator Count(List<int> ticks, int id)
    {
        while (true)
        {
            ticks.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void StopOneStopAllAndDeactivationEndRoutines()
    {
        var loop = new EngineLoop(new ManualClock());
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var ticks = new List<int>();
        // StartRoutine runs the iterator up to its first yield at once, so 1, 2 and 3 are recorded
        // before any Step.
        var r1 = a.StartRoutine(Count(ticks, 1));
        a.StartRoutine(Count(ticks, 2));
        b.StartRoutine(Count(ticks, 3));
        Assert.Equal([1, 2, 3], ticks);

        r1.Stop();
        ticks.Clear();
        loop.Step(0.016f);
        Assert.Equal([2, 3], ticks);

        a.StopAllRoutines();
        // Deactivating the scene object must end b's routine for good, not just pause it: the
        // loop's routine count is checked to be 0.
        b.SceneObject.SetActive(false);
        ticks.Clear();
        loop.Step(0.016f);
        Assert.Empty(ticks);
        Assert.Equal(0, loop.Routines.Count);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScaleAndRoutineWaitsForAnother()
    {
        var clock = new ManualClock();
        var loop = new EngineLoop(clock);
        loop.Time.TimeScale = 0;
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Slow()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            log.Add("slow done");
        }

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            log.Add("waiter done");
        }

        var slow = host.StartRoutine(Slow());
        host.StartRoutine(Waiter(slow));
        clock.Advance(0.4);
        loop.Step(0.4f);
        Assert.Empty(log);

        clock.Advance(0.2);
        loop.Step(0.2f);
        // Real time now stands at 0.6 s, past the 0.5 s wait although TimeScale is 0. The extra
        // zero-length step gives the waiter another turn after the routine it waits on has ended.
        loop.Step(0f);
        Assert.Equal(["slow done", "waiter done"], log);
    }

    [Fact]
    public void ThrowingRoutineIsStoppedAndOthersGoOn()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new SceneObject("h").AddComponent<Host>();
        var ticks = new List<int>();

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        using var logs = new Corvale.Engine.Diagnostics.LogRecorder();
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Count(ticks, 7));
        loop.Step(0.016f);
        loop.Step(0.016f);

        Assert.False(bad.IsRunning);
        // Three sevens: one from StartRoutine and one from each of the two steps, including the
        // step in which the other routine throws.
        Assert.Equal([7, 7, 7], ticks);
        Assert.True(logs.Contains("bad routine"));
    }
}
