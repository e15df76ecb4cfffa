using System.Collections;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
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
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        loop.Step(0.016f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        obj.SetActive(false);
        loop.Step(0.016f);
        obj.SetActive(true);
        SceneObject.Destroy(obj);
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

        Assert.Contains("LateUpdate", bad.Calls);
        Assert.Contains("Update", good.Calls);
        Assert.True(logs.Contains("boom", LogLevel.Error));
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
            yield return Inner();
            trace.Add("outer2");
            yield return new WaitForSeconds(1f);
            trace.Add("outer3");
        }

        var routine = host.StartRoutine(Outer());
        Assert.Equal(["outer1", "inner1"], trace);

        loop.Step(0.1f);
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], trace);

        for (var i = 0; i < 9; i++)
        {
            loop.Step(0.1f);
        }

        Assert.True(routine.IsRunning);
        loop.Step(0.11f);
        Assert.False(routine.IsRunning);
        Assert.Equal("outer3", trace[^1]);
    }
}
