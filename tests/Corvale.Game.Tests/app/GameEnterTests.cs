/*
 * Tests GameEnter, which publishes the six modules, starts them once the start-up gate passes, and
 * then updates them frame by frame. Most tests install recording modules that write to one shared
 * log, place a GameEnter in the scene and step the loop, so the log shows the order of calls
 * across modules. Others use the real modules or the start scene. The handle, the gate and the
 * hook lists are static; the base class resets the application statics around each test.
 */
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Game.App;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Tests.App;

public sealed class GameEnterTests : AppTestScope
{
    /// <summary>
    /// Shared by the recorders, the hooks and the event handlers, so one list gives their order
    /// relative to each other.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>Stands in for any of the six modules and writes what it is asked to do.</summary>
    private sealed class RecordingModule(string name, List<string> log)
        : IModule, IClientModule, INetworkModule, IUIModule, ISceneModule, IOtherModule, IDanceModule
    {
        /// <summary>
        /// Runs after the log line is written, so a module that throws from here still appears in
        /// the log.
        /// </summary>
        public Action? OnStart;
        public Action? OnUpdate;

        public string Name => name;

        public int TotalDanceRound { get; set; }

        public Corvale.Game.Dance.DanceBase? Dance => null;

        public Corvale.Game.Dance.DanceResultType MinResultType { get; set; }

        public Corvale.Game.Client.ClientDanceResult? LastResult => null;

        public void CheckDanceResult(Corvale.Game.Kernel.eNoteJudgeLevel level)
        {
        }

        public bool StartDance(Corvale.Game.Dance.DanceParameter param) => false;

        public void FinishDance()
        {
        }

        public void DisposeFinish()
        {
        }

        /// <summary>
        /// Null is enough here: the tests read neither of these from a recorder.
        /// </summary>
        public NetworkMessage Message => null!;
        public ClientSystemManager ClientManager => null!;
        public Corvale.Engine.Ui.UiCamera? CurrentUICamera => null;

        public void Start()
        {
            log.Add($"start {name}");
            OnStart?.Invoke();
        }

        public void Update()
        {
            log.Add($"update {name}");
            OnUpdate?.Invoke();
        }

        public void LateUpdate() => log.Add($"late {name}");
    }

    /// <summary>Holds the callback until the test lets start-up through.</summary>
    private sealed class HeldGate : IStartupGate
    {
        /// <summary>
        /// Stays null until GameEnter asks the gate, so a test can check that it asked and then
        /// choose when start-up goes on.
        /// </summary>
        public Action? Pending;

        public void GetPackageInfo(Action onPassed) => Pending = onPassed;
    }

    /// <summary>
    /// Subscribes in Awake, which runs inside AddComponent, so it needs the event bus to exist at
    /// the moment it is added.
    /// </summary>
    private sealed class LateSubscriber : Behaviour
    {
        public bool Subscribed;

        protected override void Awake()
        {
            AppInterface.EventModule.Subscribe(LoginResEventArgs.EventId, (_, _) => { });
            Subscribed = true;
        }
    }

    /// <summary>
    /// Call this before PlaceGameEnter, so that GameEnter finds the recorders in its handle. The
    /// dictionary keys are also the names written to the log.
    /// </summary>
    private Dictionary<string, RecordingModule> InstallRecordingModules()
    {
        var modules = new[] { "ui", "client", "network", "scene", "other", "dance" }
            .ToDictionary(n => n, n => new RecordingModule(n, _log));
        GameEnter.handle = new MonoHandle
        {
            ui = modules["ui"],
            client = modules["client"],
            network = modules["network"],
            scene = modules["scene"],
            other = modules["other"],
            dance = modules["dance"],
        };
        return modules;
    }

    private static GameEnter PlaceGameEnter() => new SceneObject("GameEnter").AddComponent<GameEnter>();

    [Fact]
    public void ModulesArePublishedThenStartedThenTickedInTheirFixedOrders()
    {
        var modules = InstallRecordingModules();
        var publishedAtFirstStart = false;
        // The network module is the first to start, so what it sees here proves that all six were
        // published before any start.
        modules["network"].OnStart = () => publishedAtFirstStart =
            AppInterface.ClientModule == modules["client"] && AppInterface.NetworkModule == modules["network"]
            && AppInterface.UIModule == modules["ui"] && AppInterface.SceneModule == modules["scene"]
            && AppInterface.OtherModule == modules["other"] && AppInterface.DanceModule == modules["dance"];
        PlaceGameEnter();

        // One frame is enough for the starts, the updates and the late updates. Starting and
        // updating use different orders: network starts first, but other updates first.
        Frames(1);
        Assert.True(publishedAtFirstStart);
        Assert.Equal(
        [
            "start network", "start client", "start ui", "start scene", "start other", "start dance",
            "update other", "update client", "update network", "update ui", "update scene", "update dance",
            "late other", "late client", "late network", "late ui", "late scene", "late dance",
        ], _log);
    }

