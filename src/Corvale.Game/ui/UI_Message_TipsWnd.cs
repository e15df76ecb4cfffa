using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Timer = Corvale.Game.Kernel.Timer;

namespace Corvale.Game.Ui;

/// <summary>
/// The tips line: a tip grows from a flat line to full height in 0.2 s, stays <see cref="m_ShowDuration"/> seconds
/// and vanishes. A new tip replaces the text and scales in again.
/// </summary>
public sealed partial class UI_Message_TipsWnd : Behaviour, ILayoutBound
{
    /// <summary>The fields a layout may set on this window.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Message_TipsWnd>("UI_Message_TipsWnd")
            .Float("m_ShowDuration", c => c.m_ShowDuration, (c, v) => c.m_ShowDuration = v);

    public const float ScaleInSeconds = 0.2f;

    [Link] public SceneObject? m_BG { get; private set; }
    [Link] public UiLabel? m_Conent { get; private set; }
    [Link] public SceneObject? m_BuyRoot { get; private set; }
    [Link] public SceneObject? levelUpObj { get; private set; }
    public float m_ShowDuration = 2;

    private TweenScale? m_TsBG;
    private Timer? m_ShowTimer;

    public bool IsShowing => m_BG is { ActiveSelf: true };

    protected override void Awake()
    {
        m_BG?.SetActive(false);
        m_BuyRoot?.SetActive(false);
        levelUpObj?.SetActive(false);
        AppInterface.EventModule?.Subscribe(ShowMessageTipsEventArgs.EventId, OnTips);
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(ShowMessageTipsEventArgs.EventId, OnTips);
        TimerManager.Remove(m_ShowTimer);
        m_ShowTimer = null;
    }

    /// <summary>Shows a tip; the display time is always <see cref="m_ShowDuration"/>.</summary>
    public void ShowTips(string content, float duration)
    {
        if (m_BG is null)
        {
            return;
        }

        if (m_Conent is not null)
        {
            m_Conent.Text = content;
        }

        // The earlier tip's hide timer would otherwise fire during this tip's scale-in and lose it.
        TimerManager.Remove(m_ShowTimer);
        m_ShowTimer = null;

        if (m_TsBG is null)
        {
            m_TsBG = m_BG.AddComponent<TweenScale>();
            m_TsBG.Duration = ScaleInSeconds;
            m_TsBG.To = Vector3.One;
            m_BG.Transform.LocalScale = new Vector3(1, 0.001f, 1);
            m_TsBG.SetStartToCurrentValue();
            m_TsBG.FinishedHandler = _ => OnShowFinish();
        }
        else
        {
            m_TsBG.ResetToBeginning();
        }

        if (!m_BG.ActiveSelf)
        {
            m_BG.SetActive(true);
        }

        m_TsBG.PlayForward();
    }

    private void OnShowFinish()
    {
        TimerManager.Remove(m_ShowTimer);
        m_ShowTimer = TimerManager.AddTimerReturn(m_ShowDuration, () =>
        {
            m_BG?.SetActive(false);
            m_ShowTimer = null;
        });
    }

    private void OnTips(object? sender, GameEventArgs e) => ShowTips(((ShowMessageTipsEventArgs)e).Content, m_ShowDuration);
}
