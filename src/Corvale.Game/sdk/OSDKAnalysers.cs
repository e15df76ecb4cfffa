/*
 * Connects the game to the analytics client as one scene component. Awake publishes the instance
 * and fills the table of funnel steps; OnEnable subscribes to the game's events, starts the client
 * through Init and sends the first step. After that, game events reach the private handlers and
 * direct calls reach the public senders, and both end in OSDK, guarded by isInit. Funnel steps
 * differ: they are timed from e1001 and marked as sent even while the client is off. Settings and
 * ConfigureClient are static and take effect only if set before the OnEnable that starts the
 * client.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Sdk;

/// <summary>
/// The one place where the game talks to the analytics client: it initialises it once, turns the six analytics
/// events into its standard records and sends the game's own events (the start-up funnel, currency, items, dance
/// summaries, frame-rate samples, guide steps). Every operation does nothing until the client is initialised.
/// Rooms that cannot see this one reach it through <see cref="AnalyticsReporter"/>, which it fills when created.
/// </summary>
public sealed class OSDKAnalysers : Behaviour, IAnalyticsReporter
{
    static OSDKAnalysers() => ResettableState.Register(static () =>
    {
        singleton = null;
        Settings = null;
        RoleSource = null;
        ConfigureClient = null;
        GameTimeSource = static () => (float)GameTime.Time;
    });

    public const string clienteEventId = "client.event";
    public const string eventClint = "client.event";
    public const string guideEventId = "new_guide";
    public const string vcPurchase = "virtualcurrency.purchase";
    public const string vcConsume = "virtualcurrency.consume";
    public const string itemGet = "item_get";
    public const string itemConsume = "item_consume";
    public const string danceEnd = "dance_statistics";
    public const string ping_statistics = "ping_statistics";

    private static OSDKAnalysers? singleton;

    /// <summary>
    /// One row per funnel step; the isSend mark in a row is what limits a step to one sending for
    /// each Awake.
    /// </summary>
    private readonly Dictionary<ClientEventType, ClientEvent> dicClientEvent = [];
    private bool isInit;
    private float eventClientBeginTime;
    private float fpsMeasuringDelta = 2f;
    private float timePassed;
    private int m_FrameCount;
    private float m_FPS;
    private string pingType = "";
    private bool subscribed;

    /// <summary>
    /// Checks IsDestroyed so that callers get null rather than a component that has ended.
    /// </summary>
    public static OSDKAnalysers? Singleton => singleton is { IsDestroyed: false } ? singleton : null;

    /// <summary>The settings the client is initialised with; read from the environment unless set first.</summary>
    public static AnalyticsSettings? Settings { get; set; }

    /// <summary>
    /// Builds the role record for a role login (the client's role data lives above this room). Null sends nothing.
    /// </summary>
    public static Func<RoleInfo?>? RoleSource { get; set; }

    /// <summary>Adjusts the client's configuration before it starts (tests put a recording sender in place of the upload).</summary>
    internal static Action<OsselSDKConfig>? ConfigureClient { get; set; }

    /// <summary>Game time in seconds; the frame clock unless replaced (tests).</summary>
    public static Func<float> GameTimeSource { get; set; } = static () => (float)GameTime.Time;

    public bool IsInit => isInit;

    public float FPS => m_FPS;

    public IReadOnlyDictionary<ClientEventType, ClientEvent> ClientEvents => dicClientEvent;

    protected override void Awake()
    {
        singleton = this;
        AnalyticsReporter.Current = this;
        SceneObject.Name = nameof(OSDKAnalysers);
        // The component has to outlive scene changes, or the event subscriptions and the funnel's
        // marks would be lost with the scene.
        SceneObject.DontDestroyOnLoad(SceneObject);
        dicClientEvent.Clear();
        Add(ClientEventType.e1001, "1001", "open_game", "打开游戏");
        Add(ClientEventType.e1002, "1002", "unzip_complete", "解压完成");
        Add(ClientEventType.e1003, "1003", "check_complete", "检测更新完成");
        Add(ClientEventType.e1004, "1004", "download_complete", "更新完成");
        Add(ClientEventType.e1005, "1005", "account_succeed", "账号登录成功");
        Add(ClientEventType.e1006, "1006", "click_play", "点击Play登录");
        Add(ClientEventType.e1007, "1007", "enter_create_role", "进入创角界面");
        Add(ClientEventType.e1008, "1008", "click_select_sex", "点击选择性别");
        Add(ClientEventType.e1009, "1009", "click_select_face", "点击选择脸部");
        Add(ClientEventType.e1010, "1010", "click_create", "点击创角");
        Add(ClientEventType.e1011, "1011", "enter_main_scene", "进入到主场景");
    }

    protected override void OnEnable()
    {
        Subscribe(true);
        // Removing a handler that is not there does nothing, so taking it off first leaves exactly
        // one however often the component is enabled.
        Application.PauseChanged -= OnApplicationPause;
        Application.PauseChanged += OnApplicationPause;
        // Init comes before the first sending: a step passed while isInit is false is marked as
        // sent and would not go out later.
        Init();
        if (isInit)
        {
            OSDK.OnDeviceConnect();
        }

        SendClientEvent(ClientEventType.e1001);
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        Application.PauseChanged -= OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        // A newer component may have taken over in its own Awake; only the current owner clears
        // the shared reference.
        if (singleton == this)
        {
            singleton = null;
        }

        if (AnalyticsReporter.Current == this)
        {
            AnalyticsReporter.Current = null;
        }
    }

    protected override void Update()
    {
        timePassed += GameTime.DeltaTime;
        m_FrameCount++;
        // The rate is an average over the window: 121 frames in 2.01 seconds give about 60.2. It
        // stays 0 until the first window is over.
        if (timePassed > fpsMeasuringDelta)
        {
            m_FPS = m_FrameCount / timePassed;
            timePassed = 0;
            m_FrameCount = 0;
        }
    }

    /// <summary>The application was paused (true) or resumed (false): the engine's <see cref="Application.PauseChanged"/>.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isInit)
        {
            return;
        }

        if (paused)
        {
            OSDK.OnPause();
        }
        else
        {
            OSDK.OnResume();
        }
    }

    /// <summary>
    /// Sends a funnel step by its name ("e1002"): the hook of the bundle downloader and of the rooms below. Only a
    /// step's exact name counts; a number ("10") would otherwise be read as the step with that value.
    /// </summary>
    public void SendClientEvent(string type)
    {
        // TryParse also takes numbers, names joined by commas and names with blanks around them;
        // comparing the text of the result with the input leaves only exact names.
        if (Enum.TryParse<ClientEventType>(type, false, out var t) && Enum.IsDefined(t) && t.ToString() == type)
        {
            SendClientEvent(t);
        }
    }

    public void SendClientEvent(ClientEventType type)
    {
        if (!dicClientEvent.TryGetValue(type, out var row) || row.isSend)
        {
            return;
        }

        float time;
        if (type == ClientEventType.e1001)
        {
            // Later steps are measured from here: e1001 at 3.0 and e1002 at 7.5 send Time 0 and
            // 4.5. A step that comes before e1001 is measured from 0, the field's default.
            eventClientBeginTime = GameTimeSource();
            time = 0f;
        }
        else
        {
            time = GameTimeSource() - eventClientBeginTime;
        }

        if (isInit)
        {
            var e = new CustomEvent { EventId = eventClint, EventDesc = row.eventName };
            e.EventBody["eventTargetId"] = row.eventID;
            e.EventBody["Time"] = time;
            OSDK.OnEvent(e);
        }

        // Marked outside the isInit test, so a step passed while the client is off is used up and
        // not sent later.
        row.isSend = true;
    }

    public void SendEvent_Virtualcurrency_Change(string cType, int beforeCount, int nowCount)
    {
        if (!isInit)
        {
            return;
        }

        // From 100 to 70 is a consume with number 30 and total 70. Equal counts also go out as a
        // consume, with number 0.
        var gained = beforeCount < nowCount;
        var e = new CustomEvent { EventId = gained ? vcPurchase : vcConsume, EventDesc = gained ? "虚拟货币获得" : "虚拟货币消耗" };
        e.EventBody["number"] = Math.Abs(nowCount - beforeCount);
        e.EventBody["virtualCurrencyType"] = cType;
        e.EventBody["virtualCurrencyTotal"] = nowCount;
        OSDK.OnEvent(e);
    }

    public void SendEvent_Item_Change(List<EventItemChange> list)
    {
        if (!isInit)
        {
            return;
        }

        // The pair of calls encloses the whole list, and finally makes sure that EndQuiet runs
        // even if a change in the list throws.
        OSDK.Quiet();
        try
        {
            foreach (var change in list)
            {
                var config = change.itemConfig;
                // A change without an item configuration has no id or name to report and is passed
                // over; the rest still go out.
                if (config is null)
                {
                    continue;
                }

                var e = new CustomEvent { EventId = change.isGet ? itemGet : itemConsume, EventDesc = change.isGet ? "道具获得" : "道具消耗" };
                e.EventBody["itemId"] = config.f_ItemID;
                e.EventBody["itemName"] = config.f_Name;
                e.EventBody["itemType"] = config.f_Type1;
                e.EventBody["subitemType"] = config.f_Type2;
                e.EventBody["itemNum"] = change.count;
                OSDK.OnEvent(e);
            }
        }
        finally
        {
            OSDK.EndQuiet();
        }
    }

    public void SendEvent_Dance(DanceSummary player)
    {
        if (!isInit)
        {
            return;
        }

        // A failure while reading the summary, such as a null player, is logged here; OSDK catches
        // only what happens inside its own call.
        try
        {
            var e = new CustomEvent { EventId = danceEnd, EventDesc = "跳舞结束" };
            e.EventBody["gender"] = player.Gender;
            e.EventBody["mode"] = player.Mode;
            e.EventBody["difficulty"] = player.Difficulty;
            e.EventBody["song_name"] = player.MusicId;
            e.EventBody["combo_max"] = player.MaxCombo;

            // Each count goes out under the name one judgement step above its own.
            e.EventBody["evaluate_map"] = new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["SPerfect"] = player.Perfect,
                ["Perfect"] = player.Great,
                ["Great"] = player.Cool,
                ["Cool"] = player.Bad,
                ["Miss"] = player.Miss,
            };
            e.EventBody["score"] = player.Score;
            e.EventBody["final_evaluate"] = player.Grade;
            OSDK.OnEvent(e);
        }
        catch (Exception ex)
        {
            Corvale.Engine.Diagnostics.Log.Error("SendEvent_Dance: " + ex);
        }
    }

    public void CheckPingValue(string eventType)
    {
        pingType = eventType;
        if (!isInit)
        {
            return;
        }

        var e = new CustomEvent { EventId = ping_statistics, EventDesc = "FPS" };
        e.EventBody["scene_type"] = pingType;
        // The value sent as avg_ping is the frame rate from Update, so it is 0 during the first
        // window.
        e.EventBody["avg_ping"] = m_FPS;
        OSDK.OnEvent(e);
    }

    public void SendGuideEvent(string desc, string targetID)
    {
        if (!isInit)
        {
            return;
        }

        var e = new CustomEvent { EventId = guideEventId, EventDesc = desc };
        e.EventBody["eventTargetId"] = targetID;
        OSDK.OnEvent(e);
    }

    /// <summary>Stores what is queued and ends the analytics threads (at quit).</summary>
    public static void Shutdown() => OsselSDK.ShutdownInstance();

    internal void SetFpsWindowForTests(float seconds) => fpsMeasuringDelta = seconds;

    private void Init()
    {
        // Runs on each enable; once it has succeeded it does nothing, and after a failure the next
        // enable tries again.
        if (isInit)
        {
            return;
        }

        var settings = Settings ?? AnalyticsSettings.FromEnvironment();
        if (!settings.IsConfigured)
        {
            Corvale.Engine.Diagnostics.Log.Info("Analytics is off: no collector address or salt is set.");
            return;
        }

        var env = new OsselSDKEnvironment(AppPaths.PersistentDataPath, Application.Platform.ToString());
        var config = new OsselSDKConfig(env)
        {
            AppId = settings.AppId,
            AppVersion = Application.Version,
            Channel = settings.Channel,
            DataUrl = settings.DataUrl,
            Salt = settings.Salt,
        };
        ConfigureClient?.Invoke(config);
        OSDK.InitOsselSDK(config);
        // InitOsselSDK swallows its errors, so the result is asked for separately. If an earlier
        // component already started the client, the call logs an error but IsInited is true, and
        // this component uses that running client.
        isInit = OSDK.IsInited;
        if (isInit)
        {
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Shutdown();
        }
    }

    private void Add(ClientEventType type, string id, string desc, string name) => dicClientEvent[type] = new ClientEvent(id, desc, name);

    private void Subscribe(bool on)
    {
        var events = AppInterface.EventModule;
        // Without an event module the flag is left alone, so a later enable can still subscribe.
        // Once subscribed, a repeated call would otherwise add each handler a second time.
        if (events is null || subscribed == on)
        {
            return;
        }

        subscribed = on;
        Action<int, EventHandler<GameEventArgs>> op = on ? events.Subscribe : events.Unsubscribe;
        op(Analysers_OnRoleLoginEventArgs.EventId, OnRoleLoginEvent);
        op(Analysers_OnAccountLoginEventArgs.EventId, OnAccountLoginEvent);
        op(Analysers_OnRoleLevelUpEventArgs.EventId, OnRoleLevelUpEvent);
        op(Analysers_OnGameLoadConfigEventArgs.EventId, OnGameLoadConfigEvent);
        op(Analysers_OnGameLoadResourceEventArgs.EventId, OnGameLoadResourceEvent);
        op(Analysers_OnDeviceConnectEventArgs.EventId, OnDeviceConnectEvent);
    }

    private void OnRoleLoginEvent(object? sender, GameEventArgs e)
    {
        // The role record comes from RoleSource, not from the event; no source or a null role
        // means that no login is sent.
        if (isInit && RoleSource?.Invoke() is { } role)
        {
            OSDK.OnRoleLogin(role);
        }
    }

    private void OnAccountLoginEvent(object? sender, GameEventArgs e)
    {
        // Returns before the funnel call, so unlike with a direct SendClientEvent, e1005 is not
        // used up while the client is off.
        if (!isInit || e is not Analysers_OnAccountLoginEventArgs args)
        {
            return;
        }

        // The account is set first, so the core already knows it when the e1005 record is sent.
        OSDK.OnAccountLogin(args.AccountID);
        SendClientEvent(ClientEventType.e1005);
    }

    private void OnRoleLevelUpEvent(object? sender, GameEventArgs e)
    {
        if (isInit && e is Analysers_OnRoleLevelUpEventArgs args)
        {
            OSDK.OnRoleLevelUp(args.RoleLevel);
        }
    }

    private void OnGameLoadConfigEvent(object? sender, GameEventArgs e)
    {
        if (isInit)
        {
            OSDK.OnGameLoadConfig();
        }
    }

    private void OnGameLoadResourceEvent(object? sender, GameEventArgs e)
    {
        if (isInit)
        {
            OSDK.OnGameLoadResource();
        }
    }

    private void OnDeviceConnectEvent(object? sender, GameEventArgs e)
    {
        // OnEnable already sends one device record by itself; this adds another each time the
        // event is raised.
        if (isInit)
        {
            OSDK.OnDeviceConnect();
        }
    }
}
