/*
 * Drives VersionControl against a local web server and a fake host that writes down each call it
 * receives. The server publishes packageinfo.json; the gate reads it and then loads the tables,
 * opens the patch window or shows a message. RunGate keeps the fixture running until one of these
 * ends is reached, and the tests compare the recorded calls in exact order. PackageConfig is
 * static, so tests that change it put it back.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;

namespace Corvale.Game.Tests.Resources;

public sealed class VersionControlTests : IDisposable
{
    /// <summary>
    /// Built by its initializer before the constructor body runs, which needs WwwRoot to publish
    /// the default document.
    /// </summary>
    private readonly ResourceFixture _f = new();
    private readonly FakeHost _host = new();

    public VersionControlTests() => PublishInfo("""{"folder":"res","server":[{"id":1}],"parallelversion":["0.9.0","1.0.0"]}""");

    public void Dispose() => _f.Dispose();

    private void PublishInfo(string json) => File.WriteAllText(Path.Combine(_f.WwwRoot, "packageinfo.json"), json);

    private sealed class FakeHost : IVersionGateHost
    {
        /// <summary>
        /// One list for all calls, so that a comparison checks their order as well as their
        /// presence.
        /// </summary>
        public readonly List<string> Calls = [];
        public Action? Retry;
        public string? FailConfig;

        public bool HotPatching { get; set; }

        public void ShowBeforeLogin() => Calls.Add("before-login");

        public void ShowPatchWindow(IDownloadBundleHandler handler, BundleDownloader.DownloadStyle style) => Calls.Add("patch " + style);

        public void ShowGateMessage(string message, Action retry)
        {
            // Keeps the first line alone, so details that follow a line break do not affect the
            // comparison.
            Calls.Add("message " + message.Split('\n')[0]);
            // Kept so that a test can press Retry in the player's place.
            Retry = retry;
        }

        /// <summary>
        /// Answers before it returns, so tests that call OnFinished can check the calls straight
        /// away without running frames.
        /// </summary>
        public void LoadAllConfig(Action onLoaded, Action<string> onFailed)
        {
            Calls.Add("load-config");
            if (FailConfig is null)
            {
                onLoaded();
            }
            else
            {
                onFailed(FailConfig);
            }
        }

        public void FireGameLoadConfig() => Calls.Add("analytics-config");

        public void Quit() => Calls.Add("quit");
    }

    /// <summary>
    /// Returns how many times the gate called its continuation by the time the wait ended: 1 when
    /// it passed, 0 when it stopped at a message or the patch window.
    /// </summary>
    private int RunGate(VersionControl gate)
    {
        var completed = 0;
        gate.GetPackageInfo(() => completed++);
        // "before-login" is recorded first and is not an outcome, hence the wait for more than one
        // call.
        _f.RunUntil(() => _host.Calls.Count > 1 && (completed > 0 || _host.Calls[^1].StartsWith("message", StringComparison.Ordinal)
            || _host.Calls[^1].StartsWith("patch", StringComparison.Ordinal)));
        return completed;
    }

    [Fact]
    public void Without_hot_patching_the_gate_loads_tables_and_continues_once()
    {
        var gate = new VersionControl(_host);
        Assert.Equal(1, RunGate(gate));
        Assert.Equal(["before-login", "load-config"], _host.Calls);
        // versionDay is filled from "folder", and serverList keeps the "server" member as its raw
        // JSON text.
        Assert.Equal("res", PackageConfig.Singleton.currentPackageInfo!.versionDay);
        Assert.Equal("""[{"id":1}]""", PackageConfig.Singleton.currentPackageInfo.serverList);
    }

    /// <summary>
    /// The gate stops at the patch window without continuing. The test then acts as that window:
    /// OnFinished loads the tables and reports them to analytics, and OnCancel quits.
    /// </summary>
    [Fact]
    public void With_hot_patching_the_patch_window_runs_and_its_finish_reports_the_tables()
    {
        _host.HotPatching = true;
        var gate = new VersionControl(_host);
        var completed = RunGate(gate);
        Assert.Equal(0, completed);
        Assert.Equal(["before-login", "patch DownloadPartial"], _host.Calls);

        gate.OnFinished();
        Assert.Equal(["before-login", "patch DownloadPartial", "load-config", "analytics-config"], _host.Calls);
        gate.OnCancel();
        Assert.Equal("quit", _host.Calls[^1]);
    }

    public static TheoryData<string, string?, int?> Failures() => new()
    {
        { VersionControl.PackageInfoFailedText, null, 503 },
        { VersionControl.PackageInfoBrokenText, "{not json", null },
        { VersionControl.VersionNotAllowedText, """{"folder":"res","parallelversion":["1.0.0.1","1.0"]}""", null },
        { VersionControl.VersionNotAllowedText, """{"folder":"res"}""", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_gate_shows_a_message_and_can_be_retried(string message, string? document, int? status)
    {
        if (document is not null)
        {
            PublishInfo(document);
        }

        // Forces the status for packageinfo.json only, and only in the case that carries one.
        _f.Server.Shaping = p => status is { } s && p == "/packageinfo.json" ? new ResponseShape { Status = s } : null;
        var gate = new VersionControl(_host);
        Assert.Equal(0, RunGate(gate));
        Assert.Equal(["before-login", "message " + message], _host.Calls);

        // Fixed on the server: the player's retry passes the gate.
        _f.Server.Shaping = null;
        PublishInfo("""{"folder":"res","parallelversion":["1.0.0"]}""");
        // Counted before the retry, because the list still holds the calls of the failed attempt.
        var before = _host.Calls.Count;
        _host.Retry!();
        _f.RunUntil(() => _host.Calls.Count > before);
        Assert.Equal("load-config", _host.Calls[^1]);
    }

    [Fact]
    public void A_build_without_its_edition_and_a_table_failure_are_shown()
    {
        // The edition and the singleton are static, so the finally block and UsePackageConfig
        // restore them for what follows.
        PackageConfig.BuildEdition = PackageEnum.Audit;
        // Forget the fixture's configuration, so the built-in one is read again.
        PackageConfig.Singleton = null!;
        try
        {
            // The built-in folder has no configuration at all.
            new VersionControl(_host).GetPackageInfo(() => { });
            Assert.Equal(["before-login", "message " + VersionControl.NoEditionText], _host.Calls);
        }
        finally
        {
            PackageConfig.BuildEdition = PackageEnum.Develop;
        }

        _f.UsePackageConfig();
        _host.Calls.Clear();
        // Makes LoadAllConfig report failure. OnFinished is called directly, so no package info is
        // fetched first, and HotPatching alone decides which of the two texts is shown.
        _host.FailConfig = "t_music missing";
        new VersionControl(_host).OnFinished();
        Assert.Equal(["load-config", "message " + VersionControl.ConfigFailedBuiltInText], _host.Calls);

        // With hot patching the way out is Retry, which downloads the failed table again.
        _host.Calls.Clear();
        _host.HotPatching = true;
        new VersionControl(_host).OnFinished();
        Assert.Equal(["load-config", "message " + VersionControl.ConfigFailedText], _host.Calls);
    }
}
