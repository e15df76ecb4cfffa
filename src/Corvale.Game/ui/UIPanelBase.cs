namespace Corvale.Game.Ui;

/// <summary>
/// The base of every window: a behaviour on the root of the window's template. The window manager drives it
/// through creation, showing and hiding; closing destroys the window, so each opening after a close starts
/// again from the creation hook.
/// </summary>
/// <remarks>
/// Texts that other players wrote (role names, chat lines, signatures, mail titles and bodies) must never go
/// through markup: set them with <see cref="SetPlayerText"/>, which turns the label's markup off, so nobody can
/// colour their name or fake a system line. Keep markup for localised and system texts only.
/// </remarks>
public abstract class UIPanelBase : Behaviour
{
    protected UIFlag m_UIID = UIFlag.none;
    protected UIFlag m_PreUIID = UIFlag.none;
    protected Transform? m_Trans;
    protected SceneObject? m_Go;
    private bool m_bReadyShow;

    public UIFlag UIID
    {
        get
        {
            if (m_UIID == UIFlag.none)
            {
                SetWndFlag();
            }

            return m_UIID;
        }
    }

    public UIFlag PreUIID => m_PreUIID;

    public bool ReadyShow
    {
        get => m_bReadyShow;
        set => m_bReadyShow = value;
    }

    public Transform CachedTransform => m_Trans ??= Transform;

    public SceneObject CachedObject => m_Go ??= SceneObject;

    /// <summary>Shows a player-written text as typed: markup off, so brackets print as they stand.</summary>
    public static void SetPlayerText(UiLabel? label, string? text)
    {
        if (label is null)
        {
            return;
        }

        label.SupportMarkup = false;
        label.Text = text ?? "";
    }

    /// <summary>
    /// The button the phone's back key (Escape on the desktop, <see cref="UIBackKey"/>) presses while this is the last
    /// shown window that has one; null when the window has no back or close button. A hidden button is not pressed.
    /// </summary>
    public virtual SceneObject? BackButton => null;

    public void Close() => UIManager.HideUIWnd(m_UIID);

    protected override void Awake()
    {
        m_Go = SceneObject;
        m_Trans = Transform;
        SetWndFlag();
        InitWndOnAwake();
        UIManager.Instance.RegisterUI(this);
    }

    protected override void Start() => InitWndOnStart();

    public virtual void OnShowWnd(UIWndData wndData)
    {
        RegisterMessage();
        if (!wndData.bReturn)
        {
            m_PreUIID = wndData.preUIID;
        }

        m_bReadyShow = true;
    }

    public virtual void OnReadShow()
    {
    }

    public virtual void OnHideWnd() => RemoveMessage();

    protected virtual void InitWndOnAwake()
    {
    }

    protected virtual void InitWndOnStart()
    {
    }

    protected virtual void RegisterMessage()
    {
    }

    protected virtual void RemoveMessage()
    {
    }

    public virtual void SetActiveByRoot(bool state)
    {
        if (m_Go is not null && !m_Go.IsDestroyed)
        {
            m_Go.SetActive(state);
        }
    }

    public virtual void ResetUIData()
    {
    }

    protected abstract void SetWndFlag();
}
