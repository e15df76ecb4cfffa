using BenchmarkDotNet.Attributes;

namespace Corvale.Bench.Ui;

/// <summary>
/// The screen of <see cref="UiPassScreen"/> and the mouse moving over it: one engine frame with the UI pass (anchors,
/// hit test, input dispatch, draw list). Goal: under 0.2 ms and no allocation per frame, held over every second of
/// frames measured; each frame must hand the draw list an item for every widget shown, and the list must be what the
/// same screen built afresh draws. The same frames paced at 60 a second: the <c>ui-frame</c> program.
/// </summary>
[MemoryDiagnoser]
public class UiPassBenchmarks
{
    private const int Frames = 60;

    /// <summary>The goal of one frame, in microseconds.</summary>
    public const double GoalMicroseconds = 200;

    private UiPassScreen _screen = null!;
    private int _drawn;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new UiPassScreen();

        // Warm up: lists grow to the screen's size, labels lay out once.
        BenchGoal.Warm(_screen.Step, 0.5);
        _drawn = _screen.Items.Length;
        BenchGoal.Check(_drawn >= 2000, $"the draw list holds {_drawn} items for 2,000 widgets");
        CheckTruth();
        BenchGoal.Warm(_screen.Drag, 0.5);
        CheckTruth();
        _screen.Step();
    }

    [GlobalCleanup]
    public void Verdict()
    {
        CheckTruth();
        BenchGoal.Verdict();
    }

    private void CheckTruth()
    {
        var differs = _screen.DiffersFromFresh();
        BenchGoal.Check(differs is null, differs ?? "");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        var goal = BenchGoal.Start();
        for (var i = 0; i < Frames; i++)
        {
            _screen.Step();
        }

        goal.Hold("UI frame", Frames, GoalMicroseconds);
        return Drawn();
    }

    private int Drawn()
    {
        var count = _screen.Items.Length;
        BenchGoal.Check(count == _drawn, $"the frame drew {count} items, not {_drawn}");
        return count;
    }

    /// <summary>A frame while the pointer is held and dragged: events every frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int FrameWhileDragging()
    {
        var goal = BenchGoal.Start();
        for (var i = 0; i < Frames; i++)
        {
            _screen.Drag();
        }

        goal.Hold("UI frame while dragging", Frames, GoalMicroseconds);
        return Drawn();
    }
}
