/*
 * Turns press and click events into one click or a run of repeats. Start hooks the object's
 * UiEventListener, OnPress resets the timing, and Update raises onClick while the press lasts.
 * isBegin links the two paths: once the hold has passed the threshold, OnClick stays silent.
 * Owners can set onClick and onPress at any time, since they are read at each event.
 */
namespace Corvale.Game.Ui;

/// <summary>
/// A button that repeats its click while held: after 0.8 s the first repeat, then ever faster (down to one
/// each 0.05 s). A short press clicks once on release; a hold that repeated gives no click on release.
/// Times are unscaled.
/// </summary>
public sealed class UIContinuousClick : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIContinuousClick>("UIContinuousClick")
            .Float("thresholdValue", c => c.thresholdValue, (c, v) => c.thresholdValue = v)
            .Float("minInterval", c => c.minInterval, (c, v) => c.minInterval = v);

    private const float StartInterval = 0.2f;

    /// <summary>Each repeat shortens the interval by this much.</summary>
    private const float IntervalStep = 0.05f;

    public Action? onClick;
    public Action<bool>? onPress;
    public float thresholdValue = 0.8f;
    public float minInterval = 0.05f;
    private UiEventListener? eventListener;
    private bool isPressed;
    private bool isBegin;
    private float beginPressedTime;
    private float interval = StartInterval;
    private int clickCount;
    private float curTime;

    public int ClickCount => clickCount;

    public bool IsPressed => isPressed;

    public static UIContinuousClick Get(SceneObject obj) => obj.GetComponent<UIContinuousClick>() ?? obj.AddComponent<UIContinuousClick>();

    private static float Now => (float)GameTime.UnscaledTime;

    protected override void Start()
    {
        eventListener = UiEventListener.Get(SceneObject);
        // Plain assignment: this replaces handlers set on the listener earlier.
        eventListener.ClickHandler = _ => OnClick();
        eventListener.PressHandler = (_, pressed) => OnPress(pressed);
    }

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            beginPressedTime = Now;
            // Cleared on press and not on release, because the click that follows a release still
            // has to see whether the hold had begun.
            isBegin = false;
            clickCount = 0;
            interval = StartInterval;
        }

        isPressed = pressed;
        onPress?.Invoke(pressed);
    }

    public void OnClick()
    {
        if (!isBegin)
        {
            onClick?.Invoke();
        }
    }

    protected override void Update()
    {
        if (!isPressed)
        {
            return;
        }

        var now = Now;
        curTime = now;
        if (!isBegin)
        {
            if (now - beginPressedTime > thresholdValue)
            {
                isBegin = true;
            }
            else
            {
                return;
            }
        }

        // With the defaults, the frame that passes 0.8 s is also past 0.2 s and clicks at once.
        // The next waits are 0.15, 0.10 and then 0.05 s.
        if (now - beginPressedTime > interval)
        {
            if (interval > minInterval)
            {
                interval = MathF.Max(minInterval, interval - IntervalStep);
            }

            // The field now marks the last repeat. Counting from the current time means a slow
            // frame gives one click, with no catching up.
            beginPressedTime = now;
            clickCount++;
            onClick?.Invoke();
        }
    }

    /// <summary>
    /// Stops the repeats without raising onPress; isBegin keeps its value.
    /// </summary>
    public void EndOnPressed() => isPressed = false;

    public void SendOnClick() => onClick?.Invoke();
}
