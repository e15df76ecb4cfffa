using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;

namespace Corvale.Bench.UiGame;

/// <summary>
/// A recycled list of 10,000 entries (one per line, 80 units high) through a pool of 8 cells in a 480-high
/// clipping panel, scrolled 37 units per frame for 600 frames (a fast fling at 60 fps), then back. One
/// operation is one frame's list pass: the scroll view move, the wrap pass and the refills. Goals: under
/// 50 µs and 0 bytes per frame. The set-up first runs the 600 frames with checks and refuses to go on when
/// a cell is refilled that did not move, a moved cell is not refilled, a cell shows another line than its
/// position says, or a frame allocates.
/// </summary>
[MemoryDiagnoser]
public class RecycledListBenchmarks
{
    private const int Count = 10_000;
    private const int Pool = 8;
    private const int LineHeight = 80;
    private const int FramesPerRun = 600;
    private const float Step = 37;

    private UiScrollView _view = null!;
    private UIWrapContentHelper _helper = null!;
    private readonly int[] _shown = new int[Pool];
    private readonly float[] _before = new float[Pool];
    private int _refills;
    private float _direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        var loop = new EngineLoop(new ManualClock());
        var panelObj = new SceneObject("list");
        var panel = panelObj.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(400, 480);
        panel.ClipCenter = new Vector2(0, -(Pool - 1) * LineHeight / 2f);
        _view = panelObj.AddComponent<UiScrollView>();
        var content = new SceneObject("content");
        content.SetActive(false);
        content.Transform.SetParent(panel.Transform, false);
        content.AddComponent<UIWrapContentEx>();
        _helper = content.AddComponent<UIWrapContentHelper>();
        _helper.cellHeight = LineHeight;
        _helper.maxRows = Pool;
        _helper.onInitItem = Fill;
        content.SetActive(true);
        loop.Step(1 / 60f);

        var template = new SceneObject("cell");
        template.SetActive(false);
        template.AddComponent<UiSprite>().Height = LineHeight;
        _helper.PrepareCell(template);
        _helper.SetItemRange(Count, true);
        _helper.ResetPanelAndClildPos();
        Verify();
    }

    private void Fill(SceneObject cell, int wrapIndex, int minIndex, int maxIndex)
    {
        _shown[wrapIndex] = minIndex;
        _refills++;
    }

    /// <summary>Runs one pass of 600 frames with every frame checked against the cells' own positions.</summary>
    private void Verify()
    {
        var cells = _helper.WrapContent!.Children;
        var movedTotal = 0;
        for (var f = 0; f < FramesPerRun; f++)
        {
            for (var i = 0; i < Pool; i++)
            {
                _before[i] = cells[i].LocalPosition.Y;
            }

            _refills = 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var moved = 0;
            for (var i = 0; i < Pool; i++)
            {
                var y = cells[i].LocalPosition.Y;
                if (y != _before[i])
                {
                    moved++;
                }

                var line = (int)MathF.Round(-y / LineHeight);
                if (_shown[i] != line)
                {
                    throw new InvalidOperationException($"frame {f}: cell {i} at line {line} shows entry {_shown[i]}");
                }
            }

            if (moved != _refills)
            {
                throw new InvalidOperationException($"frame {f}: {moved} cells moved but {_refills} were refilled");
            }

            if (allocated > 0)
            {
                throw new InvalidOperationException($"frame {f}: the list pass allocated {allocated} bytes");
            }

            movedTotal += moved;
        }

        // 600 × 37 units over 80-unit lines: each of those lines needs one refill at the far end.
        var expected = (int)(FramesPerRun * Step / LineHeight);
        if (Math.Abs(movedTotal - expected) > 1)
        {
            throw new InvalidOperationException($"{movedTotal} refills over the run, {expected} lines scrolled");
        }

        _direction = -1;
        RunFrames();
        _direction = 1;
    }

    private void Frame() => _view.MoveRelative(new Vector3(0, Step * _direction, 0));

    private void RunFrames()
    {
        for (var f = 0; f < FramesPerRun; f++)
        {
            Frame();
        }
    }

    /// <summary>600 frames down the list or back up it (alternating), reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public int ScrollFrame()
    {
        _refills = 0;
        RunFrames();
        _direction = -_direction;
        return _refills;
    }
}
