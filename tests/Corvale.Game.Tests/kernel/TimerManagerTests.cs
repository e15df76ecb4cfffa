/*
 * Drives the timer manager frame by frame and records the frames in which actions run. Run
 * advances the loop, the loop updates the Ticker behaviour, and that calls TimerManager.Update
 * once per frame. Several tests change the set of timers from inside an action, because the
 * manager walks its timers while they may be added or removed.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;
using Timer = Corvale.Game.Kernel.Timer;

namespace Corvale.Game.Tests.Kernel;

public sealed class TimerManagerTests : AppTestScope
{
    /// <summary>
    /// Without this component in the scene, stepping the loop would not advance any timer.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        protected override void Update() => TimerManager.Update();
    }

    private readonly List<int> _runFrames = [];
    private int _frame;

    public TimerManagerTests()
    {
        new SceneObject("ticker").AddComponent<Ticker>();
    }

    private void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
        {
            // Raised before the step, so an action run in the first frame records 1.
            _frame++;
            Loop.Step(dt);
        }
    }

    // Frames of 0.25 s are exact in binary, so the accumulated time compares exactly.
    [Theory]
    [InlineData(0.5f, 1, 8, new[] { 3 })] // 0.5 accumulated is not more than 0.5: the run waits one tick
    [InlineData(0.6f, 2, 8, new[] { 3, 6 })] // 0.75 > 0.6; the 0.15 overshoot is dropped, not carried
    [InlineData(0.6f, 3, 12, new[] { 3, 6, 9 })]
    [InlineData(0.2f, 0, 5, new[] { 1, 2, 3, 4, 5 })] // 0 runs forever
    [InlineData(0.0f, -1, 3, new[] { 1, 2, 3 })] // so does a negative count
    public void TimersRunAfterMoreThanTheirDurationAndStopAfterTheirCount(float duration, int times, int frames, int[] expected)
    {
        var timer = TimerManager.AddTimerReturn(duration, () => _runFrames.Add(_frame), times);
        Run(frames, 0.25f);

        Assert.Equal(expected, _runFrames);
        // A positive count is used up within the given frames and the timer leaves by itself; zero
        // or less keeps it registered.
        Assert.Equal(times <= 0, TimerManager.Contains(timer));
        Assert.Equal(expected.Length, timer.currExcute);
    }

    [Fact]
    public void TwoSecondsAtSixtyFramesRunsOnceOnTheTickPastTwoSeconds()
    {
        var accumulated = 0f;
        var expectedFrame = 0;
        // The frame is found by repeating the same float additions, since 1/60 is not exact in
        // binary and the rounding decides on which tick the sum first exceeds 2.
        while (accumulated <= 2.0f)
        {
            accumulated += 1f / 60f;
            expectedFrame++;
        }

        TimerManager.AddTimer(2.0f, () => _runFrames.Add(_frame));
        Run(200, 1f / 60f);
        Assert.Equal([expectedFrame], _runFrames);
        // 200 frames last about 3.3 s, too short for a second run, so this count is what shows
        // that the timer is gone.
        Assert.Equal(0, TimerManager.Count);
    }

    [Fact]
    public void RemoveStopsAForeverTimer()
    {
        var timer = TimerManager.AddTimerReturn(0.2f, () => _runFrames.Add(_frame), 0);
        Run(2, 0.25f);
        TimerManager.Remove(timer);
        // Removing a timer that is already gone must be harmless.
        TimerManager.Remove(timer);
        Run(2, 0.25f);
        Assert.Equal([1, 2], _runFrames);
    }

    [Fact]
    public void TimersLeavingDuringAPassDoNotMakeOthersMissTheirTick()
    {
        var calls = new List<string>();
        // Declared ahead of the lambda, which captures the variable and reads it only when the
        // timer runs, after the assignment.
        Timer? self = null;
        TimerManager.AddTimer(0.2f, () => calls.Add("A last run"));
        self = TimerManager.AddTimerReturn(0.2f, () =>
        {
            calls.Add("B removes itself");
            TimerManager.Remove(self);
        }, 0);
        TimerManager.AddTimer(0.2f, () => calls.Add("C"), 0);
        TimerManager.AddTimer(0.2f, () => calls.Add("D"), 0);

        Run(1, 0.25f);
        Assert.Equal(["A last run", "B removes itself", "C", "D"], calls);
        // A left by using up its single run and B by removing itself, so only the endless C and D
        // remain.
        Assert.Equal(2, TimerManager.Count);
    }

    [Fact]
    public void ActionRemovingAnEarlierTimerKeepsTheWalkOnTheNextOne()
    {
        var calls = new List<string>();
        var first = TimerManager.AddTimerReturn(0.2f, () => calls.Add("first"), 0);
        TimerManager.AddTimer(0.2f, () =>
        {
            calls.Add("second removes first");
            // Two entries leave in this one step: the earlier timer here, and this one because its
            // single run is over. A walk by position that corrected for only one of them would
            // skip the third.
            TimerManager.Remove(first);
        });
        TimerManager.AddTimer(0.2f, () => calls.Add("third"), 0);

        Run(1, 0.25f);
        Assert.Equal(["first", "second removes first", "third"], calls);
    }

    [Fact]
    public void TimerAddedByAnActionIsTickedInTheSamePass()
    {
        var calls = new List<string>();
        TimerManager.AddTimer(0.2f, () =>
        {
            calls.Add("outer");
            TimerManager.AddTimer(0.2f, () => calls.Add("inner"));
        });

        // The new timer counts this frame's 0.25 s at once, which is already more than its 0.2 s.
        Run(1, 0.25f);
        Assert.Equal(["outer", "inner"], calls);
    }

    [Fact]
    public void ThrowingTimerIsLoggedOnceAndRemovedWhileTheOthersKeepRunning()
    {
        using var logs = new LogRecorder();
        var throws = 0;
        // Registered to run forever, so without removal it would throw in each of the 4 frames.
        TimerManager.AddTimer(0.2f, () =>
        {
            throws++;
            throw new InvalidOperationException("timer broke");
        }, 0);
        TimerManager.AddTimer(0.2f, () => _runFrames.Add(_frame), 0);

        Run(4, 0.25f);
        Assert.Equal(1, throws);
        Assert.Equal([1, 2, 3, 4], _runFrames);
        Assert.Equal(1, TimerManager.Count);
        Assert.Single(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("timer broke", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeScaleSlowsTimers()
    {
        Loop.Time.TimeScale = 0.5f;
        TimerManager.AddTimer(0.2f, () => _runFrames.Add(_frame));
        Run(2, 0.25f);
        // Half scale makes a frame worth 0.125 s: one frame stays below 0.2 s, and two give 0.25
        // s.
        Assert.Equal([2], _runFrames);
    }
}
