/*
 * Drives the analytics bridge component on a headless engine host and checks the records it hands
 * to its client. The constructor fills the static hooks (event module, settings, game time, client
 * configuration) first, and Bridge() then adds the component, which reads them while it starts.
 * The configuration hook swaps in RecordingSender, so records end up in an in-memory list instead
 * of an upload. Starting the bridge already sends two records, so tests usually clear the sender
 * before the action they measure. Game time and wall-clock time are plain fields read through
 * lambdas, which lets a test move either one after start-up.
 */
using System.Text;
using Corvale.Engine.App;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Sdk;

/// <summary>
/// The analytics bridge on a headless host, its client initialised for real with a recording sender in place of the
/// upload chain: every record the core builds is seen here as the attribute map it would have queued.
/// </summary>
public sealed class BridgeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingSender sent = new();
    /// <summary>
    /// Start-up takes this value as the zero point of the funnel, so a later step reports the
    /// current game time minus 3.
    /// </summary>
    private float gameTime = 3f;
    /// <summary>
    /// The client's clock. Tests advance it by minutes to drive the session rule without waiting.
    /// </summary>
    private DateTime now = new(2024, 5, 1, 12, 0, 0);
    /// <summary>
    /// Stays null until the bridge runs the configuration hook, and then lets a test read the
    /// identity the bridge filled in.
    /// </summary>
    private OsselSDKConfig? config;

    public BridgeTests()
    {
        // xUnit builds a new instance of the class for each test case, so these static hooks are
        // overwritten before each one. They have to be set before Bridge(), because start-up
        // already uses them.
        var events = new EventModule();
        AppInterface.EventModule = events;
        events.Start();
        OSDKAnalysers.Settings = new AnalyticsSettings("http://127.0.0.1:9", LoopbackCollector.Salt, "999123", "GooglePlay");
        OSDKAnalysers.GameTimeSource = () => gameTime;
        OSDKAnalysers.ConfigureClient = c =>
        {
            // The sender has to be replaced here, before the client sends its start-up records;
            // otherwise those two would miss the recording.
            c.MessageSender = sent;
            c.Clock = () => now;
            config = c;
        };
    }

    public void Dispose() => host.Dispose();

    private static IEventModule Events => AppInterface.EventModule;

    /// <summary>
    /// The component has finished starting when AddComponent returns: tests read IsInit and the
    /// start-up records without stepping the host.
    /// </summary>
    private static OSDKAnalysers Bridge() => new SceneObject("bridge").AddComponent<OSDKAnalysers>();

    /// <summary>
    /// Casts to the concrete client to reach its heartbeat and account id. Call it after Bridge()
    /// has set the client up.
    /// </summary>
    private static OsselSDK Core => (OsselSDK)OsselSDK.Instance;

    /// <summary>
    /// Only for records that carry an EventBody, since the indexer throws on a missing key. The map
    /// is ordered, so comparing its Keys also checks the order in which fields are written.
    /// </summary>
    private static OrderedDictionary<string, object?> Body(OrderedDictionary<string, object?> msg) =>
        (OrderedDictionary<string, object?>)msg["EventBody"]!;

    /// <summary>
    /// Game time is 3 here, yet the funnel record reports 0, because step 1001 sets the baseline
    /// that later steps are measured from.
    /// </summary>
    [Fact]
    public void Start_up_initialises_the_client_once_with_the_game_identity_then_reports_the_device_and_funnel_1001_at_time_zero()
    {
        var bridge = Bridge();

        Assert.True(bridge.IsInit);
        Assert.Equal(("999123", "GooglePlay", Application.Version), (config!.AppId, config.Channel, config.AppVersion));
        Assert.Equal<object?>(["device.connect", "custom.event"], sent.Messages.Select(m => m["msgType"]));
        var funnel = sent.Messages[1];
        Assert.Equal(("client.event", "打开游戏"), ((string?)funnel["EventId"], (string?)funnel["EventDesc"]));
        Assert.Equal(["eventTargetId", "Time"], Body(funnel).Keys);
        Assert.Equal("1001", Body(funnel)["eventTargetId"]);
        Assert.Equal(0f, Body(funnel)["Time"]);
        Assert.Same(bridge, OSDKAnalysers.Singleton);
        // The object was created as "bridge", so this proves that start-up renames it.
        Assert.Equal(nameof(OSDKAnalysers), bridge.SceneObject.Name);
    }

    /// <summary>
    /// Each row gives a step's id, description and name as the bridge's table must hold them. Step
    /// 1001 is left out because start-up has already used it.
    /// </summary>
    [Theory]
    [InlineData(ClientEventType.e1002, "1002", "unzip_complete", "解压完成")]
    [InlineData(ClientEventType.e1003, "1003", "check_complete", "检测更新完成")]
    [InlineData(ClientEventType.e1004, "1004", "download_complete", "更新完成")]
    [InlineData(ClientEventType.e1005, "1005", "account_succeed", "账号登录成功")]
    [InlineData(ClientEventType.e1006, "1006", "click_play", "点击Play登录")]
    [InlineData(ClientEventType.e1007, "1007", "enter_create_role", "进入创角界面")]
    [InlineData(ClientEventType.e1008, "1008", "click_select_sex", "点击选择性别")]
    [InlineData(ClientEventType.e1009, "1009", "click_select_face", "点击选择脸部")]
    [InlineData(ClientEventType.e1010, "1010", "click_create", "点击创角")]
    [InlineData(ClientEventType.e1011, "1011", "enter_main_scene", "进入到主场景")]
    public void A_funnel_step_goes_out_once_with_its_row_and_the_seconds_since_1001(ClientEventType type, string id, string desc, string name)
    {
        var bridge = Bridge();
        var row = bridge.ClientEvents[type];
        Assert.Equal((id, desc, name, false), (row.eventID, row.eventDesc, row.eventName, row.isSend));

        sent.Clear();
        // Start-up ran at 3, so the step must report 98.5 - 3 = 95.5 seconds.
        gameTime = 98.5f;
        bridge.SendClientEvent(type);
        bridge.SendClientEvent(type);
        // The string overload finds the same row and so meets the same isSend flag: three calls,
        // one record.
        bridge.SendClientEvent(type.ToString());

        var msg = Assert.Single(sent.Messages);
        // The record's EventDesc carries the row's eventName, not its eventDesc.
        Assert.Equal(("client.event", name), ((string?)msg["EventId"], (string?)msg["EventDesc"]));
        Assert.Equal(id, Body(msg)["eventTargetId"]);
        Assert.Equal(95.5f, Body(msg)["Time"]);
        Assert.True(row.isSend);
    }

    /// <summary>
    /// "E1011" shows that matching is case-sensitive. "10" matters because Enum.TryParse accepts
    /// digits as an underlying value, so parsing alone would not turn it away.
    /// </summary>
    [Theory]
    [InlineData("e2000")]
    [InlineData("E1011")]
    [InlineData("10")]
    [InlineData("")]
    public void A_funnel_name_that_is_not_a_step_sends_nothing(string name)
    {
        var bridge = Bridge();
        sent.Clear();
        bridge.SendClientEvent(name);
        Assert.Empty(sent.Messages);
        Assert.False(bridge.ClientEvents[ClientEventType.e1011].isSend);
    }

    [Fact]
    public void Without_collector_settings_nothing_is_sent_but_the_funnel_rows_are_still_used_up()
    {
        // Replaces the constructor's settings before the bridge exists. With no address and no
        // salt the client is never initialised, and the calls below must pass through without
        // throwing.
        OSDKAnalysers.Settings = new AnalyticsSettings(null, null, "999123", "GooglePlay");
        var bridge = Bridge();
        bridge.SendClientEvent(ClientEventType.e1006);
        bridge.SendEvent_Virtualcurrency_Change("1", 1, 2);
        bridge.SendEvent_Item_Change([EventItemChange.Create(true, new Item_t_item(), 1)]);
        bridge.CheckPingValue("Main");
        bridge.SendGuideEvent("d", "t");
        bridge.OnApplicationPause(true);
        Events.FireNow(null, Analysers_OnDeviceConnectEventArgs.Create());

        Assert.False(bridge.IsInit);
        Assert.False(OSDK.IsInited);
        Assert.Empty(sent.Messages);
        // Step 1001 is marked by start-up and 1006 by the call above. A row is used up even when
        // nothing could be sent, so a step reached without a client is not sent later.
        Assert.True(bridge.ClientEvents[ClientEventType.e1001].isSend);
        Assert.True(bridge.ClientEvents[ClientEventType.e1006].isSend);
    }

    /// <summary>
    /// The number is the absolute difference and the direction lives in the event id. An unchanged
    /// total counts as consumption of 0, and -3 to 4 is a purchase of 7.
    /// </summary>
    [Theory]
    [InlineData(10, 15, "virtualcurrency.purchase", "虚拟货币获得", 5)]
    [InlineData(15, 10, "virtualcurrency.consume", "虚拟货币消耗", 5)]
    [InlineData(7, 7, "virtualcurrency.consume", "虚拟货币消耗", 0)]
    [InlineData(-3, 4, "virtualcurrency.purchase", "虚拟货币获得", 7)]
    public void A_currency_change_is_a_purchase_only_when_the_total_grew(int before, int after, string id, string desc, int number)
    {
        var bridge = Bridge();
        sent.Clear();
        bridge.SendEvent_Virtualcurrency_Change("3", before, after);

        var msg = Assert.Single(sent.Messages);
        Assert.Equal((id, desc), ((string?)msg["EventId"], (string?)msg["EventDesc"]));
        Assert.Equal(["number", "virtualCurrencyType", "virtualCurrencyTotal"], Body(msg).Keys);
        Assert.Equal((number, "3", after), ((int)Body(msg)["number"]!, (string?)Body(msg)["virtualCurrencyType"], (int)Body(msg)["virtualCurrencyTotal"]!));
    }

    [Fact]
    public void The_player_s_gold_and_gem_pushes_report_each_change_from_its_old_total_to_its_new_one()
    {
        Bridge();
        var player = new Corvale.Game.Client.ClientPlayer();
        var role = new Corvale.LocalServer.Game.RoleRecord { RoleId = 42, Name = "Self", Gold = 100, Gem = 5 };
        // The role data sets the old totals, gold 100 and gem 5, that the next push is compared
        // with. The sender is cleared afterwards so that only the push is measured.
        player.OnRoleData(WireFrames.Decode<Corvale.Game.Net.Messages.GameMsg_S2C_CreateRoleSuc>(Corvale.LocalServer.Game.RoleService.RoleData(role, 1000)));
        sent.Clear();

        player.OnAttrChange(WireFrames.Decode<Corvale.Game.Net.Messages.GameMsg_S2C_RefreshAttrChange>(
            new Corvale.LocalServer.Game.Messages.OutboundMessage(Corvale.Game.Net.Messages.GameMsgType.MSG_S2C_RefreshAttrChange, w =>
            {
                // Three bits are set and three values follow: 42 matches the role id, 40 becomes
                // the gold total and 9 the gem total.
                w.PutUInt(1 | (1 << 8) | (1 << 10));
                w.PutUInt(42);
                w.PutUInt(40);
                w.PutUInt(9);
            })));

        // Gold falls from 100 to 40, a consumption of 60 under type "1"; gem rises from 5 to 9, a
        // purchase of 4 under type "3".
        Assert.Equal(
            [("virtualcurrency.consume", 60, "1", 40), ("virtualcurrency.purchase", 4, "3", 9)],
            sent.Messages.Select(m => ((string?)m["EventId"], (int)Body(m)["number"]!, (string?)Body(m)["virtualCurrencyType"], (int)Body(m)["virtualCurrencyTotal"]!)));
    }

    [Fact]
    public void An_item_push_is_one_quiet_burst_in_list_order_with_the_localised_name_and_rows_without_a_table_row_skipped()
    {
        // The item rows hold localisation keys in f_Name_old, so this table is what turns
        // "item_rose" into "Rose" in the record.
        Localization.LoadFunction = _ => Encoding.UTF8.GetBytes("KEY,English\nitem_rose,Rose\nitem_hat,Hat\n");
        var rose = new Item_t_item { f_ItemID = 3001, f_Name_old = "item_rose", f_Type1 = 2, f_Type2 = 7 };
        var hat = new Item_t_item { f_ItemID = 1204, f_Name_old = "item_hat", f_Type1 = 1, f_Type2 = 4 };
        var bridge = Bridge();
        sent.Clear();
        // The middle change has no table row and must vanish without breaking the burst: three
        // changes in, two records out.
        bridge.SendEvent_Item_Change([EventItemChange.Create(true, rose, 2), EventItemChange.Create(true, null, 9), EventItemChange.Create(false, hat, 5)]);

        Assert.Equal(["quiet", "custom.event", "custom.event", "end quiet"], sent.Calls);
        var (gain, consume) = (sent.Messages[0], sent.Messages[1]);
        Assert.Equal(("item_get", "道具获得"), ((string?)gain["EventId"], (string?)gain["EventDesc"]));
        Assert.Equal(["itemId", "itemName", "itemType", "subitemType", "itemNum"], Body(gain).Keys);
        // The values are compared as boxed objects, so the expected list uses the record's own
        // numeric types, uint for the id and count and byte for the two type fields.
        Assert.Equal<object?>([3001u, "Rose", (byte)2, (byte)7, 2u], Body(gain).Values);
        Assert.Equal(("item_consume", "道具消耗"), ((string?)consume["EventId"], (string?)consume["EventDesc"]));
        Assert.Equal<object?>([1204u, "Hat", (byte)1, (byte)4, 5u], Body(consume).Values);
    }

    /// <summary>
    /// The quiet call is made before it is known whether anything will be sent, so the closing call
    /// must follow for an empty list too, or the client would stay quiet.
    /// </summary>
    [Fact]
    public void An_item_push_without_changes_is_quiet_and_end_quiet_back_to_back_and_leaves_the_client_not_quiet()
    {
        var bridge = Bridge();
        sent.Clear();
        bridge.SendEvent_Item_Change([]);
        Assert.Equal(["quiet", "end quiet"], sent.Calls);
        Assert.False(sent.IsQuiet);
    }

    [Fact]
    public void A_dance_summary_shifts_each_judgement_count_one_name_up_and_writes_the_enums_by_name()
    {
        var bridge = Bridge();
        sent.Clear();
        // The counts all differ, so a swapped name would show. Perfect 10 goes out as SPerfect,
        // Great 3 as Perfect, Cool 2 as Great and Bad 1 as Cool, while Miss 4 keeps its name.
        bridge.SendEvent_Dance(new DanceSummary(SexType.Girl, DanceModeType.Bubble, DanceDifficultyLevel.Hard, 10023, 88,
            Perfect: 10, Great: 3, Cool: 2, Bad: 1, Miss: 4, Score: 123456, eDanceGradeLevel.S));

        var msg = Assert.Single(sent.Messages);
        Assert.Equal(("dance_statistics", "跳舞结束"), ((string?)msg["EventId"], (string?)msg["EventDesc"]));
        var body = Body(msg);
        Assert.Equal(["gender", "mode", "difficulty", "song_name", "combo_max", "evaluate_map", "score", "final_evaluate"], body.Keys);
        var map = (OrderedDictionary<string, object?>)body["evaluate_map"]!;
        Assert.Equal(["SPerfect", "Perfect", "Great", "Cool", "Miss"], map.Keys);
        Assert.Equal<object?>([(ushort)10, (ushort)3, (ushort)2, (ushort)1, (ushort)4], map.Values);
        // Checks the serialised text as well: enums as quoted names, counts as bare numbers and
        // the nested map in its written order.
        Assert.Equal(
            "{\"gender\":\"Girl\",\"mode\":\"Bubble\",\"difficulty\":\"Hard\",\"song_name\":10023,\"combo_max\":88,"
            + "\"evaluate_map\":{\"SPerfect\":10,\"Perfect\":3,\"Great\":2,\"Cool\":1,\"Miss\":4},\"score\":123456,\"final_evaluate\":\"S\"}",
            JsonUtil.ToJson(body));
    }

    [Fact]
    public void A_frame_rate_sample_reports_0_in_the_first_window_and_then_the_last_finished_two_second_window()
    {
        var bridge = Bridge();
        sent.Clear();
        // Four quarter-second frames make 1 second, so no window has finished and the sample must
        // be 0.
        host.Step(4);
        bridge.CheckPingValue("Wait");

        // Nine quarter-second frames: the window closes after 2.25 s with 9 frames; the next window is still open.
        host.Step(5);
        // Adds 0.3 seconds to the window that is still open. These faster frames must not affect
        // the sample, which stays at 9 / 2.25 = 4.
        host.Step(3, 0.1f);
        bridge.CheckPingValue("Main");

        Assert.Equal(2, sent.Messages.Count);
        Assert.All(sent.Messages, m => Assert.Equal(("ping_statistics", "FPS"), ((string?)m["EventId"], (string?)m["EventDesc"])));
        Assert.Equal(["scene_type", "avg_ping"], Body(sent.Messages[0]).Keys);
        Assert.Equal(("Wait", 0f), ((string?)Body(sent.Messages[0])["scene_type"], (float)Body(sent.Messages[0])["avg_ping"]!));
        Assert.Equal(("Main", 4f), ((string?)Body(sent.Messages[1])["scene_type"], (float)Body(sent.Messages[1])["avg_ping"]!));
        Assert.Equal(4f, bridge.FPS);
    }

    [Fact]
    public void A_guide_step_carries_its_description_and_target()
    {
        var bridge = Bridge();
        sent.Clear();
        // The description goes into the record's own EventDesc, and the body holds the target
        // alone.
        bridge.SendGuideEvent("第一步", "g-7");
        var msg = Assert.Single(sent.Messages);
        Assert.Equal(("new_guide", "第一步"), ((string?)msg["EventId"], (string?)msg["EventDesc"]));
        Assert.Equal(["eventTargetId"], Body(msg).Keys);
        Assert.Equal("g-7", Body(msg)["eventTargetId"]);
    }

    [Fact]
    public void The_six_analytics_events_become_the_client_records_and_an_account_login_also_sends_funnel_1005()
    {
        // The role login event carries no role itself; the bridge asks this source for one.
        OSDKAnalysers.RoleSource = () => new RoleInfo { RoleId = "77", RoleName = "Mia", RoleLevel = 4 };
        var bridge = Bridge();
        sent.Clear();

        // No role has logged in yet, so the level-up is dropped. The same event after the login
        // below does produce a record.
        Events.FireNow(null, Analysers_OnRoleLevelUpEventArgs.Create(5));
        Assert.Empty(sent.Messages);

        Events.FireNow(null, Analysers_OnAccountLoginEventArgs.Create("acc-9", "guest"));
        Events.FireNow(null, Analysers_OnRoleLoginEventArgs.Create());
        Events.FireNow(null, Analysers_OnRoleLevelUpEventArgs.Create(6));
        Events.FireNow(null, Analysers_OnGameLoadConfigEventArgs.Create());
        Events.FireNow(null, Analysers_OnGameLoadResourceEventArgs.Create());
        Events.FireNow(null, Analysers_OnDeviceConnectEventArgs.Create());

        // Six events give seven records, because the account login is followed at once by its
        // funnel step.
        Assert.Equal<object?>(["account.login", "custom.event", "role.login", "role.level", "custom.event", "custom.event", "device.connect"],
            sent.Messages.Select(m => m["msgType"]));
        Assert.Equal("acc-9", Core.AccountId);
        Assert.Equal("1005", Body(sent.Messages[1])["eventTargetId"]);
        Assert.Equal(("77", "Mia"), ((string?)sent.Messages[2]["RoleId"], (string?)sent.Messages[2]["RoleName"]));
        // The level comes from the event, 6, and not from the role source, which still says 4.
        Assert.Equal(6, sent.Messages[3]["RoleLevel"]);
        Assert.Equal("osselsdk.gameconfig.load", sent.Messages[4]["EventId"]);
        Assert.Equal("osselsdk.gameresource.load", sent.Messages[5]["EventId"]);
        Assert.True(bridge.ClientEvents[ClientEventType.e1005].isSend);
    }

    /// <summary>
    /// Covers two cases: first this test has set no role source, then the source is there but
    /// returns null.
    /// </summary>
    [Fact]
    public void A_role_login_without_a_role_from_the_client_sends_nothing()
    {
        Bridge();
        sent.Clear();
        Events.FireNow(null, Analysers_OnRoleLoginEventArgs.Create());
        OSDKAnalysers.RoleSource = static () => null;
        Events.FireNow(null, Analysers_OnRoleLoginEventArgs.Create());
        Assert.Empty(sent.Messages);
    }

    [Fact]
    public void A_disabled_bridge_hears_neither_the_events_nor_the_pause()
    {
        var bridge = Bridge();
        // The login has to come before the bridge is disabled, so that there is a session id to
        // compare at the end.
        LogInWithoutBeats();
        var session = Core.Heartbeat.getSessionId();
        bridge.Enabled = false;
        sent.Clear();

        Events.FireNow(null, Analysers_OnDeviceConnectEventArgs.Create());
        Application.ReportPause(true);
        // Ten minutes is well past the five-minute limit, so a pause that did reach the client
        // would open a new session and change the id.
        now = now.AddMinutes(10);
        Application.ReportPause(false);

        Assert.Empty(sent.Messages);
        Assert.Equal(session, Core.Heartbeat.getSessionId());
    }

    /// <summary>
    /// Four and six minutes lie on either side of the five-minute limit; exactly five is not
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void The_engine_pause_reaches_the_client_and_a_resume_after_five_minutes_opens_a_new_session(int minutesAway, bool newSession)
    {
        Bridge();
        LogInWithoutBeats();
        var session = Core.Heartbeat.getSessionId();
        Assert.NotNull(session);

        Application.ReportPause(true);
        Assert.True(Application.IsPaused);
        // Only the client's clock moves, so the session rule must measure the time away with that
        // clock and not with real time.
        now = now.AddMinutes(minutesAway);
        Application.ReportPause(false);

        Assert.False(Application.IsPaused);
        Assert.Equal(newSession, Core.Heartbeat.getSessionId() != session);
    }

    [Fact]
    public void The_rooms_below_reach_the_bridge_through_the_kernel_reporter_while_it_exists()
    {
        // The reporter must be empty before the bridge exists; the check on the line after
        // creation then proves that the bridge registers itself.
        Assert.Null(AnalyticsReporter.Current);
        var bridge = Bridge();
        Assert.Same(bridge, AnalyticsReporter.Current);
        sent.Clear();

        AnalyticsReporter.Current!.SendClientEvent("e1011");
        AnalyticsReporter.Current.CheckPingValue("BeginDance");
        // The second record is a frame-rate sample whose body has no eventTargetId, hence the
        // null.
        Assert.Equal<object?>(["1011", null], sent.Messages.Select(m => Body(m).GetValueOrDefault("eventTargetId")));
        Assert.Equal("BeginDance", Body(sent.Messages[1])["scene_type"]);

        SceneObject.Destroy(bridge.SceneObject);
        // One frame runs between the destroy call and the checks, so the bridge has until the end
        // of that frame to withdraw itself from both statics.
        host.Step();
        Assert.Null(AnalyticsReporter.Current);
        Assert.Null(OSDKAnalysers.Singleton);
    }

    /// <summary>A logged-in role whose heartbeat will not beat while the test moves the clock by minutes.</summary>
    private static void LogInWithoutBeats()
    {
        // Set before the login, so that the heartbeat already has the long interval when the
        // session begins. Tests move the clock by ten minutes at most, far less than a day.
        Core.Heartbeat.beatDuration = TimeSpan.FromDays(1);
        Core.OnRoleLogin(new RoleInfo { RoleId = "1" });
    }

    /// <summary>Stands in for the whole sender chain: keeps each map and the quiet calls in order.</summary>
    private sealed class RecordingSender : IQuietableMessageSender
    {
        /// <summary>
        /// Send and Clear change both lists under this lock, so neither can leave a message without
        /// its entry in Calls.
        /// </summary>
        private readonly object gate = new();

        public List<OrderedDictionary<string, object?>> Messages { get; } = [];

        /// <summary>
        /// Mixes the msgType of each sent record with the quiet markers, which lets a test check
        /// that records fall between them.
        /// </summary>
        public List<string> Calls { get; } = [];

        public bool IsQuiet { get; private set; }

        public void Send(object? msg)
        {
            lock (gate)
            {
                // The cast fails the send if the client hands over anything other than an
                // attribute map.
                var map = (OrderedDictionary<string, object?>)msg!;
                Messages.Add(map);
                Calls.Add((string)map["msgType"]!);
            }
        }

        public void Quiet()
        {
            IsQuiet = true;
            Calls.Add("quiet");
        }

        public void EndQuiet()
        {
            IsQuiet = false;
            Calls.Add("end quiet");
        }

        /// <summary>
        /// Empties the two lists only; IsQuiet keeps its value.
        /// </summary>
        public void Clear()
        {
            lock (gate)
            {
                Messages.Clear();
                Calls.Clear();
            }
        }
    }
}
