/*
 * Runs whole dance sessions through DanceModule with the outside world replaced by fakes: content
 * loads, music clock, user interface, server and dancers. A test calls StartDance, steps frames
 * until the loads are done, fires the server's start event on the bus, and calls the info panel's
 * callback to set the music going. From there it moves the music time by hand and updates the
 * module. Results are read from the recorded UI log, the server records and the module's state.
 * Engine time and music time are separate clocks: the first drives loading and timeouts, the
 * second drives the notes.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>Content whose loads complete inside the call, or one <see cref="Tick"/> later.</summary>
internal sealed class FakeContent(bool deferred, MusicData? music, VOSMusicData? chart) : IDanceContent
{
    private readonly List<Action> pending = [];

    public MusicData? Music { get; set; } = music;

    public bool Released { get; private set; }

    public bool Hang { get; set; }

    public TrackDanceEditorData? TrackPaths { get; set; }

    /// <summary>
    /// The callback reads Music when it runs, not when the load is requested, so in deferred mode a
    /// value set in between is the one delivered.
    /// </summary>
    public void LoadMusicData(string songName, Action<MusicData?> done) => Complete(() => done(Music));

    public void LoadVosChart(string songName, Action<VOSMusicData?> done) => Complete(() => done(chart));

    public void LoadTrackPaths(string songName, Action<TrackDanceEditorData?> done) => Complete(() => done(TrackPaths));

    /// <summary>The widget templates; none unless set.</summary>
    public Func<string, Corvale.Engine.Objects.SceneObject?> Templates { get; set; } = _ => null;

    public void LoadUiTemplate(string package, string template, Action<Corvale.Engine.Objects.SceneObject?> done) => Complete(() => done(Templates(template)));

    public void Release() => Released = true;

    public void Tick()
    {
        // The list is copied and cleared before anything runs, because a callback may request the
        // next load. That request then lands in the emptied list and waits for the next Tick,
        // instead of changing the list during the loop.
        var items = pending.ToArray();
        pending.Clear();
        foreach (var a in items)
        {
            a();
        }
    }

    private void Complete(Action a)
    {
        // A hanging load drops its callback for good; clearing Hang later does not bring it back.
        // Only the session's own timeout can end such a wait.
        if (Hang)
        {
            return;
        }

        if (deferred)
        {
            pending.Add(a);
        }
        else
        {
            a();
        }
    }
}

internal sealed class FakeMusic : IDanceMusic
{
    /// <summary>
    /// The test moves this clock by hand. Play does not start it, so song time stands still until a
    /// test assigns it.
    /// </summary>
    public float Time { get; set; }

    public string? Playing { get; private set; }

    public void Preload(string name, Action done) => done();

    public void Play(string name) => Playing = name;

    public void Dispose() => Playing = null;
}

/// <summary>
/// Writes each UI request as one line of text, so that tests can check both content and order.
/// Window requests are answered inside the call, with null unless a test supplied a window, which
/// means a dance also has to run without one.
/// </summary>
internal sealed class RecordingUi : IDanceUi
{
    public List<string> Log { get; } = [];

    /// <summary>
    /// Stays null until the session opens the info panel. Tests call it in place of the panel
    /// finishing, so they must fire the server's start event first.
    /// </summary>
    public Action? InfoPanelDone { get; private set; }

    public void ShowLoading(int rate, bool autoClose) => Log.Add($"loading {rate}{(autoClose ? " close" : "")}");

    public void ShowLoadingText(int rate, string text) => Log.Add($"loading {rate} '{text}'");

    public void CloseLoading() => Log.Add("close loading");

    public void ShowTip(string text) => Log.Add("tip " + text);

    public void CloseAllWindows() => Log.Add("close all");

    public void OpenInfoPanel(MusicData music, Action onDone)
    {
        Log.Add("info");
        InfoPanelDone = onDone;
    }

    public void OpenHud(DanceBase dance) => Log.Add("hud");

    public void CloseHud() => Log.Add("close hud");

    public void OpenVosWindow(Action<IVOSWindow?> ready)
    {
        Log.Add("vos");
        ready(null);
    }

    public void CloseVosWindow() => Log.Add("close vos");

    public void OpenTrackWindow(Action<ITrackWindow?> ready)
    {
        Log.Add("track");
        ready(null);
    }

    public void CloseTrackWindow() => Log.Add("close track");

    /// <summary>The arrow-key window handed to the dance, if any (the tests put in their own).</summary>
    public IQuellanDrumDown? QuellanWindow { get; set; }

    public void OpenQuellanWindow(Action<IQuellanDrumDown?> ready)
    {
        Log.Add("quellan");
        ready(QuellanWindow);
    }

    public void CloseQuellanWindow() => Log.Add("close quellan");

    /// <summary>The Bubble window handed out; none unless set.</summary>
    public IBubbleWindow? Bubble { get; set; }

    public void OpenBubbleWindow(Action<IBubbleWindow?> ready)
    {
        Log.Add("bubble");
        ready(Bubble);
    }

    public void CloseBubbleWindow() => Log.Add("close bubble");

    public void OpenResults(ClientDanceResult? result, bool trainCamp) => Log.Add("results");

    public void Leave(bool trainCamp) => Log.Add(trainCamp ? "leave capital" : "leave room");
}

public sealed class DanceSessionTests : IDisposable
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingUi ui = new();
    private readonly FakeMusic music = new();
    private readonly List<bool> lobbyMusic = [];
    private readonly StandInDancerFactory dancers;
    private readonly FakeContent content;
    private readonly DanceModule module = new();
    private float engineTime;

    /// <summary>
    /// xUnit builds a new instance for each test case through this public constructor, with loads
    /// that complete inside the call. The private one exists for the test that needs deferred
    /// loads.
    /// </summary>
    public DanceSessionTests() : this(false)
    {
    }

    private DanceSessionTests(bool deferred)
    {
        // The event module is static, so the newest instance's bus is the one in use. It is set
        // before the services are built and cleared again in Dispose.
        AppInterface.EventModule = bus;
        dancers = new StandInDancerFactory(deferred);
        // The two notes lie in beats 2 and 3. The last beat is given as 6000 ms, so a dance played
        // through ends after about six seconds of music time.
        content = new FakeContent(deferred, VosCharts.Music(lastBeat: 6000), VosCharts.Chart([VosCharts.Single(2, 0, eVOSChannel.A), VosCharts.Single(3, 0, eVOSChannel.B)]));
        module.Services = Services(null, QuellanModeTests.Scores);
    }

    public void Dispose()
    {
        AppInterface.EventModule = null!;
        VOSNoteController.Destroy();
    }

    private static RoomPlayerInfo Player(uint id, byte sex = 0) => new() { m_nRoleID = id, m_strRoleName = "p" + id, m_nSex = sex };

    private DanceParameter Param(params RoomPlayerInfo[] players) => new()
    {
        stageAssetName = "DanceStage_1",
        musicID = 1001,
        danceMode = DanceModeType.VOS,
        diffLevel = DanceDifficultyLevel.Easy,
        dancerList = [.. players],
    };

    /// <summary>
    /// Time moves first, then pending loads complete, then the module updates, so an update sees
    /// the loads of its own frame. With the default step, 60 frames are 6 s of engine time; the
    /// music clock is not touched.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++)
        {
            engineTime += dt;
            content.Tick();
            module.Update();
        }
    }

    [Fact]
    public void One_dancer_gets_three_fillers_of_the_other_sex_and_the_loader_reports_in_order()
    {
        Assert.True(module.StartDance(Param(Player(7))));
        Frames(60);

        Assert.Equal([20, 40, 60, 80, 100], server.Progress);
        Assert.Equal(1, server.WaitToStart);
        Assert.Contains("loading 90", ui.Log);
        Assert.Equal("loading 100 close", ui.Log.Last(l => l.StartsWith("loading", StringComparison.Ordinal)));
        var dance = module.Dance!;
        Assert.Equal(4, dance.Dancers.Count);
        // Fillers carry role id 0. The one player has sex 0, so each of the three fillers must
        // have sex 1.
        Assert.All(dance.Dancers.Skip(1), d => Assert.Equal((0u, (byte)1, "0"), (d.RoleID, d.PlayerSex, d.ObjectName)));
        Assert.Equal(DanceBase.SetDancerPosition(3), dance.Dancers[3].LocalPosition);
        Assert.Equal(DanceResultType.AP, module.MinResultType);
    }

    [Fact]
    public void Deferred_loads_reach_the_same_end_state()
    {
        // Building the second instance replaces the static event bus, so from here on only the
        // deferred fixture should be driven.
        using var deferred = new DanceSessionTests(true);
        Assert.True(deferred.module.StartDance(deferred.Param(Player(7), Player(8, 1))));
        deferred.Frames(80);
        Assert.Equal([20, 40, 60, 80, 100], deferred.server.Progress);
        // With a second human player in the dance, loading stops at a text about waiting, where
        // the single-player case ends with a closing 100.
        Assert.Equal("loading 100 'Waiting for other players.'", deferred.ui.Log.Last(l => l.StartsWith("loading", StringComparison.Ordinal)));
        Assert.Equal(4, deferred.module.Dance!.Dancers.Count);
    }

    [Fact]
    public void The_wait_lines_follow_the_dance_from_its_loads_to_the_first_note_of_its_chart()
    {
        var lines = new List<string>();
        void Sink(Corvale.Engine.Diagnostics.LogEntry e)
        {
            if (e.Message.StartsWith(DanceBase.WaitLine, StringComparison.Ordinal))
            {
                lines.Add(e.Message[DanceBase.WaitLine.Length..]);
            }
        }

        var first = 0f;
        // Log sinks are shared by the whole process, so the finally block has to remove this one
        // even when an assertion fails; otherwise it would go on collecting lines from other
        // tests.
        Corvale.Engine.Diagnostics.Log.AddSink(Sink);
        try
        {
            module.StartDance(Param(Player(7)));
            Frames(60);
            bus.FireNow(null, DanceStartDancingEventArgs.Create());
            ui.InfoPanelDone!();

            // The chart's first note is on its second beat, later than the song's first beat (2.08 s).
            first = ((VOSDance)module.Dance!).noteCtrl!.Chart.TotalNote.Min(n => n.PrefectTime);
            Assert.True(first > 2.3f, $"first note at {first} s");
            // 20 ms before the note its line must still be absent, and at the note's time it must
            // appear. The second update at the same time shows that it is written only once, as
            // the final list holds it a single time.
            music.Time = first - 0.02f;
            module.Update();
            Assert.DoesNotContain("the first note", lines);
            music.Time = first;
            module.Update();
            module.Update();
        }
        finally
        {
            Corvale.Engine.Diagnostics.Log.RemoveSink(Sink);
        }

        Assert.Equal(
            ["the song data loaded", "the music and the stage loaded", "the dancers loaded", "the play field loaded", "ready to start",
                "the server's start notice", "the count-in begins", $"the music plays; its first note is {first.ToString("F2", CultureInfo.InvariantCulture)} s in", "the first note"],
            lines);
    }

    [Fact]
    public void A_whole_dance_starts_plays_ends_and_returns_to_the_room()
    {
        module.StartDance(Param(Player(7)));
        Frames(60);
        Assert.Equal([false], lobbyMusic);
        bus.FireNow(null, DanceStartDancingEventArgs.Create());
        ui.InfoPanelDone!();
        Assert.Equal("test_song", music.Playing);
        var ctrl = ((VOSDance)module.Dance!).noteCtrl!;
        Assert.Equal(2, module.TotalDanceRound);
        var autoplay = new VOSAutoplay(ctrl.Chart);
        // Steps the song at 60 frames a second. The clock and the key presses are set before the
        // update, so the module judges the notes at the same time the autoplay pressed them. The
        // loop ends when the controller leaves the Dancing state or the dance is gone.
        for (var t = 0.05f; module.Dance is { } && ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
        {
            music.Time = t;
            autoplay.Drive(ctrl, t);
            module.Update();
        }

        Assert.Equal(1, server.WaitToEnd);
        Assert.Equal(2, server.Rounds[^1].m_nRound);
        Assert.Contains("close vos", ui.Log);

        // The end of the song only tells the server. The results open after the server's own end
        // event and some further frames, and the player returns to the room only with FinishDance.
        bus.FireNow(null, DanceEndDancingEventArgs.Create());
        Frames(40);
        Assert.Contains("results", ui.Log);
        Assert.Equal(1, bus.Count(ShowDanceFontEventArgs.EventId));
        module.FinishDance();
        Assert.Equal("leave room", ui.Log[^1]);
        // The lobby music is switched off once for the dance and on once after it; a second entry
        // of either kind would mean a repeated switch.
        Assert.Equal([false, true], lobbyMusic);
        Assert.Null(module.Dance);
        Assert.True(content.Released);
    }

    [Fact]
    public void An_arrow_key_dance_opens_its_window_runs_its_groups_with_the_keys_and_ends()
    {
        var presses = new ScriptedDance();
        // This window has no visuals and only judges. In this test the two subscriptions below
        // carry the show and hide events to it, so without them its judge would hear nothing of
        // the groups.
        var window = new Corvale.TestSupport.QuellanInputPlay.JudgeOnly();
        bus.Subscribe(Corvale.Game.Kernel.Events.QuellanChangeUIActiveEventArgs.EventId, (_, e) =>
        {
            var a = (Corvale.Game.Kernel.Events.QuellanChangeUIActiveEventArgs)e;
            window.Judge.OnChangeUIActive(a.IsShow, a.BeatTime, a.BeginTime);
        });
        bus.Subscribe(QuellanChangeArrowsActiveEventArgs.EventId, (_, e) =>
        {
            var a = (QuellanChangeArrowsActiveEventArgs)e;
            window.Judge.OnChangeArrowsActive(a.IsShow, a.Group, a.OneBeatTime);
        });
        ui.QuellanWindow = window;
        var quellan = Services(presses.Source, QuellanModeTests.Scores);
        content.Music = VosCharts.Music(firstBeat: 0, lastBeat: 12_000);
        // This test drives its own module because the services differ. Frames updates the
        // fixture's module, so the loading loop is written out here.
        var quModule = new DanceModule { Services = quellan };
        Assert.True(quModule.StartDance(Quellan()));
        for (var i = 0; i < 60; i++)
        {
            engineTime += 0.1f;
            content.Tick();
            quModule.Update();
        }

        Assert.Contains("quellan", ui.Log);
        bus.FireNow(null, DanceStartDancingEventArgs.Create());
        ui.InfoPanelDone!();
        var ctrl = ((QuellanDance)quModule.Dance!).arrowsCtrl!;
        Assert.Equal(3, quModule.TotalDanceRound);
        // The steps come from the loaded groups and their beat length, so they can be built only
        // once the dance exists. Play also hands the script the keys that the dance registered
        // through Begin, which must have happened by then.
        presses.Play(QuellanAutoplay.Input(ctrl.TotalGroup, ctrl.oneBeatTime));
        for (var t = 0.05f; quModule.Dance is { } && ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
        {
            // The press clock is moved along with the music and before the update, so presses up
            // to this moment are ready when the dance drains them.
            music.Time = presses.Now = t;
            quModule.Update();
        }

        Assert.Equal(1, server.WaitToEnd);
        Assert.Equal([1, 2, 3], server.Rounds.Select(r => (int)r.m_nRound));
        Assert.All(server.Rounds, r => Assert.Equal(5, r.m_vectRanks[0].m_nRank));
        Assert.Contains("close quellan", ui.Log);
    }

    /// <summary>
    /// Two cases spoil the score table and one the judge row. StartDance still accepts the dance in
    /// all three, since the fault only shows while the frames run; the session then has to give up
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData("no row")]
    [InlineData("too few base scores")]
    [InlineData("a short judge row")]
    public void An_arrow_key_dance_with_a_table_it_cannot_score_by_goes_back_to_the_room_with_a_tip(string fault)
    {
        var scores = fault switch
        {
            "no row" => (Func<QuellanScoreTable?>)(() => null),
            "too few base scores" => () => new QuellanScoreTable(new Item_t_dance_qu(), [new(1, 100)], [300, 600]),
            _ => QuellanModeTests.Scores,
        };
        var services = Services(null, scores, fault == "a short judge row" ? [-1, 0, 1] : null);
        var quModule = new DanceModule { Services = services };
        Assert.True(quModule.StartDance(Quellan()));
        for (var i = 0; i < 60; i++)
        {
            engineTime += 0.1f;
            content.Tick();
            quModule.Update();
        }

        Assert.Null(quModule.Dance);
        // The equality binds tighter than the &&, so a table fault needs a tip that mentions
        // "arrow-key", while the short judge row needs a tip that does not.
        Assert.Contains(ui.Log, l => l.StartsWith("tip ", StringComparison.Ordinal) && l.Contains("arrow-key", StringComparison.Ordinal) == (fault != "a short judge row"));
        Assert.Equal("leave room", ui.Log[^1]);
    }

    private DanceParameter Quellan()
    {
        var param = Param(Player(7));
        param.danceMode = DanceModeType.Quellan;
        return param;
    }

    /// <summary>
    /// Only song 1001 has a row; another id yields null, which the refusal test relies on. A
    /// missing judge row argument is replaced by a valid one of eight ascending values, so a test
    /// states only the part it wants to spoil.
    /// </summary>
    private DanceServices Services(IDancePressSource? presses, Func<QuellanScoreTable?> scores, float[]? quJudgeRow = null) => new()
    {
        Server = server,
        Music = music,
        Content = content,
        Dancers = dancers,
        Ui = ui,
        EngineTime = () => engineTime,
        SelfRoleID = 7,
        MusicRow = id => id == 1001 ? new Item_t_music { f_MusicId = 1001, f_NodeFile = "test_song.xml" } : null,
        VosJudgeRow = () => VosScoreConfig.JudgeRow,
        VosConfig = VosScoreConfig.Row,
        VosCombos = VosScoreConfig.Combos,
        QuellanJudgeRow = () => quJudgeRow ?? [-1, -0.75f, -0.5f, -0.25f, 0.25f, 0.5f, 0.75f, 1],
        QuellanScores = scores,
        Presses = presses,
        LobbyMusic = lobbyMusic.Add,
    };

    /// <summary>A player's keys from a script, on the music clock the test moves.</summary>
    private sealed class ScriptedDance
    {
        private Corvale.TestSupport.ScriptedDanceInput? script;
        private readonly ScriptSource source;

        public ScriptedDance() => source = new ScriptSource(this);

        public IDancePressSource Source => source;

        public float Now
        {
            get => script?.Now ?? 0;
            // Before Play there is no script, so setting the time does nothing and reading it
            // gives 0.
            set => script?.Advance(value);
        }

        public void Play(IReadOnlyList<DanceInputStep> steps)
        {
            script = new Corvale.TestSupport.ScriptedDanceInput(steps);
            // Passes on the keys and pointer flag remembered from the dance's own Begin call. If
            // Play ran before that call, the script would begin with an empty key list.
            script.Source.Begin(source.Keys, source.Pointer);
        }

        /// <summary>
        /// Lets the dance hold a press source before any script exists. Until Play runs, it reports
        /// tick 0 and drains no presses; afterwards it forwards to the script.
        /// </summary>
        private sealed class ScriptSource(ScriptedDance owner) : IDancePressSource
        {
            public IReadOnlyList<global::Corvale.Engine.Input.KeyCode> Keys { get; private set; } = [];

            public bool Pointer { get; private set; }

            public long NowTicks => owner.script?.Source.NowTicks ?? 0;

            public void Begin(IReadOnlyList<global::Corvale.Engine.Input.KeyCode> keys, bool pointer) => (Keys, Pointer) = (keys, pointer);

            public void End() => owner.script?.Source.End();

            public int Drain(long nowTicks, IDanceInputSink sink) => owner.script?.Source.Drain(nowTicks, sink) ?? 0;
        }
    }

    private sealed class Pings : IAnalyticsReporter
    {
        public List<string> Taken { get; } = [];

        public void SendClientEvent(string type)
        {
        }

        public void CheckPingValue(string eventType) => Taken.Add(eventType);
    }

    [Fact]
    public void The_frame_rate_is_sampled_as_the_dance_begins_and_as_it_ends()
    {
        var pings = new Pings();
        // The reporter is static, so the finally block clears it to keep later tests from
        // reporting into this list.
        AnalyticsReporter.Current = pings;
        try
        {
            module.StartDance(Param(Player(7)));
            Frames(60);
            bus.FireNow(null, DanceStartDancingEventArgs.Create());
            ui.InfoPanelDone!();
            Assert.Equal(["BeginDance"], pings.Taken);
            var ctrl = ((VOSDance)module.Dance!).noteCtrl!;
            var autoplay = new VOSAutoplay(ctrl.Chart);
            for (var t = 0.05f; ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
            {
                music.Time = t;
                autoplay.Drive(ctrl, t);
                module.Update();
            }

            Assert.Equal(["BeginDance", "EndDance"], pings.Taken);
        }
        finally
        {
            AnalyticsReporter.Current = null;
        }
    }

    [Fact]
    public void Dancers_who_leave_while_loading_go_at_the_end_of_loading_and_are_named()
    {
        module.StartDance(Param(Player(7), Player(8), Player(9)));
        // The departures arrive before the first frame, 7 by both routes. The tip must name 7 only
        // once, and it lists p8, p9, p7, which is not the order of the first reports. With nobody
        // left, the server must not be told that this client is ready.
        bus.FireNow(null, DanceQuitHalfwayEventArgs.Create(8));
        bus.FireNow(null, DanceQuitHalfwayEventArgs.Create(7));
        bus.FireNow(null, NotifyDancingKickEventArgs.Create([9, 7]));

        Frames(60);

        Assert.Contains("tip 玩家 p8,p9,p7,退出房间！", ui.Log);
        Assert.Null(module.Dance);
        Assert.Equal("leave room", ui.Log[^1]);
        Assert.Equal(0, server.WaitToStart);
    }

    /// <summary>
    /// Each row spoils one input: the mode in the first two, then the difficulty, a song id of 0, a
    /// song without a row, the stage name, and the dancer list.
    /// </summary>
    [Theory]
    [InlineData(DanceModeType.All, DanceDifficultyLevel.Easy, 1001u, "DanceStage_1", 1)]
    [InlineData((DanceModeType)9, DanceDifficultyLevel.Easy, 1001u, "DanceStage_1", 1)]
    [InlineData(DanceModeType.VOS, DanceDifficultyLevel.None, 1001u, "DanceStage_1", 1)]
    [InlineData(DanceModeType.VOS, DanceDifficultyLevel.Easy, 0u, "DanceStage_1", 1)]
    [InlineData(DanceModeType.VOS, DanceDifficultyLevel.Easy, 4242u, "DanceStage_1", 1)]
    [InlineData(DanceModeType.VOS, DanceDifficultyLevel.Easy, 1001u, "", 1)]
    [InlineData(DanceModeType.VOS, DanceDifficultyLevel.Easy, 1001u, "DanceStage_1", 0)]
    public void A_dance_that_cannot_play_is_refused_before_anything_loads(DanceModeType mode, DanceDifficultyLevel level, uint song, string stage, int players)
    {
        var param = Param([.. Enumerable.Range(7, players).Select(i => Player((uint)i))]);
        param.danceMode = mode;
        param.diffLevel = level;
        param.musicID = song;
        param.stageAssetName = stage;

        Assert.False(module.StartDance(param));
        Assert.Null(module.Dance);
        Assert.Empty(server.Progress);
        Assert.Equal("close loading", ui.Log[0]);
        Assert.StartsWith("tip ", ui.Log[1], StringComparison.Ordinal);

        // The scene was left for the dance: the player goes back as from a finished one.
        Assert.Equal("leave room", ui.Log[^1]);
    }

    [Fact]
    public void Five_dancers_are_cut_to_four_and_a_held_dance_is_disposed_first()
    {
        module.StartDance(Param(Player(7)));
        var first = module.Dance!;
        module.StartDance(Param([.. Enumerable.Range(1, 5).Select(i => Player((uint)i))]));
        // The module holds one dance at a time, so a second start has to dispose the first. Of
        // role ids 1 to 5 the first four keep their places and 5 is dropped.
        Assert.True(first.IsDisposed);
        Frames(60);
        Assert.Equal([1u, 2u, 3u, 4u], module.Dance!.Dancers.Select(d => d.RoleID));
    }

    [Fact]
    public void A_load_that_never_completes_times_out_back_to_the_room()
    {
        content.Hang = true;
        module.StartDance(Param(Player(7)));
        // 400 frames are 40 s of engine time, which must exceed the limit for a single loading
        // step.
        Frames(400);
        Assert.Null(module.Dance);
        Assert.Contains(ui.Log, l => l.StartsWith("tip loading the song data", StringComparison.Ordinal));
        Assert.Equal("leave room", ui.Log[^1]);
    }

    [Fact]
    public void A_start_the_server_never_sends_times_out_back_to_the_room()
    {
        module.StartDance(Param(Player(7)));
        Frames(60);
        Assert.Equal(1, server.WaitToStart);
        // These 800 frames add 80 s and the dance must still be waiting; the next 120 add 12 s and
        // it must be gone. The wait began somewhere in the first 6 s, so the limit lies between 80
        // and 98 s.
        Frames(800);
        Assert.NotNull(module.Dance);
        Frames(120);
        Assert.Null(module.Dance);
        Assert.Contains(ui.Log, l => l.StartsWith("tip the server did not start the dance", StringComparison.Ordinal));
        Assert.Equal("leave room", ui.Log[^1]);
    }

    [Fact]
    public void A_rank_move_reaches_the_slot_on_the_sixteenth_frame()
    {
        module.StartDance(Param(Player(7), Player(8)));
        Frames(60);
        var dancer = module.Dance!.Dancers[1];
        Assert.Equal(DanceBase.SetDancerPosition(1), dancer.LocalPosition);
        // The array lists role ids by slot, so 8 moves from slot 1 to slot 0. After the event and
        // 14 updates the dancer is still short of it, and one more update brings him there
        // exactly.
        bus.FireNow(null, UpdateDancerPosEventArgs.Create([8, 7, 0, 0]));
        Assert.NotEqual(DanceBase.SetDancerPosition(0), dancer.LocalPosition);
        Frames(14);
        Assert.NotEqual(DanceBase.SetDancerPosition(0), dancer.LocalPosition);
        Frames(1);
        Assert.Equal(DanceBase.SetDancerPosition(0), dancer.LocalPosition);
        Assert.Equal(0, dancer.Pos);
    }
}
