/*
 * Drives a countdown shown on a label. Begin finds or adds the timer on an object and hands over
 * to StartCountDown, which resets the count, enables the component and shows the object. Update
 * then gathers frame time, takes off seconds and ends the run at zero. Stop ends it early and
 * drops the handlers without calling them.
 */
using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Ui;

/// <summary>
/// A label that counts whole seconds down in game time (it stops with the game's time scale); a long frame
/// takes off one second only. At zero it hides its object and raises <see cref="EvFinish"/>.
/// </summary>
public sealed partial class LabelTimer : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<LabelTimer>("LabelTimer")
            .Enum("timerType", c => c.timerType, (c, v) => c.timerType = v);

    public enum ETimerType
    {
        CommonFormat = 0,
        TimeFormat = 1,
    }

    public delegate void OnFinish();

    /// <summary>
    /// Seconds still left, not the starting length: Update counts it down in place.
    /// </summary>
    public int totalTime;
    /// <summary>
    /// Time gathered towards the next second. It goes back to 0 rather than down by 1, so with
    /// frames of 0.4 s a second is taken at 1.2 and the extra 0.2 is dropped.
    /// </summary>
    public float interval;
    public ETimerType timerType = ETimerType.CommonFormat;
    [Link] public UiLabel? mLabel { get; private set; }

    public event OnFinish? EvFinish;

    public static LabelTimer Begin(SceneObject obj, int seconds, ETimerType type)
    {
        // An existing timer is reused, so a second call restarts the count instead of adding a
        // rival. Handlers from the earlier run stay subscribed unless Stop cleared them.
        var t = obj.GetComponent<LabelTimer>() ?? obj.AddComponent<LabelTimer>();
        t.StartCountDown(seconds, type);
        return t;
    }

    protected override void Start() => mLabel ??= GetComponent<UiLabel>();

    public void StartCountDown(int seconds, ETimerType type)
    {
        timerType = type;
        // Also done here because a timer just added by Begin has to show its first number before
        // Start has run.
        mLabel ??= GetComponent<UiLabel>();
        totalTime = seconds;
        interval = 0;
        Enabled = true;
        ShowTime();
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
    }

    public void Stop()
    {
        SceneObject.SetActive(false);
        totalTime = 0;
        EvFinish = null;
    }

    public bool TimeKeeping() => totalTime > 0;

    protected override void Update()
    {
        interval += GameTime.DeltaTime;
        if (interval >= 1)
        {
            totalTime--;
            ShowTime();
            interval = 0;
        }

        // Checked outside the one-second step, so a countdown started with 0 ends at its first
        // Update. The event comes last: a handler may call StartCountDown again, and nothing
        // afterwards switches the timer off.
        if (totalTime <= 0)
        {
            Enabled = false;
            SceneObject.SetActive(false);
            EvFinish?.Invoke();
        }
    }

    private void ShowTime()
    {
        if (mLabel is null)
        {
            return;
        }

        mLabel.Text = timerType == ETimerType.TimeFormat
            ? new CustomTime(Math.Max(0, totalTime)).GetTimeFormat()
            : totalTime.ToString(CultureInfo.InvariantCulture);
    }
}
