using System.Diagnostics;
using Corvale.Engine.Frame;

namespace Corvale.Bench.Dance;

/// <summary>
/// Times the frames of a window's engine loop started on the 60 fps clock (a frame whose work runs late starts the
/// next one late, so a slow machine shows as a lower rate reached): per frame the game logic (from the start of the
/// frame to its render phase: updates, late updates and the UI pass) with the bytes it allocated, and beside it the
/// drawing (the render list, the backend's submission and present).
/// </summary>
internal sealed class FrameMeter
{
    /// <summary>The rate the frames are started at.</summary>
    public const int AskedFps = 60;

    private readonly Stopwatch _logic = new();
    private readonly Stopwatch _total = new();
    private readonly Stopwatch _wall = new();
    private long _before;
    private long _bytes;
    private int _count;

    public FrameMeter(EngineLoop loop, int frames)
    {
        LogicMs = new double[frames];
        DrawMs = new double[frames];
        Bytes = new long[frames];
        loop.AddPass(FramePhase.BeforeUpdate, int.MinValue, () =>
        {
            _before = GC.GetAllocatedBytesForCurrentThread();
            _logic.Restart();
        });
        loop.AddPass(FramePhase.Render, int.MinValue, () =>
        {
            _logic.Stop();
            _bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        });
    }

    public double[] LogicMs { get; }

    public double[] DrawMs { get; }

    /// <summary>The bytes each frame's logic allocated.</summary>
    public long[] Bytes { get; }

    public int Frames => _count;

    /// <summary>The frames a second reached over the measured frames.</summary>
    public double ReachedFps => _count / _wall.Elapsed.TotalSeconds;

    /// <summary>Waits for frame <see cref="Frames"/>'s start on the 60 fps clock, runs <paramref name="frame"/> and keeps its times.</summary>
    public void Frame(Action frame)
    {
        if (_count == 0)
        {
            _wall.Start();
        }

        var due = TimeSpan.FromSeconds(_count / (double)AskedFps);
        while (_wall.Elapsed < due)
        {
            Thread.Sleep(1);
        }

        _bytes = 0;
        _logic.Reset();
        _total.Restart();
        frame();
        _total.Stop();
        LogicMs[_count] = _logic.Elapsed.TotalMilliseconds;
        DrawMs[_count] = _total.Elapsed.TotalMilliseconds - LogicMs[_count];
        Bytes[_count] = _bytes;
        _count++;
    }

    /// <summary>Ends the measuring: the wall clock stops and the times are sorted for <see cref="Median"/> and <see cref="P95"/>.</summary>
    public void Stop()
    {
        _wall.Stop();
        Array.Sort(LogicMs, 0, _count);
        Array.Sort(DrawMs, 0, _count);
    }

    public double Median(double[] sorted) => sorted[_count / 2];

    public double P95(double[] sorted) => sorted[(int)(_count * 0.95)];
}
