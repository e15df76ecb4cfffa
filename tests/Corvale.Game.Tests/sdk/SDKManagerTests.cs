/*
 * Drives the account SDK bridge from both ends. Requests such as Login go out through
 * SDKManager.Bridge to a FakeBridge that notes them, and answers come in through Deliver,
 * addressed by object and method name as the native side would send them. A usable login answer
 * ends up in ClientLogin through the sinks and is announced as events, which _fired collects in
 * order. The bridge, the sinks and the event module are static state, so the constructor sets them
 * before each test and Ensure is called after that.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Sdk;

/// <summary>The account SDK bridge against a fake native side that records the calls it gets.</summary>
public sealed class SDKManagerTests : IDisposable
{
    /// <summary>
    /// Contains a field named extra that no test expects back, so a valid answer may carry more
    /// than is needed.
    /// </summary>
    private const string Valid = """{"cuid":"u-77","cuname":"Mira","pid":"12","cpChannelid":"ch9","token":"tok-SECRET","accountType":"google","extra":1}""";

    private readonly HeadlessHost _host = new();
    private readonly FakeBridge _bridge = new();
    private readonly EventModule _events = new();
    private readonly List<string> _fired = [];
    private readonly List<string> _log = [];

    public SDKManagerTests()
    {
        _events.Start();
        // The test's own module takes the place of the shared one, so the subscriptions below see
        // what SDKManager fires.
        AppInterface.EventModule = _events;
        _events.Subscribe(SDKLoginSucEventArgs.EventId, (_, _) => _fired.Add("suc"));
        _events.Subscribe(Analysers_OnAccountLoginEventArgs.EventId, (_, e) =>
        {
            var a = (Analysers_OnAccountLoginEventArgs)e;
            _fired.Add($"account {a.AccountID} {a.ChannelID}");
        });
        SDKManager.Bridge = _bridge;
        // These two delegates are what link SDKManager to ClientLogin, whose state the tests
        // inspect.
        SDKManager.LoginDataSink = ClientLogin.SetSDKLoginData;
        SDKManager.LogoutSink = ClientLogin.ClearLoginData;
        Log.AddSink(Sink);
    }

    private void Sink(LogEntry e) => _log.Add(e.Message);

    public void Dispose()
    {
        // Log is static, so a sink left behind would keep this instance alive and go on collecting
        // lines from later tests.
        Log.RemoveSink(Sink);
        _host.Dispose();
    }

    private sealed class FakeBridge : INativeBridge
    {
        public int Created;
        public List<string> Calls { get; } = [];

        public bool IsAvailable => true;

        public INativeClass Create(string classPath)
        {
            Created++;
            // Runs inside the request being tested, so a wrong class path fails at the moment the
            // bridge object is made.
            Assert.Equal(SDKManager.ClassPath, classPath);
            return new Class(this);
        }

        private sealed class Class(FakeBridge owner) : INativeClass
        {
            /// <summary>
            /// Joins the method name and its arguments with spaces, so Pay("p1") is noted as "pay
            /// p1".
            /// </summary>
            public void CallStatic(string method, params string[] args) => owner.Calls.Add(string.Join(" ", [method, .. args]));
        }
    }

    [Fact]
    public void The_bridge_object_is_made_on_the_first_request_only_and_each_request_calls_its_method()
    {
        var sdk = SDKManager.Ensure();
        Assert.Equal(SDKManager.ObjectName, sdk.SceneObject.Name);
        // Ensure makes the scene object but no native object yet; that waits for the first
        // request.
        Assert.False(sdk.HasBridgeObject);

        sdk.Login();
        sdk.SwitchAccount();
        sdk.Logout();
        sdk.Pay("p1");
        sdk.SendEvent("role");

        Assert.Equal(1, _bridge.Created);
        // SendEvent reaches the native side as eventCreateRole, so the two names have to be kept
        // in step.
        Assert.Equal(["login", "switchAccount", "logout", "pay p1", "eventCreateRole role"], _bridge.Calls);
        Assert.Same(sdk, SDKManager.Ensure());
    }

    /// <summary>
    /// "1" and "2" are valid JSON but not objects. The pid cases need a plain number that fits
    /// sixteen unsigned bits: 65536 and -1 fall just outside, 1e3 is not plain digits, and a
    /// missing pid is refused as well.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("""{"cuid":"u","pid":"65536"}""")]
    [InlineData("""{"cuid":"u","pid":"-1"}""")]
    [InlineData("""{"cuid":"u","pid":"1e3"}""")]
    [InlineData("""{"cuid":"u"}""")]
    public void An_answer_without_usable_login_data_changes_nothing_and_fires_nothing(string answer)
    {
        SDKManager.Ensure();
        SDKManager.Deliver(SDKManager.ObjectName, SDKManager.LoginCallbackName, answer);

        Assert.False(ClientLogin.IsSDKLogin);
        Assert.Null(ClientLogin.SdkLoginInfo);
        Assert.Empty(_fired);
    }

    [Fact]
    public void A_valid_answer_is_kept_and_announced_and_its_token_never_reaches_the_log()
    {
        SDKManager.Ensure();
        SDKManager.Deliver(SDKManager.ObjectName, SDKManager.LoginCallbackName, Valid);

        Assert.True(ClientLogin.IsSDKLogin);
        Assert.Equal(("u-77", "Mira", "12", "ch9", "tok-SECRET"),
            (ClientLogin.SdkLoginInfo!.cuid, ClientLogin.SdkLoginInfo.cuname, ClientLogin.SdkLoginInfo.pid, ClientLogin.SdkLoginInfo.cpChannelid, ClientLogin.SdkLoginInfo.token));
        // The success event comes first. The account event carries accountType, "google", as its
        // channel, not the cpChannelid "ch9".
        Assert.Equal(["suc", "account u-77 google"], _fired);
        Assert.DoesNotContain(_log, l => l.Contains("tok-SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_answer_replaces_the_data_and_a_logout_drops_it()
    {
        var sdk = SDKManager.Ensure();
        sdk.LoginCallback(Valid);
        sdk.LoginCallback("""{"cuid":"u-2","cuname":"Ola","pid":"3","token":"t2"}""");
        // The second answer has no cpChannelid, and the result is empty rather than the earlier
        // "ch9": the data is replaced as a whole, not merged.
        Assert.Equal(("u-2", "3", "", "t2"), (ClientLogin.SdkLoginInfo!.cuid, ClientLogin.SdkLoginInfo.pid, ClientLogin.SdkLoginInfo.cpChannelid, ClientLogin.SdkLoginInfo.token));

        SDKManager.Deliver(SDKManager.ObjectName, SDKManager.LogoutCallbackName, "0");

        Assert.False(ClientLogin.IsSDKLogin);
        Assert.Null(ClientLogin.SdkLoginInfo);
    }

    [Fact]
    public void A_message_for_another_object_or_an_unknown_method_is_dropped()
    {
        SDKManager.Ensure();
        SDKManager.Deliver("SomethingElse", SDKManager.LoginCallbackName, Valid);
        // The payload is a valid login on purpose, so only the unknown method name can be the
        // reason it is dropped.
        SDKManager.Deliver(SDKManager.ObjectName, "PayCallback", Valid);

        Assert.False(ClientLogin.IsSDKLogin);
        Assert.Empty(_fired);
    }

    [Fact]
    public void The_desktop_bridge_reports_no_sdk_and_the_switch_is_off_without_a_start_scene()
    {
        SDKManager.Bridge = new DesktopNativeBridge();
        Assert.False(SDKManager.Bridge.IsAvailable);
        // With no SDK behind the bridge, a request leaves a log line and does not throw.
        SDKManager.Ensure().Login();
        Assert.Contains(_log, l => l.Contains("No account SDK", StringComparison.Ordinal));
        Assert.False(GameConfig.UseSDK);
    }
}
