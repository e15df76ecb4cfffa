namespace Corvale.Game.Kernel;

/// <summary>
/// The timers, ticked once per frame in the order they were added. Main thread only. Timers added during a pass
/// are ticked in that pass; a timer removed during a pass is out at once and the others are still ticked once.
/// </summary>
public static class TimerManager
{
    private static readonly List<Timer> timers = [];

    // Index of the timer being ticked, so removals during the pass keep the walk on the right element.
    private static int s_Cursor = -1;

    static TimerManager() => ResettableState.Register(Clear);

    public static int Count => timers.Count;

    public static void AddTimer(float duration, Action action) => timers.Add(new Timer(duration, action));

    public static void AddTimer(float duration, Action action, int excuteTimes) =>
        timers.Add(new Timer(duration, action, excuteTimes));

    public static Timer AddTimerReturn(float duration, Action action)
    {
        var timer = new Timer(duration, action);
        timers.Add(timer);
        return timer;
    }

    public static Timer AddTimerReturn(float duration, Action action, int excuteTimes)
    {
        var timer = new Timer(duration, action, excuteTimes);
        timers.Add(timer);
        return timer;
    }

    public static bool Contains(Timer timer) => timers.Contains(timer);

    public static void Remove(Timer? timer)
    {
        if (timer is null)
        {
            return;
        }

        var index = timers.IndexOf(timer);
        if (index < 0)
        {
            return;
        }

        timers.RemoveAt(index);
        if (index <= s_Cursor)
        {
            s_Cursor--;
        }
    }

    public static void Clear()
    {
        timers.Clear();
        if (s_Cursor >= 0)
        {
            s_Cursor = -1;
        }
    }

    /// <summary>
    /// Ticks every timer once. A timer whose action throws is logged and removed: left in place it would throw
    /// again every frame and keep everything ticked after the timers from running.
    /// </summary>
    public static void Update()
    {
        var outer = s_Cursor;
        try
        {
            for (s_Cursor = 0; s_Cursor < timers.Count; s_Cursor++)
            {
                var timer = timers[s_Cursor];
                try
                {
                    timer.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"Timer action failed and the timer was removed: {e}");
                    Remove(timer);
                }
            }
        }
        finally
        {
            s_Cursor = outer;
        }
    }
}