    [Fact]
    public void BeforeTheGatePassesOnlyTheEventDrainAndTheFrameHooksRun()
    {
        var gate = new HeldGate();
        GameEnter.StartupGate = gate;
        InstallRecordingModules();
        GameEnter.FrameHooks.Add(() => _log.Add("hook"));
        var enter = PlaceGameEnter();
        AppInterface.EventModule.Subscribe(ConnectServerResEventArgs.EventId, (_, _) => _log.Add("event"));
        AppInterface.EventModule.Fire(null, ConnectServerResEventArgs.Create(true));
        var startedHook = 0;
        GameEnter.ModulesStartedHooks.Add(() => startedHook++);

        Frames(2);
        // The event was queued once and is drained ahead of the first frame's hook; the second
        // frame has only the hook. No start or update line may appear while the gate holds.
        Assert.Equal(["event", "hook", "hook"], _log);
        Assert.NotNull(gate.Pending);
        Assert.True(enter.SceneObject.IsPersistent);
        Assert.Equal(0, startedHook);

        _log.Clear();
        // The modules start inside this call, so the started hook has already run once before
        // another frame is stepped.
        gate.Pending!();
        Assert.Equal(1, startedHook);
        Frames(1);
        Assert.Contains("update client", _log);
        // Frame hooks run straight after the last module update, before the late updates.
        Assert.Equal("hook", _log[_log.IndexOf("update dance") + 1]);
    }

    [Fact]
    public void EventFiredDuringModuleUpdatesArrivesAtTheStartOfTheNextFrameBeforeAnyModule()
    {
        var modules = InstallRecordingModules();
        PlaceGameEnter();
        AppInterface.EventModule.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
            _log.Add("box " + ((ShowMessageBoxEventArgs)e).Content));
        var fired = false;
        modules["scene"].OnUpdate = () =>
        {
            // Fires only once; otherwise each frame would queue another message box.
            if (!fired)
            {
                fired = true;
                AppInterface.EventModule.Fire(null, ShowMessageBoxEventArgs.Create(MsgBoxType.OK, "", "hello", null, null));
            }
        };

