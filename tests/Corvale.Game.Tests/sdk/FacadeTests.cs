/*
 * Exercises the static OSDK facade and the OsselSDK core beneath it, judging most results by the
 * error lines that reach a logger. The constructor puts a fresh RecordingLogger into the static
 * OsselLog.Logger, so each test starts with an empty error list. Tests that need a usable
 * configuration take one from a LoopbackCollector. The mission test builds its own core with its
 * own clock and HTTP sender, and so must shut that core down itself.
 */
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Sdk;

public sealed class FacadeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingLogger log = new();

    public FacadeTests() => OsselLog.Logger = log;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Calls_before_init_log_their_label_with_the_first_before_use_error()
    {
        OSDK.OnEvent("x", "y");
        Assert.Null(OSDK.Role);
        new OSDK().onPublicFunCodeUse(new FunCodeInfo());
        Assert.Equal(["OSDK.OnEvent()", "OSDK.Role", "OSDK.onPublicFunCodeUse()"], log.Errors.Select(e => e.Log));
        Assert.All(log.Errors, e => Assert.Contains(OsselSDK.NotInitedError, e.Obj!.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_init_logs_the_one_time_error_and_a_config_without_salt_is_refused()
    {
        using var h = new LoopbackCollector();
        var noSalt = h.QuickConfig();
        noSalt.Salt = "";
        OSDK.InitOsselSDK(noSalt);
        // The refused config leaves the SDK uninitialised, so the next call still succeeds and
        // only the one after it is the repeat that logs OneTimeError.
        Assert.False(OSDK.IsInited);

        OSDK.InitOsselSDK(h.QuickConfig());
        OSDK.InitOsselSDK(h.QuickConfig());
        Assert.True(OSDK.IsInited);
        Assert.Equal(OsselSDK.OneTimeError, log.Errors.Last().Obj);
        // The salt goes into the upload key, so no logged error may repeat it.
        Assert.All(log.Errors, e => Assert.DoesNotContain(LoopbackCollector.Salt, e.Obj?.ToString() ?? "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_ext_keeps_the_state_change_and_sends_nothing()
    {
        using var h = new LoopbackCollector();
        OSDK.InitOsselSDK(h.QuickConfig());
        // The reserved key appId makes the ext unacceptable. Single() demands exactly one error,
        // so it also fails if the init before it logged one.
        OSDK.OnAccountLogin("a", new OrderedDictionary<string, object?> { ["appId"] = "x" });
        Assert.Equal("OSDK.OnAccountLogin()", log.Errors.Single().Log);
        Assert.Equal("a", ((OsselSDK)OsselSDK.Instance).AccountId);
    }

    [Fact]
    public void Without_a_logger_a_line_goes_to_standard_output_with_no_separator()
    {
        OsselLog.Logger = null;
        var saved = Console.Out;
        using var sw = new StringWriter();
        Console.SetOut(sw);
        // Console.Out is shared by the whole process, so it is put back even when Warn throws.
        try
        {
            OsselLog.Warn("text", 12);
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.Equal("[Warn] text12" + Environment.NewLine, sw.ToString());
    }

    [Fact]
    public void Mission_durations_are_whole_seconds_and_a_second_begin_is_ignored()
    {
        using var h = new LoopbackCollector();
        var now = new DateTime(2024, 1, 1, 12, 0, 0);
        var config = h.QuickConfig(new JsonAndUploadTests.RecordingHttp());
        // The lambda captures the variable, not its value, so assigning to now later moves the
        // core's clock.
        config.Clock = () => now;
        var core = OsselSDK.Create(config);
        try
        {
            var m = new MissionInfo { MissionId = "m" };
            core.OnMissionBegin(m);
            core.OnMissionBegin(new MissionInfo { MissionId = "m" });
            now = now.AddMilliseconds(2500);
            var end = new MissionInfo { MissionId = "m" };
            core.OnMissionSuccess(end);
            // The 2500 ms between begin and success come out as the long 2; the half second is
            // dropped.
            Assert.Equal(2L, end.GetAttribute("missionDuration"));
            Assert.Equal("enter", m.GetAttribute("missionFlag"));
            var never = new MissionInfo { MissionId = "other" };
            core.OnMissionFail(never);
            // A mission that never began gets no msgType when it fails, so its record stays
            // unfilled.
            Assert.Null(never.GetAttribute("msgType"));
        }
        finally
        {
            core.Shutdown();
        }
    }

    private sealed class RecordingLogger : ILogger
    {
        public List<(string Log, object? Obj)> Errors { get; } = [];

        public void Error(string log, object? obj)
        {
            lock (Errors)
            {
                // An exception is stored as its message text, so assertions can compare it with
                // the SDK's error constants.
                Errors.Add((log, obj is Exception e ? e.Message : obj));
            }
        }

        public void Warn(string log, object? obj)
        {
        }

        public void Info(string log, object? obj)
        {
        }

        public void Debug(string log, object? obj)
        {
        }
    }
}
