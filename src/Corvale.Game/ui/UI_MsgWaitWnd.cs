using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>
/// The wait mask. It counts raises and lowers; while the count is above 0 the spinner shows after 1 s, and after
/// <see cref="AutoBreakTime"/> seconds in all the mask gives up and offers to log in again.
/// </summary>
public sealed partial class UI_MsgWaitWnd : Behaviour, ILayoutBound
{
    public const float AutoBreakTime = 20;
    public const float SpinnerDelay = 1;

    [Link] public SceneObject? m_ObjRoot { get; private set; }
    [Link] public SceneObject? m_EmptyMask { get; private set; }
    [Link] public SceneObject? m_BoxEmpty { get; private set; }

    private int m_Count;
    private float m_timer = AutoBreakTime;
    private float beginTime;

    public int Count => m_Count;

    public bool IsSpinnerShown => m_ObjRoot is { ActiveSelf: true };

    /// <summary>The spinner or the empty mask is up: nothing below can be touched.</summary>
    public bool IsBlocking => IsSpinnerShown || m_EmptyMask is { ActiveSelf: true };

    protected override void Awake()
    {
        m_ObjRoot?.SetActive(false);
        m_EmptyMask?.SetActive(false);
        if (m_BoxEmpty is not null)
        {
            // Catches the clicks so nothing below the mask reacts; does nothing with them.
            UiEventListener.Get(m_BoxEmpty).ClickHandler = static _ => { };
        }

        AppInterface.EventModule?.Subscribe(ShowMessageWaitEventArgs.EventId, OnWait);
        AppInterface.EventModule?.Subscribe(ShowEmptyMaskEventArgs.EventId, OnEmptyMask);
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(ShowMessageWaitEventArgs.EventId, OnWait);
        AppInterface.EventModule?.Unsubscribe(ShowEmptyMaskEventArgs.EventId, OnEmptyMask);
    }

    protected override void Update()
    {
        if (m_Count <= 0)
        {
            m_timer = AutoBreakTime;
            return;
        }

        var dt = GameTime.DeltaTime;
        m_timer -= dt;
        if (m_ObjRoot is { ActiveSelf: false })
        {
            beginTime += dt;
            if (beginTime > SpinnerDelay)
            {
                m_ObjRoot.SetActive(true);
            }
        }

        if (m_timer < 0)
        {
            m_Count = 0;
            m_timer = AutoBreakTime;
            m_ObjRoot?.SetActive(false);
            ReloginBox.Show("");
        }
    }

    private void OnWait(object? sender, GameEventArgs e)
    {
        var a = (ShowMessageWaitEventArgs)e;
        if (a.IsShow)
        {
            if (m_Count < 0)
            {
                m_Count = 0;
            }

            m_Count++;
            beginTime = 0;
        }
        else if (a.HideImmediate)
        {
            m_Count = 0;
            m_ObjRoot?.SetActive(false);
        }
        else
        {
            m_Count--;
            if (m_Count <= 0)
            {
                m_Count = 0;
                m_ObjRoot?.SetActive(false);
            }
        }
    }

    private void OnEmptyMask(object? sender, GameEventArgs e) => m_EmptyMask?.SetActive(((ShowEmptyMaskEventArgs)e).IsShow);
}
