/*
 * Show and Hide only choose a runner; Update starts it once ActionRunner.Run accepts, and its
 * finished event then reaches the matching callback.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>Pairs a show runner and a hide runner; a runner that cannot start yet (object inactive) is tried again each frame.</summary>
public sealed class BackAndForthWindow : Behaviour
{
    public ActionRunner? m_showAnim;
    public ActionRunner? m_hideAnim;
    public bool m_showOnEnable = true;

    /// <summary>
    /// A single slot: a later request replaces one that has not started yet.
    /// </summary>
    private ActionRunner? m_animToPlay;
    private Action? m_onShow;
    private Action? m_onHide;

    public Action? OnShow
    {
        set => m_onShow = value;
    }

    public Action? OnHide
    {
        set => m_onHide = value;
    }

    public void Show() => m_animToPlay = m_showAnim;

    public void Hide()
    {
        m_animToPlay = m_hideAnim;
        // With no hide runner nothing is queued, and stopping the show runner does not call
        // m_onHide.
        if (m_hideAnim is null)
        {
            m_showAnim?.Stop();
        }
    }

    protected override void Awake()
    {
        if (m_showAnim is not null)
        {
            // The lambda reads the field when the event fires, so OnShow may be set after Awake.
            m_showAnim.OnFinishedAllActionsEvent += () => m_onShow?.Invoke();
        }

        if (m_hideAnim is not null)
        {
            m_hideAnim.OnFinishedAllActionsEvent += () => m_onHide?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        if (m_showOnEnable)
        {
            m_animToPlay = m_showAnim;
        }
    }

    protected override void Update()
    {
        if (m_animToPlay is not null && m_animToPlay.Run())
        {
            m_animToPlay = null;
        }
    }

    protected override void OnDisable()
    {
        // Stop also resets the actions, so the next Run starts from the root entry.
        m_showAnim?.Stop();
        m_hideAnim?.Stop();
    }
}
