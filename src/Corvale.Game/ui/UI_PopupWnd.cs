namespace Corvale.Game.Ui;

/// <summary>
/// A window that pops up with a scale animation and up to three standard buttons. Closing plays the animation
/// backward and hides the window when it ends.
/// </summary>
public abstract partial class UI_PopupWnd : UIPanelBase
{
    public const string CloseFinishedMessage = "OnCloseAnimFinished";

    [Link] public SceneObject? btnTopClose { get; private set; }
    [Link] public SceneObject? btnCannel { get; private set; }
    [Link] public SceneObject? btnOK { get; private set; }
    [Link] public TweenScale? tsRoot { get; private set; }

    /// <summary>The back key closes the pop-up (its top close, else its cancel), never the window under it.</summary>
    public override SceneObject? BackButton => btnTopClose ?? btnCannel;

    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        if (btnTopClose is not null)
        {
            UiEventListener.Get(btnTopClose).ClickHandler = OnClickBtnTopClose;
        }

        if (btnCannel is not null)
        {
            UiEventListener.Get(btnCannel).ClickHandler = OnClickCannel;
        }

        if (btnOK is not null)
        {
            UiEventListener.Get(btnOK).ClickHandler = OnClickBtnOk;
        }
    }

    public override void OnShowWnd(UIWndData wndData) => base.OnShowWnd(wndData);

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (tsRoot is not null)
        {
            tsRoot.PlayForward();
            tsRoot.FinishedMessage = "";
            tsRoot.FinishedHandler = null;
        }
    }

    public virtual void CloseWnd()
    {
        if (tsRoot is null)
        {
            OnCloseAnimFinished();
            return;
        }

        tsRoot.PlayReverse();
        tsRoot.EventReceiver = SceneObject;
        tsRoot.FinishedMessage = CloseFinishedMessage;

        // The message names this call; it is read at the finish, so clearing it in OnHideWnd cancels it.
        tsRoot.FinishedHandler = t =>
        {
            if (t.FinishedMessage == CloseFinishedMessage && !IsDestroyed)
            {
                OnCloseAnimFinished();
            }
        };
    }

    public virtual void OnCloseAnimFinished() => UIManager.HideUIWnd(UIID);

    public virtual void OnClickBtnTopClose(SceneObject go) => CloseWnd();

    public virtual void OnClickCannel(SceneObject go) => CloseWnd();

    public virtual void OnClickBtnOk(SceneObject go) => CloseWnd();
}
