/*
 * Runs one pop-up box from two events: a subclass names the show and hide events and unpacks the
 * show arguments, while this base fills the labels, picks the button row and holds the callbacks.
 * A request goes from OnShow through Read to Show, which overwrites whatever the box held before.
 * A click hides the root and then runs the callback that fits, but a hide event drops both
 * callbacks unrun. Awake has to run first, as it makes the subscriptions and binds the buttons.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Ui;

/// <summary>
/// What the message box and the system box share: one box of each kind that a show request fills and a click,
/// a hide request or the next show request empties. The two differ only in the events they listen to.
/// </summary>
public abstract partial class MessageBoxOverlay : Behaviour
{
    public const string m_FontColor = "[FFFFFF]{0}[-]";
    public const string NoticeKey = "Notice";

    [Link] public SceneObject? m_Root { get; private set; }
    [Link] public SceneObject? m_OnlyOKRoot { get; private set; }
    [Link] public SceneObject? m_OKAndCancelRoot { get; private set; }
    [Link] public SceneObject? m_BtnOnlyOK { get; private set; }
    [Link] public SceneObject? m_BtnOK { get; private set; }
    [Link] public SceneObject? m_BtnCancel { get; private set; }
    [Link] public SceneObject? m_Close { get; private set; }
    [Link] public UiLabel? m_Tip { get; private set; }
    [Link] public UiLabel? m_Content { get; private set; }
    [Link] public SceneObject? ScrollTip { get; private set; }
    [Link] public UiLabel? ScrollTipContent { get; private set; }
    [Link] public SceneObject? m_Currency { get; private set; }

    protected Action? m_OKCallBack;
    protected Action? m_CancelCallBack;
    private int currentBoxType;

    /// <summary>The kind of the box now (or last) shown, as its number.</summary>
    public int CurrentBoxKind => currentBoxType;

    public bool IsShowing => m_Root is { ActiveSelf: true };

    /// <summary>
    /// Must return the same number for the object's whole life, since OnDestroy uses it to undo the
    /// subscription made in Awake; the same holds for the hide event.
    /// </summary>
    protected abstract int ShowEventId { get; }

    protected abstract int HideEventId { get; }

    /// <summary>Reads one show request: kind number, title, text and the two callbacks.</summary>
    protected abstract (int Kind, string Tips, string Content, Action? Ok, Action? Cancel) Read(GameEventArgs e);

    protected override void Awake()
    {
        m_Root?.SetActive(false);
        Bind(m_BtnOK, OnClickOK);
        Bind(m_BtnOnlyOK, OnClickOK);
        Bind(m_BtnCancel, OnClickCancel);
        Bind(m_Close, OnClickClose);
        AppInterface.EventModule?.Subscribe(ShowEventId, OnShow);
        AppInterface.EventModule?.Subscribe(HideEventId, OnHide);
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(ShowEventId, OnShow);
        AppInterface.EventModule?.Unsubscribe(HideEventId, OnHide);
    }

    /// <summary>Fills and shows the box; what a show event does.</summary>
    public void Show(int kind, string tips, string content, Action? ok, Action? cancel)
    {
        // A request that is replaced while still open gets no answer: its callbacks are dropped
        // here without being run.
        m_OKCallBack = null;
        m_CancelCallBack = null;
        currentBoxType = kind;
        ScrollTip?.SetActive(kind == (int)MsgBoxType.ScrollTip);
        if (m_Tip is not null)
        {
            m_Tip.Text = string.IsNullOrEmpty(tips) ? Localization.Get(NoticeKey) : tips;
        }

        if (m_Content is not null)
        {
            m_Content.SceneObject.SetActive(true);
            // The text goes in as an argument, so braces inside it are harmless: "Hi {0}" becomes
            // "[FFFFFF]Hi {0}[-]".
            m_Content.Text = string.Format(m_FontColor, content);
        }

        switch (kind)
        {
            case (int)MsgBoxType.ScrollTip:
                if (m_Content is not null)
                {
                    m_Content.Text = "";
                }

                ScrollTip?.SetActive(true);
                m_OnlyOKRoot?.SetActive(false);
                m_OKAndCancelRoot?.SetActive(false);
                if (ScrollTipContent is not null)
                {
                    ScrollTipContent.Text = content;
                }

                break;
            // Shows neither button row, yet keeps the OK callback because OnClickClose runs it for
            // this kind.
            case (int)MsgBoxType.None:
                m_OKCallBack = ok;
                m_OnlyOKRoot?.SetActive(false);
                m_OKAndCancelRoot?.SetActive(false);
                break;
            case (int)MsgBoxType.OK:
                m_OKCallBack = ok;
                m_OnlyOKRoot?.SetActive(true);
                m_OKAndCancelRoot?.SetActive(false);
                break;
            // Takes every number not listed above as a two-button box, the one case that stores
            // the cancel callback.
            default:
                m_OKCallBack = ok;
                m_CancelCallBack = cancel;
                m_OnlyOKRoot?.SetActive(false);
                m_OKAndCancelRoot?.SetActive(true);
                break;
        }

        m_Currency?.SetActive(false);
        m_Root?.SetActive(true);
    }

    public void OnClickOK()
    {
        // Hidden before the callback runs, so a callback that opens the box again leaves it
        // visible.
        m_Root?.SetActive(false);
        m_OKCallBack?.Invoke();
    }

    public void OnClickCancel()
    {
        m_Root?.SetActive(false);
        // Copied out and cleared before the call: the callback may call Show, and a Forget after
        // it would wipe the new request's callbacks.
        var cancel = m_CancelCallBack;
        Forget();
        cancel?.Invoke();
    }

    public void OnClickClose()
    {
        m_Root?.SetActive(false);
        // Closing counts as OK where there is no cancel button, does nothing for a scroll tip, and
        // counts as cancel for the two-button kinds.
        var run = currentBoxType switch
        {
            (int)MsgBoxType.OK or (int)MsgBoxType.None => m_OKCallBack,
            (int)MsgBoxType.ScrollTip => null,
            _ => m_CancelCallBack,
        };
        Forget();
        run?.Invoke();
    }

    private void Forget()
    {
        m_OKCallBack = null;
        m_CancelCallBack = null;
    }

    private void OnShow(object? sender, GameEventArgs e)
    {
        var (kind, tips, content, ok, cancel) = Read(e);
        Show(kind, tips, content, ok, cancel);
    }

    private void OnHide(object? sender, GameEventArgs e)
    {
        Forget();
        m_Root?.SetActive(false);
    }

    /// <summary>
    /// Skips a button the layout leaves out. The handler is assigned, not added, so binding a
    /// button again replaces its earlier action.
    /// </summary>
    internal static void Bind(SceneObject? button, Action action)
    {
        if (button is not null)
        {
            UiEventListener.Get(button).ClickHandler = _ => action();
        }
    }
}