        Frames(1);
        // Although the scene module fired it during this frame, the event must wait, so that
        // handlers do not run between two module updates.
        Assert.DoesNotContain("box hello", _log);
        _log.Clear();
        Frames(1);
        Assert.Equal(["box hello", "update other"], _log.Take(2));
    }

    [Fact]
    public void ThrowingEventHandlerIsLoggedAndTheModulesStillUpdate()
    {
        using var logs = new LogRecorder();
        InstallRecordingModules();
        PlaceGameEnter();
        // Gets the module starts out of the way, so the later frames show only the event drain and
        // the updates.
        Frames(1);
        var events = AppInterface.EventModule;
        events.Subscribe(LoginResEventArgs.EventId, (_, e) =>
        {
            var code = ((LoginResEventArgs)e).Code;
            _log.Add($"login {code}");
            if (code == 1)
            {
                throw new InvalidOperationException("handler broke");
            }
        });
        events.Fire(null, LoginResEventArgs.Create(1));
        events.Fire(null, LoginResEventArgs.Create(2));

        _log.Clear();
        Frames(1);
        Assert.Equal("login 1", _log[0]);
        // The exception ends the drain for this frame but not the frame itself: the second event
        // stays queued and the modules still update.
        Assert.DoesNotContain("login 2", _log);
        Assert.Contains("update dance", _log);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler broke", StringComparison.Ordinal));

        _log.Clear();
        Frames(1);
        // The event that threw is not delivered again, so the drain resumes with the second one.
        Assert.Equal("login 2", _log[0]);
    }

    [Fact]
    public void ThrowingModuleIsLoggedAndTheModulesAfterItAndTheHooksStillRun()
    {
        using var logs = new LogRecorder();
        var modules = InstallRecordingModules();
        modules["client"].OnUpdate = () => throw new InvalidOperationException("client broke");
        GameEnter.FrameHooks.Add(() => throw new InvalidOperationException("hook broke"));
        GameEnter.FrameHooks.Add(() => _log.Add("second hook"));
        PlaceGameEnter();

        Frames(2);
        // Each count is one per frame over two frames. A throw skips neither the later modules nor
        // the later hooks, the failing module still gets its late update, and the error is logged
        // in both frames.
        Assert.Equal(2, _log.Count(l => l == "update network"));
        Assert.Equal(2, _log.Count(l => l == "second hook"));
        Assert.Equal(2, _log.Count(l => l == "late client"));
        Assert.Equal(2, logs.Entries.Count(e => e.Message.Contains("client broke", StringComparison.Ordinal)));
        Assert.Equal(2, logs.Entries.Count(e => e.Message.Contains("hook broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThrowingTimerDoesNotStarveTheClientAndNetworkUpdates()
    {
        using var logs = new LogRecorder();
        var modules = InstallRecordingModules();
        // The real module replaces the recorder so that timers run during its update. It updates
        // before client and network, so an escaping exception would cut both off.
        GameEnter.handle!.other = new OtherModule();
        // Due after 0.1 seconds, so the first quarter-second frame already runs it.
        TimerManager.AddTimer(0.1f, () => throw new InvalidOperationException("timer broke"), 0);
        PlaceGameEnter();

        Frames(3);
        Assert.Equal(3, _log.Count(l => l == "update client"));
        Assert.Equal(3, _log.Count(l => l == "late network"));
        // The timer is removed even though its callback threw, which is why the log holds one
        // error after three frames.
        Assert.Equal(0, TimerManager.Count);
        Assert.Single(logs.Entries, e => e.Message.Contains("timer broke", StringComparison.Ordinal));
    }

    [Fact]
    public void TimerAddedBeforeTheModulesExistWaitsForThem()
    {
        var gate = new HeldGate();
        GameEnter.StartupGate = gate;
        var runs = 0;
        TimerManager.AddTimer(0.6f, () => runs++, 0);
        PlaceGameEnter();

        // Four frames make a full second, longer than the 0.6 second delay, yet no time may count
        // while the gate holds.
        Frames(4);
        Assert.Equal(0, runs);
        gate.Pending!();
        // Counted from the gate, two frames give 0.5 seconds, still short of 0.6; the third
        // reaches 0.75 and runs the timer once.
        Frames(2);
        Assert.Equal(0, runs);
        Frames(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RealModulesStartAndOtherModuleRunsItsStartHooksAfterTheSleepTimeout()
    {
        Application.SleepTimeout = 0;
        // Starts at 1 and the timeout at 0, so neither a hook that never ran nor one that ran too
        // early can pass for -1.
        var seen = 1;
        OtherModule.StartHooks.Add(() => seen = Application.SleepTimeout);
        // No handle is installed here, so GameEnter makes the real modules itself.
        PlaceGameEnter();

        Frames(2);
        Assert.Equal(-1, seen);
        Assert.IsType<ClientModule>(AppInterface.ClientModule);
        Assert.IsType<NetworkModule>(AppInterface.NetworkModule);
        Assert.IsType<UIModule>(AppInterface.UIModule);
        Assert.IsType<SceneModule>(AppInterface.SceneModule);
        Assert.IsType<OtherModule>(AppInterface.OtherModule);
        Assert.IsType<DanceModule>(AppInterface.DanceModule);
        Assert.IsType<EventModule>(AppInterface.EventModule);
    }

    [Fact]
    public void StartSceneMakesTheEventBusBeforeAnythingAfterItSubscribes()
    {
        Loop.Scenes.Register(StartScene.Name, () =>
        {
            StartScene.Build();
            // Added after Build but within the same scene load, before any frame has run, so the
            // bus must come from Build and not from a first update.
            var late = new SceneObject("late").AddComponent<LateSubscriber>();
            Assert.True(late.Subscribed);
        });
        Loop.Scenes.Load(StartScene.Name);

        Assert.NotNull(SceneObject.FindObjectOfType<GameEnter>());
        Assert.NotNull(GameConfig.Instance);
        // The one handler is the late subscriber's, which shows that it reached the bus still in
        // use after the load.
        Assert.Equal(1, ((EventModule)AppInterface.EventModule).Count(LoginResEventArgs.EventId));

        Loop.Scenes.Register("next", () => { });
        Frames(1);
        // Loading an empty scene separates what persists from what belongs to the start scene:
        // GameEnter stays, GameConfig goes.
        Loop.Scenes.Load("next");
        Assert.NotNull(SceneObject.FindObjectOfType<GameEnter>());
        Assert.Null(GameConfig.Instance);

        // The scene root and its camera outlive the start scene, and the scene module finds them without making its own.
        var root = SceneObject.FindByName("SceneRoot");
        Assert.NotNull(root?.Find("SceneCamera"));
        var module = new SceneModule();
        module.InitSceneRoot();
        Assert.Same(root!.Transform, module.SceneRoot);
    }

    [Fact]
    public void SwitchesReadTheSceneObjectAndHotPatchingHoldsWithoutOne()
    {
        // With no GameConfig in the scene the switches fall back to fixed values: hot patching on,
        // SDK off.
        Assert.True(GameConfig.HotPatching);
        Assert.False(GameConfig.UseSDK);

        var config = new SceneObject("GameConfig").AddComponent<GameConfig>();
        config.hotPatching = false;
        config.useSDK = true;
        config.m_packageEnum = PackageEnum.Audit;
        Assert.False(GameConfig.HotPatching);
        Assert.True(GameConfig.UseSDK);
        Assert.Equal(PackageEnum.Audit, GameConfig.PackageEnum);

        // Destroys the object at once, so the next line already reads the fallback without a frame
        // in between.
        SceneObject.DestroyImmediate(config.SceneObject);
        Assert.True(GameConfig.HotPatching);
    }
}
