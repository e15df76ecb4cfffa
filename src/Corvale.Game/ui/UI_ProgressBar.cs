namespace Corvale.Game.Ui;

/// <summary>
/// A bar that glides to each new target: every move takes 1 / (speed × 0.01) seconds whatever its length, the
/// move to 100 % is twice as fast, and reaching 100 % runs <see cref="onFinish"/>. It never moves back.
/// </summary>
public sealed partial class UI_ProgressBar : Behaviour, ILayoutBound
{
    /// <summary>The fields a layout may set on this window.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ProgressBar>("UI_ProgressBar")
            .Float("m_Speed", c => c.m_Speed, (c, v) => c.m_Speed = v);

    public const float MaxPercent = 100;

    [Link] public UiProgressBar? m_Slider { get; private set; }
    public float m_Speed = 50;
    public Action? onFinish;

    private float m_TargetPercent;
    private float m_BeginPercent;
    private float m_Factor;
    private float tempSpeed;
    private bool m_WasPlay;

    public bool IsPlaying => m_WasPlay;

    public float Value => Slider?.Value ?? 0;

    private UiProgressBar? Slider => m_Slider ??= SceneObject.GetComponent<UiProgressBar>();

    public void SetPercent(float percentValue)
    {
        if (!m_WasPlay)
        {
            ResetPercent();
            m_WasPlay = true;
        }

        var target = Math.Min(percentValue, MaxPercent) / MaxPercent;
        if (target <= m_TargetPercent)
        {
            return;
        }

        m_TargetPercent = target;
        m_BeginPercent = Slider?.Value ?? 0;
        m_Factor = 0;
        tempSpeed = target >= 1 ? 100 : m_Speed;
    }

    public void ResetPercent()
    {
        Slider?.SetValue(0, false);
        m_TargetPercent = 0;
        m_BeginPercent = 0;
        m_Factor = 0;
        m_WasPlay = false;
    }

    protected override void Update()
    {
        if (!m_WasPlay)
        {
            return;
        }

        m_Factor += GameTime.DeltaTime * tempSpeed * 0.01f;
        var value = m_BeginPercent + (m_TargetPercent - m_BeginPercent) * Math.Clamp(m_Factor, 0, 1);
        Slider?.SetValue(value, false);
        if (value >= 1)
        {
            m_WasPlay = false;
            onFinish?.Invoke();
        }
    }
}
