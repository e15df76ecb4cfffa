using System.Collections;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Bench.App;

/// <summary>
/// One engine frame with 1,000 active behaviours and 100 running routines. Goal: under 50 us and nothing
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    private EngineLoop _loop = null!;

    private sealed class Ticking : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;

        protected internal override void LateUpdate() => Frames--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new ManualClock());
        for (var i = 0; i < 1000; i++)
        {
            var behaviour = new SceneObject("b" + i).AddComponent<Ticking>();
            if (i < 100)
            {
                behaviour.StartRoutine(EveryFrame());
            }
        }

        // Let every start run before measuring.
        _loop.Step(1f / 60f);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Benchmark]
    public void Step() => _loop.Step(1f / 60f);
}
