using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.App;

/// <summary>
/// The client's entry point in the start scene. Its creation makes the event bus; its start passes the start-up
/// gate and then makes the game modules; every frame it drives the bus, the modules and the frame hooks in a
/// fixed order.
/// </summary>
public sealed class GameEnter : Behaviour
{
    /// <summary>The module host; null until the start-up gate lets the client through.</summary>
    internal static MonoHandle? handle;

    /// <summary>
    /// The check that must pass before the modules exist. The version check (package info, patch step and
    /// configuration tables) plugs in here; until then start-up goes straight through.
    /// </summary>
    public static IStartupGate StartupGate { get; set; } = new OpenStartupGate();

    /// <summary>
    /// Run each frame after the module updates, from the very first frame on, also before the modules exist:
    /// the bundle loader's and then the bundle downloader's updates.
    /// </summary>
    public static readonly List<Action> FrameHooks = [.. DefaultFrameHooks()];

    /// <summary>
    /// Run once after the modules have started: filling the server list from the package info and listening
    /// for server disconnects are wired in here.
    /// </summary>
    public static readonly List<Action> ModulesStartedHooks = [];

    private static bool isListenerDisconnect;

    private IModule? mEvent;

    static GameEnter() => ResettableState.Register(Reset);

    public static MonoHandle? Handle => handle;

    /// <summary>
    /// Starts logging in again once the player accepted the re-login box. The re-login controller plugs in here;
    /// until it does, accepting only clears the marquee.
    /// </summary>
    public static Action? Relogin
    {
        get => ReloginBox.Relogin;
        set => ReloginBox.Relogin = value;
    }

    /// <summary>Offers the player to log in again (OK) or to quit (Cancel); the box shows at the next event drain.</summary>
    public static void BackToLogin(string? error) => ReloginBox.Show(error);

    public static void OnMsgBoxOKByRestartGame() => ReloginBox.OnOK();

    /// <summary>A lost connection offers to log in again, unless a re-login is already running.</summary>
    public static void OnDisconnect(object? sender, GameEventArgs e)
    {
        if (!ReStartGame.Instance.IsConnecting)
        {
            // The answers the open waits stand for went with the connection and can never come: left open, the
            // mask would cover the box's buttons until it ran out, and outlive the new login to raise the box again.
            UIMessageMgr.ShowMsgWait(false, true);
            BackToLogin(ReStartGame.NetworkBad);
        }
    }

    public static void RemoveDisConnetListener()
    {
        // The bus refuses to remove a handler it does not hold, so the subscription is tracked.
        if (isListenerDisconnect)
        {
            isListenerDisconnect = false;
            AppInterface.EventModule?.Unsubscribe(ServerDisconnecrResEventArgs.EventId, OnDisconnect);
        }
    }

    private static void AddDisConnetListener()
    {
        RemoveDisConnetListener();
        if (AppInterface.EventModule is { } events)
        {
            events.Subscribe(ServerDisconnecrResEventArgs.EventId, OnDisconnect);
            isListenerDisconnect = true;
        }
    }

    protected override void Awake()
    {
        var eventModule = new EventModule();
        mEvent = eventModule;
        AppInterface.EventModule = eventModule;
        eventModule.Start();
    }

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        StartupGate.GetPackageInfo(StartMonoHandle);
    }

    private static void StartMonoHandle()
    {
        handle ??= new MonoHandle();
        handle.Start();
        Relogin ??= static () => ReStartGame.Instance.ReLogicGame(ReStartGame.eReLogicType.KickedOff);
        AddDisConnetListener();
        AppInterface.ClientHub?.CServer.UpdateData(PackageConfig.Singleton.currentPackageInfo?.serverList);
        foreach (var hook in ModulesStartedHooks)
        {
            hook();
        }
    }

    /// <summary>
    /// The frame pass: deliver queued events, update the modules, run the frame hooks. Each step is isolated: an
    /// exception is logged and ends only that step, so a broken handler cannot stop the modules or the hooks.
    /// </summary>
    protected override void Update()
    {
        if (mEvent is not null)
        {
            try
            {
                mEvent.Update();
            }
            catch (Exception e)
            {
                // The events still queued wait for the next frame's drain.
                Log.Error($"Event delivery failed: {e}");
            }
        }

        handle?.Update();

        for (var i = 0; i < FrameHooks.Count; i++)
        {
            try
            {
                FrameHooks[i]();
            }
            catch (Exception e)
            {
                Log.Error($"Frame hook failed: {e}");
            }
        }
    }

    protected override void LateUpdate()
    {
        if (mEvent is not null)
        {
            try
            {
                mEvent.LateUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"Event module late update failed: {e}");
            }
        }

        handle?.LateUpdate();
    }

    private static void Reset()
    {
        handle = null;
        isListenerDisconnect = false;
        StartupGate = new OpenStartupGate();
        FrameHooks.Clear();
        FrameHooks.AddRange(DefaultFrameHooks());
        ModulesStartedHooks.Clear();
    }

    private static Action[] DefaultFrameHooks() => [static () => BundleLoader.Instance.Update(), static () => BundleDownloader.Instance.Update()];
}
