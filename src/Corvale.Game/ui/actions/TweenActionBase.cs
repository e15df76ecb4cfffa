/*
 * Drives a tween from its elapsed time: OnStep waits out the delay, passes the wrapped and curved
 * time to Lerp, then advances the clock and checks for the end. Prepare zeroes both clocks and
 * must run before each replay, because finishing does not reset them. Subclasses capture their
 * start values in Prepare, write the property in Lerp and put the exact end value in
 * OnActionIsDone. An override of Awake or Prepare needs the base call, which sets the action type
 * or restarts the clocks.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>
/// A timed action: after its delay it turns step time into a normalised time (clamped, looped or ping-ponged),
/// shapes it with the curve and hands it to <see cref="Lerp"/>. A Clamp tween finishes once its time passes
/// the duration and writes its end value; Loop and PingPong tweens run until their runner stops.
/// </summary>
public abstract class TweenActionBase : IAction
{
    public enum AnimationWrapMode
    {
        Clamp = 0,
        Loop = 1,
        PingPong = 2,
    }

    public enum PlaybackDirection
    {
        Forward = 0,
        Backward = 1,
    }

    public AnimationWrapMode wrapMode = AnimationWrapMode.Clamp;
    public TweenCurve curve = TweenCurve.Linear();
    public float durationSeconds;
    public float speed = 1f;
    protected float m_timeElapsedDuringDelay;
    protected float m_timeElapsedInSec;

    public AnimationWrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    public TweenCurve Curve
    {
        get => curve;
        set => curve = value;
    }

    public float DurationSeconds
    {
        get => durationSeconds;
        set => durationSeconds = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>
    /// The raw ratio, neither wrapped nor clamped: 3 seconds into a 2 second tween gives 1.5. A
    /// zero duration counts as complete, which avoids the division.
    /// </summary>
    public float NormalizedTime => durationSeconds == 0 ? 1 : m_timeElapsedInSec / durationSeconds;

    public float ProcessedNormalizedTime
    {
        get
        {
            var d = durationSeconds;
            if (d == 0)
            {
                return 1;
            }

            var a = m_timeElapsedInSec / d;
            // Exactly 1 is returned as it is, so a Loop that lands on the end of its first pass
            // shows the end value and not the fraction 0.
            if (a is >= 0 and <= 1)
            {
                return a;
            }

            switch (wrapMode)
            {
                case AnimationWrapMode.Loop:
                    return a - MathF.Floor(a);
                case AnimationWrapMode.PingPong:
                    var f = a - MathF.Floor(a);
                    // Odd passes run back: a ratio of 1.25 has fraction 0.25 and gives 0.75, while
                    // 2.25 gives 0.25.
                    return Direction == PlaybackDirection.Forward ? f : 1 - f;
                default:
                    return Math.Clamp(a, 0, 1);
            }
        }
    }

    public PlaybackDirection Direction
    {
        get
        {
            if (wrapMode == AnimationWrapMode.PingPong)
            {
                if (durationSeconds == 0)
                {
                    return PlaybackDirection.Backward;
                }

                // Passes count from 0, so even ones go forward and odd ones backward; the sign of
                // speed plays no part in PingPong.
                var pass = MathF.Floor(m_timeElapsedInSec / durationSeconds);
                return pass % 2 != 0 ? PlaybackDirection.Backward : PlaybackDirection.Forward;
            }

            return speed < 0 ? PlaybackDirection.Backward : PlaybackDirection.Forward;
        }
    }

    /// <summary>Writes the property for the shaped time <paramref name="normalizedTime"/>.</summary>
    public abstract void Lerp(float normalizedTime);

    protected override void Awake() => myType = ActionType.Tween;

    public override void OnStep(float deltaTime, bool shouldPause)
    {
        isRunning = false;
        if (shouldPause)
        {
            return;
        }

        // A pause returns earlier, so it also holds the delay. The step that completes the delay
        // still returns, and its surplus time is not carried over: a delay of 0.5 with steps of
        // 0.2 takes three steps, and the fourth is the first to tween.
        if (m_timeElapsedDuringDelay < delaySeconds)
        {
            m_timeElapsedDuringDelay += deltaTime;
            return;
        }

        isRunning = true;
        // Written before the clock advances, so the first step after the delay shows time 0. The
        // curve's result is passed on without clamping.
        Lerp(curve.Evaluate(ProcessedNormalizedTime));
        if (speed > 0)
        {
            m_timeElapsedInSec += speed * deltaTime;
        }
        else if (speed < 0)
        {
            // Subtracting a negative product makes the clock grow here too, so a negative speed
            // does not run the time back; a subclass has to reverse its own range.
            m_timeElapsedInSec -= speed * deltaTime;
        }
        else
        {
            // At speed 0 the value is rewritten at the same time on each step and the end test is
            // skipped.
            return;
        }

        if (IsDone())
        {
            OnActionIsDone();
        }
    }

    /// <summary>
    /// The comparison is strict, so a clock exactly equal to the duration gets one more step, which
    /// writes time 1.
    /// </summary>
    public override bool IsDone() =>
        wrapMode == AnimationWrapMode.Clamp && (m_timeElapsedInSec > durationSeconds || m_timeElapsedInSec < 0);

    /// <summary>
    /// Ends a Clamp tween at once through the same path as a normal finish; Loop and PingPong
    /// ignore the call.
    /// </summary>
    public override void FinalizeAction(bool isFastforward)
    {
        if (wrapMode == AnimationWrapMode.Clamp)
        {
            OnActionIsDone();
        }
    }

    /// <summary>
    /// Most overrides in the tweens call this first and write their end value after it, so the done
    /// event is raised before that value is in place.
    /// </summary>
    public virtual void OnActionIsDone()
    {
        isRunning = false;
        CallOnActionDoneEvent();
    }

    public override void Prepare()
    {
        m_timeElapsedDuringDelay = 0;
        m_timeElapsedInSec = 0;
    }

    /// <summary>
    /// Does nothing by default; a tween that can restore its starting look overrides it.
    /// </summary>
    public override void ResetStatus()
    {
    }

    /// <summary>The fields every tween shares, for the layout binders of the members.</summary>
    protected static LayoutBinder<T> BindBase<T>(LayoutBinder<T> b) where T : TweenActionBase =>
        b.String("description", c => c.description, (c, v) => c.description = v)
            .Float("delaySeconds", c => c.delaySeconds, (c, v) => c.delaySeconds = v)
            .Enum("wrapMode", c => c.wrapMode, (c, v) => c.wrapMode = v)
            .Curve("curve", c => c.curve, (c, v) => c.curve = v ?? TweenCurve.Linear())
            .Float("durationSeconds", c => c.durationSeconds, (c, v) => c.durationSeconds = v)
            .Float("speed", c => c.speed, (c, v) => c.speed = v);
}
