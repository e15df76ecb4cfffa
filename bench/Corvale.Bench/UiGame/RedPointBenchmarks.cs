using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// Fifty red dots on fifty buttons, half of them shown. <see cref="RefreshPoints"/> is one refresh of all of
/// them; <see cref="Frame"/> is one 60 fps frame of the manager's tick. Goals: 0 bytes per refresh and the
/// conditions asked at most once a second. The set-up first runs ten seconds of frames and refuses to go on
/// when a condition was asked more often than that, or a refresh allocated.
/// </summary>
[MemoryDiagnoser]
public class RedPointBenchmarks
{
    private const int Dots = 50;
    private LittleRedPointManager _manager = null!;
    private int _asked;
    private int _frame;

    private sealed class Holder(LittleRedPoint[] points) : ILittleRedPointable
    {
        public IEnumerable<LittleRedPoint?>? GetLittleRedPoint() => points;
    }

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new ManualClock());
        var template = new SceneObject("red_point");
        var widget = template.AddComponent<LittleRedPointWidget>();
        var icon = new SceneObject("icon");
        icon.Transform.SetParent(template.Transform, false);
        widget.SetLink(c => c.m_icon, icon.AddComponent<UiSprite>());
        LittleRedPointWidget.SetTemplate(widget);

        _manager = LittleRedPointManager.Singleton;
        var points = new LittleRedPoint[Dots];
        for (var i = 0; i < Dots; i++)
        {
            var even = i % 2 == 0;
            points[i] = new LittleRedPoint(new SceneObject("btn" + i), new Vector3(-5, -10, 0), () =>
            {
                _asked++;
                return even;
            });
        }

        _manager.Register(new Holder(points));
        Verify();
    }

    private void Verify()
    {
        _asked = 0;
        const int frames = 600;
        for (var f = 0; f < frames; f++)
        {
            _manager.Update(1 / 60f);
        }

        // Ten seconds: a refresh each 62 frames at most, the first in the second frame.
        var most = Dots * (1 + (frames - 2) / 60);
        if (_asked > most || _asked == 0)
        {
            throw new InvalidOperationException($"{_asked} condition calls in {frames} frames; at most {most} allowed");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _manager.RefreshPoints();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > 0)
        {
            throw new InvalidOperationException($"100 refreshes of {Dots} dots allocated {allocated} bytes");
        }
    }

    [Benchmark]
    public int RefreshPoints()
    {
        _manager.RefreshPoints();
        return _asked;
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        _manager.Update(1 / 60f);
        return _frame;
    }
}
