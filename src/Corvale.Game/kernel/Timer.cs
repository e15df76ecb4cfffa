namespace Corvale.Game.Kernel;

/// <summary>
/// A frame-ticked timer: runs its action each time more than <see cref="duration"/> seconds of scaled frame time
/// have gathered since its last run, <see cref="excuteTimes"/> times (0 or less: until removed).
/// </summary>
public sealed class Timer
{
    public float duration;
    public float keptTime;
    public Action timeAction;
    public int excuteTimes;
    public int currExcute;

    public Timer(float duration, Action action)
        : this(duration, action, 1)
    {
    }

    public Timer(float duration, Action action, int excuteTimes)
    {
        this.duration = duration;
        timeAction = action;
        this.excuteTimes = excuteTimes;
    }

    /// <summary>One tick; called by <see cref="TimerManager.Update"/> only.</summary>
    internal void Update()
    {
        keptTime += GameTime.DeltaTime;
        if (keptTime > duration)
        {
            timeAction();

            // The overshoot is dropped: the next run needs a full duration counted from this tick.
            keptTime = 0;
            currExcute++;
        }

        if (excuteTimes > 0 && currExcute >= excuteTimes)
        {
            TimerManager.Remove(this);
        }
    }
}
