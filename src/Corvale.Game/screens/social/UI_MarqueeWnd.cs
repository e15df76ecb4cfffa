using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The strip at the top of the screen on which the administrators' announcements scroll from right to left, one
/// after another, at <see cref="oneSecondMovePixel"/> units a second: each travels the strip's width and its own.
/// It keeps no queue: it takes the chat manager's announcements until none is left, then closes. During a dance it
/// is invisible but goes on taking them.
/// </summary>
public sealed partial class UI_MarqueeWnd : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_MarqueeWnd>("UI_MarqueeWnd")
            .Float("oneSecondMovePixel", c => c.oneSecondMovePixel, (c, v) => c.oneSecondMovePixel = v);

    [Link] public SceneObject? root { get; private set; }
    [Link] public UiLabel? lblContent { get; private set; }
    [Link] public UiPanel? panel { get; private set; }
    [Link] public TweenHeight? thSpBG { get; private set; }
    [Link] public ActionRunner? aRunner { get; private set; }
    [Link] public TweenTransformMoveTo? tweenMoveTo { get; private set; }
    public float oneSecondMovePixel = 100;
    public float panelWidth;
    public UiPanel? rootPanel;
    public bool isDisplaying;

    private EventHandler<GameEventArgs>? onInfo;
    private EventHandler<GameEventArgs>? onActive;
    private EventHandler<GameEventArgs>? onClean;
    private bool started;

    /// <summary>The chat manager whose announcements scroll; the hub's by default.</summary>
    public Func<ClientChat?> Chat { get; set; } = static () => AppInterface.ClientHub?.CChat;

    protected override void Awake()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(ShowMarqueeEventArgs.EventId, onInfo ??= (_, _) => OnMarqueeInfo());
        bus.Subscribe(IsOpenMarqueeEventArgs.EventId, onActive ??= (_, e) => OnChangeMarqueeActive(e is IsOpenMarqueeEventArgs { IsOpenMarquee: true }));
        bus.Subscribe(CleanMarqueeEventArgs.EventId, onClean ??= (_, _) => OnCleanMarquee());
    }

    protected override void Start() => Begin();

    protected override void OnDestroy()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(ShowMarqueeEventArgs.EventId, onInfo);
        bus.Off(IsOpenMarqueeEventArgs.EventId, onActive);
        bus.Off(CleanMarqueeEventArgs.EventId, onClean);
    }

    /// <summary>An announcement was queued: the strip opens and starts on it, unless a run is on screen (which reaches it in turn).</summary>
    public void OnMarqueeInfo()
    {
        Begin();
        if (isDisplaying || root is null)
        {
            return;
        }

        root.SetActive(true);
        tweenMoveTo?.ResetStatus();
        isDisplaying = true;
        if (thSpBG is null)
        {
            OnDisplayFinished();
            return;
        }

        thSpBG.FinishedHandler = _ => OnDisplayFinished();
        thSpBG.Enabled = false;
        thSpBG.Value = thSpBG.From;
        thSpBG.ResetToBeginning();
        thSpBG.PlayForward();
    }

    /// <summary>After the opening and after each text: the next announcement, or the strip closes.</summary>
    public void OnDisplayFinished()
    {
        if (Chat()?.GetOneAdminInfo() is { } info)
        {
            ShowUI(info);
        }
        else
        {
            HideUI();
        }
    }

    /// <summary>Scrolls one text from the strip's right edge until it has passed the left one.</summary>
    public void ShowUI(ChatInfo info)
    {
        if (lblContent is null || tweenMoveTo is null || aRunner is null)
        {
            HideUI();
            return;
        }

        lblContent.Text = info.Content;
        var w = lblContent.Width;
        tweenMoveTo.ToPosition = new Vector3(-(panelWidth + w), 0, 0);
        tweenMoveTo.DurationSeconds = (panelWidth + w) / oneSecondMovePixel;
        aRunner.Stop();
        aRunner.Run();
    }

    /// <summary>The strip shrinks closed and hides.</summary>
    public void HideUI()
    {
        isDisplaying = false;
        if (thSpBG is null)
        {
            root?.SetActive(false);
            return;
        }

        thSpBG.FinishedHandler = _ => root?.SetActive(false);
        thSpBG.PlayReverse();
    }

    /// <summary>Shows or hides the strip (a dance hides it); a running sequence goes on unseen.</summary>
    public void OnChangeMarqueeActive(bool open)
    {
        Begin();
        if (rootPanel is not null)
        {
            rootPanel.Alpha = open ? 1 : 0;
        }
    }

    /// <summary>Logging in again clears the strip at once; announcements still queued wait for the next one.</summary>
    public void OnCleanMarquee()
    {
        if (!isDisplaying)
        {
            return;
        }

        aRunner?.Stop();
        HideUI();
    }

    // What the first frame reads: the strip's panel and width; the strip starts hidden.
    private void Begin()
    {
        if (started)
        {
            return;
        }

        started = true;
        rootPanel = root?.GetComponent<UiPanel>();
        panelWidth = panel?.LocalViewRect.Width ?? 0;
        root?.SetActive(false);
        if (aRunner is not null)
        {
            aRunner.OnFinishedAllActionsEvent += OnDisplayFinished;
        }
    }
}
