/*
 * Checks that loading the configuration tables ends in exactly one outcome: a single completion
 * callback or a failure message naming the table. Each test installs its own AssetLoader, which
 * can deliver at once, later, wrongly or not at all, and then calls LoadAllConfig. Loads that need
 * more than the call itself go on as the loop is stepped, with a manual clock driving the timeout.
 * The loader, the timeout and the tables are static, so Dispose resets them.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class ConfigManagerTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly EngineLoop _loop;

    public ConfigManagerTests()
    {
        TableFixtures.ClearTables();
        _loop = new EngineLoop(_clock);
        // LoadAllConfig is not handed a loop, so the test's own loop has to be the current one
        // before a load starts.
        _loop.MakeCurrent();
    }

    public void Dispose()
    {
        ConfigManager.AssetLoader = null;
        ConfigManager.LoadTimeoutSeconds = 60;
        TableFixtures.ClearTables();
    }

    [Fact]
    public void Tables_already_at_hand_load_within_the_call_and_report_once_after_the_log_line()
    {
        var requested = new List<(string Bundle, string Asset)>();
        ConfigManager.AssetLoader = (bundle, asset, done) =>
        {
            requested.Add((bundle, asset));
            // Delivers an empty table before the loader returns, so the whole load can finish
            // without a single frame.
            done("[]"u8.ToArray());
        };
        using var log = new LogRecorder();
        var calls = 0;
        var loggedFirst = false;

        ConfigManager.LoadAllConfig(() =>
        {
            calls++;
            // Looked up inside the callback, which proves that the log line was written before
            // completion was reported.
            loggedFirst = log.Contains(ConfigManager.LoadedMessage, LogLevel.Info);
        });

        Assert.Equal(1, calls);
        Assert.True(loggedFirst);
        Assert.Equal(39, requested.Count);
        // The three positions checked, first, tenth and last, pin the request order and the way a
        // table name becomes its bundle path.
        Assert.Equal(("data/t_activity.u", "t_activity"), requested[0]);
        Assert.Equal(("data/t_dance_qu.u", "t_dance_qu"), requested[9]);
        Assert.Equal(("data/t_traincamp_theme.u", "t_traincamp_theme"), requested[38]);
        Assert.NotNull(Config_t_music.Instance);
    }

    [Fact]
    public void Tables_arriving_over_later_frames_in_any_order_still_report_once_when_the_last_arrives()
    {
        var pending = new List<Action>();
        // Stores each delivery instead of making it, so the test chooses both order and frame.
        ConfigManager.AssetLoader = (_, _, done) => pending.Add(() => done("[]"u8.ToArray()));
        var calls = 0;
        ConfigManager.LoadAllConfig(() => calls++);

        // Deliver in reverse order, a few per frame.
        pending.Reverse();
        while (pending.Count > 0)
        {
            // Checked at the start of each round, while at least one table is still missing. With
            // 39 tables at 7 per frame, that is five full rounds and a last one of 4.
            Assert.Equal(0, calls);
            // Copied to a list first, because the body removes entries from pending while looping.
            foreach (var deliver in pending.Take(7).ToList())
            {
                deliver();
                pending.Remove(deliver);
            }

            _loop.Step(1f / 60);
        }

        // Further frames after the last delivery would expose a second report.
        _loop.Step(1f / 60);
        _loop.Step(1f / 60);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void A_missing_or_unreadable_table_stops_the_load_with_a_message_naming_it(string? content)
    {
        // Only t_music gets bad content, either null bytes or text that is not valid JSON. The
        // other tables are valid and empty, so the message can only be about this one.
        ConfigManager.AssetLoader = (_, asset, done) =>
            done(asset == "t_music" ? content is null ? null : System.Text.Encoding.UTF8.GetBytes(content) : "[]"u8.ToArray());
        string? failure = null;
        var loaded = false;

        ConfigManager.LoadAllConfig(() => loaded = true, message => failure = message);
        _loop.Step(1f / 60);

        Assert.False(loaded);
        Assert.NotNull(failure);
        Assert.Contains("t_music", failure);
        // A table that failed must not leave an instance behind.
        Assert.Null(Config_t_music.Instance);
    }

    [Fact]
    public void A_loader_that_throws_counts_as_a_missing_table()
    {
        ConfigManager.AssetLoader = (_, asset, done) =>
        {
            if (asset == "t_item")
            {
                throw new IOException("disk gone");
            }

            done("[]"u8.ToArray());
        };
        string? failure = null;
        ConfigManager.LoadAllConfig(() => Assert.Fail("must not load"), m => failure = m);
        _loop.Step(1f / 60);
        Assert.Contains("t_item", failure);
    }

    [Fact]
    public void Without_an_asset_loader_start_up_reports_failure_instead_of_waiting()
    {
        string? failure = null;
        ConfigManager.LoadAllConfig(() => Assert.Fail("must not load"), m => failure = m);
        // No frame has been stepped, so the failure must be reported within the call.
        Assert.NotNull(failure);
    }

    [Fact]
    public void Tables_that_never_arrive_time_out_and_name_what_is_missing()
    {
        ConfigManager.LoadTimeoutSeconds = 10;
        ConfigManager.AssetLoader = (_, asset, done) =>
        {
            // For t_scene, done is never called, so nothing but the timeout can end this load.
            if (asset != "t_scene")
            {
                done("[]"u8.ToArray());
            }
        };
        string? failure = null;
        ConfigManager.LoadAllConfig(() => Assert.Fail("must not load"), m => failure = m);

        // The limit is 10 s. At 9 s there is no failure yet; the next advance makes it 11 s and
        // the load gives up.
        _clock.Advance(9);
        _loop.Step(1f / 60);
        Assert.Null(failure);

        _clock.Advance(2);
        _loop.Step(1f / 60);
        Assert.NotNull(failure);
        Assert.Contains("t_scene", failure);
    }

    [Fact]
    public void The_loading_routine_cannot_be_restarted()
    {
        ConfigManager.AssetLoader = (_, _, done) => done("[]"u8.ToArray());
        var routine = ConfigManager.EtorLoad(null);
        // C# iterator methods throw NotSupportedException from Reset, so a new load needs a new
        // call to EtorLoad.
        Assert.Throws<NotSupportedException>(routine.Reset);
    }
}
