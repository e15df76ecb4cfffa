using System.Diagnostics;
using Corvale.Engine.Render;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The music clock: seconds since the music started, on the press clock (the stopwatch) or on the clock a test
/// steps; 0 before and after the song.
/// </summary>
internal sealed class DanceSceneMusic(double length, Func<double>? clock = null) : IDanceMusic, IDanceSounds
{
    private readonly Func<double> _now = clock ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    private long _start;
    private double _startSeconds = -1;

    /// <summary>When the music started, in stopwatch ticks (0 before it starts).</summary>
    public long StartTicks => Volatile.Read(ref _start);

    /// <summary>Blocks until the song has started (the dance calls <see cref="Play"/> on its own frame).</summary>
    public void WaitForStart()
    {
        var limit = Stopwatch.StartNew();
        while (StartTicks == 0)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the music never started");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Blocks until the music reaches <paramref name="time"/>, less the few milliseconds an xdotool call takes to
    /// start, so the input it sends lands on time.
    /// </summary>
    public void WaitUntil(float time)
    {
        var at = StartTicks + (long)((time - 0.004) * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < at)
        {
            Thread.Sleep(Math.Clamp((int)((at - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency) - 2, 0, 50));
        }
    }

    public List<string> Effects { get; } = [];

    public List<string> Hits { get; } = [];

    public float Time
    {
        get
        {
            var start = Volatile.Read(ref _startSeconds);
            if (start < 0)
            {
                return 0;
            }

            var t = _now() - start;
            return t < length ? (float)t : 0;
        }
    }

    public void Preload(string name, Action done) => done();

    public void Play(string name)
    {
        Volatile.Write(ref _startSeconds, _now());
        Volatile.Write(ref _start, Stopwatch.GetTimestamp());
    }

    // A spectrum falling from the low bins to the high ones.
    public void GetSpectrum(float[] bins)
    {
        for (var i = 0; i < bins.Length; i++)
        {
            bins[i] = Time > 0 ? 0.08f * (1 - (i / (float)bins.Length)) : 0;
        }
    }

    public void Dispose()
    {
    }

    public void PlayHit(string name) => Hits.Add(name);

    public void PlayHitLoop(string name) => Hits.Add(name);

    public void StopHitLoop()
    {
    }

    public void PlayEffect(string name) => Effects.Add(name);
}

internal sealed class DanceSceneContent(MusicData music, VOSMusicData? chart, TrackDanceEditorData? paths = null) : IDanceContent
{
    public void LoadMusicData(string songName, Action<MusicData?> done) => done(music);

    public void LoadVosChart(string songName, Action<VOSMusicData?> done) => done(chart);

    public void LoadTrackPaths(string songName, Action<TrackDanceEditorData?> done) => done(paths);

    public void Release()
    {
    }
}

/// <summary>The server's side, as the local server answers one dancer: start when ready, results at the end.</summary>
internal sealed class DanceSceneServer(EventModule events, uint self) : RecordingDanceServer
{
    public ClientDanceResult? Result { get; private set; }

    public override void SendMsgWaitToStart()
    {
        base.SendMsgWaitToStart();
        events.Fire(this, DanceEnterDancingSceneEventArgs.Create());
        events.Fire(this, DanceStartDancingEventArgs.Create());
    }

    public override void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg)
    {
        base.SendMsgSyncDanceScore(msg);
        events.Fire(this, SyncDanceScoreEventArgs.Create(self, Score, msg.m_nRound));
    }

    public override void SendMsgWaitToEnd()
    {
        base.SendMsgWaitToEnd();
        var ranks = AllRanks.Select(r => r.m_nRank - 1).ToList();
        ushort Count(eNoteJudgeLevel level) => (ushort)ranks.Count(r => r == (int)level);
        Result = new ClientDanceResult
        {
            playerList =
            [
                new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = self, m_strRoleName = "dancer" }, new DancingResult
                {
                    m_nRoleID = self,
                    m_nPlace = 1,
                    m_nGrade = 2,
                    m_nScore = Score,
                    m_nPerfect = Count(eNoteJudgeLevel.Perfect),
                    m_nGreat = Count(eNoteJudgeLevel.Great),
                    m_nCool = Count(eNoteJudgeLevel.Cool),
                    m_nBad = Count(eNoteJudgeLevel.Bad),
                    m_nMiss = Count(eNoteJudgeLevel.Miss),
                }),
            ],
        };
        events.Fire(this, DanceEndDancingEventArgs.Create());
    }
}

/// <summary>The dance's windows built from their layouts on the scene, as the window manager would show them.</summary>
internal sealed class DanceSceneUi(WindowScene scene, uint songId, DanceModeType mode) : IDanceUi
{
    private UI_DanceInfoPanel? _info;


    public List<string> Log { get; } = [];

    public UI_Dance? Hud { get; private set; }

    public UI_DanceVOS? Vos { get; private set; }

    /// <summary>Frames in which the note camera filmed notes into its texture.</summary>
    public int FilmedFrames { get; set; }

    public UI_DanceResult? Results { get; private set; }

    public void ShowLoading(int rate, bool autoClose) => Log.Add($"loading {rate}");

    public void ShowLoadingText(int rate, string text) => Log.Add($"loading {rate} {text}");

    public void CloseLoading() => Log.Add("close loading");

    public void ShowTip(string text) => Log.Add("tip " + text);

    public void CloseAllWindows()
    {
    }

    public void OpenInfoPanel(MusicData music, Action onDone) =>
        _info = scene.Open<UI_DanceInfoPanel>("ui_dance", "ui_dance_info",
            new UIDanceInfoParam(music, songId, mode, DanceDifficultyLevel.Easy, onDone));

    public void OpenHud(DanceBase dance)
    {
        Hide(_info);
        Hud = scene.Open<UI_Dance>("ui_dance", "ui_dance", dance);
    }

    public void CloseHud() => Hide(Hud);

    public void OpenVosWindow(Action<IVOSWindow?> ready) => Vos = scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos", ready);

    public void CloseVosWindow() => Hide(Vos);

    public UI_DanceTrack? Track { get; private set; }

    public void OpenTrackWindow(Action<ITrackWindow?> ready) => Track = scene.Open<UI_DanceTrack>("ui_dance_track", "ui_dance_track", ready);

    public void CloseTrackWindow() => Hide(Track);

    public void OpenQuellanWindow(Action<IQuellanDrumDown?> ready) => ready(null);

    public void CloseQuellanWindow()
    {
    }

    public void OpenResults(ClientDanceResult? result, bool trainCamp)
    {
        // As the window manager does: shown, then told it is visible.
        Results = scene.Open<UI_DanceResult>("ui_dance_result", "ui_dance_result", result);
        Results.OnReadShow();
    }

    public void Leave(bool trainCamp) => Log.Add(trainCamp ? "leave capital" : "leave room");

    private static void Hide(UIPanelBase? window)
    {
        if (window is { SceneObject.ActiveSelf: true })
        {
            window.OnHideWnd();
            window.SceneObject.SetActive(false);
        }
    }
}

/// <summary>A dance played on the window with its pictures taken at the moments a test names.</summary>
internal static class DanceScenePlay
{
    /// <summary>
    /// Live frames at 60 fps, each stepped by the time it really took, until the results have been shown for a while;
    /// the pictures are taken two frames after their moment comes (<paramref name="moments"/> says for each whether it has).
    /// </summary>
    public static Dictionary<string, WindowPicture> Play(WindowFixture fixture, WindowScene scene, DanceModule module, DanceSceneUi ui, DanceSceneMusic song,
        string shotPrefix, Func<UI_Dance?, (string Name, bool Now)[]> moments) => fixture.Invoke(() =>
    {
        var pictures = new Dictionary<string, WindowPicture>();
        var w = fixture.Window;
        var due = new Dictionary<string, int>();
        var limit = Stopwatch.StartNew();
        w.TargetFps = 60;
        try
        {
            var last = Stopwatch.GetTimestamp();
            while (!pictures.ContainsKey("results"))
            {
                Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), $"the dance did not reach its results (music at {song.Time:F2} s)");
                var now = Stopwatch.GetTimestamp();
                var dt = (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;
                w.FeedInput(scene.Loop.Input);
                scene.Events.Update();
                module.Update();
                scene.Host.Step(1, dt);
                if (ui.Vos?.rtt is { } notes && scene.Loop.RenderList.Targets.ToArray().Any(t => t.Target == notes && t.Items.Count > 0))
                {
                    ui.FilmedFrames++;
                }

                // Two frames after the moment, so the picture shows what the moment changed.
                foreach (var (name, come) in moments(ui.Hud))
                {
                    Mark(due, name, come);
                }

                Mark(due, "results", ui.Results is not null);
                var take = due.FirstOrDefault(d => d.Value == 0 && !pictures.ContainsKey(d.Key)).Key;
                foreach (var k in due.Keys.ToArray())
                {
                    due[k]--;
                }

                w.Draw(scene.Loop.RenderList, take is null ? null : f =>
                {
                    pictures[take] = new WindowPicture(f.Capture());
                    var shot = Path.Combine(scene.Host.Folder, shotPrefix + take.Replace(' ', '_') + ".png");
                    f.SaveScreen(shot);
                    StartupScreenTests.Keep(shot);
                });
            }
        }
        finally
        {
            w.TargetFps = 0;
        }

        foreach (var (name, _) in moments(null))
        {
            Assert.Contains(name, pictures.Keys);
        }

        return pictures;
    });

    private static void Mark(Dictionary<string, int> due, string name, bool now)
    {
        if (now && !due.ContainsKey(name))
        {
            due[name] = 2;
        }
    }
}

/// <summary>The dance module a scene test drives: its services on the scene's windows, its start, and the game's pointer feed.</summary>
internal static class DanceScenes
{
    /// <summary>
    /// The module on <paramref name="ui"/> with the stand-in dancers, the one song's row and the test tables' judge,
    /// score and combo rows of every mode, made the application's dance module; the result window knows who is self.
    /// </summary>
    public static DanceModule Module(DanceSceneServer server, DanceSceneMusic song, IDanceContent content, IDanceUi ui, uint songId, uint self,
        DancePressSource presses)
    {
        var module = new DanceModule { Results = () => server.Result };
        module.Services = new DanceServices
        {
            Server = server,
            Music = song,
            Sounds = song,
            Content = content,
            Dancers = new StandInDancerFactory(false),
            Ui = ui,
            EngineTime = () => (float)Corvale.Engine.Frame.GameTime.Time,
            SelfRoleID = self,
            MusicRow = id => id == songId ? new Item_t_music { f_MusicId = songId, f_NodeFile = "scene_song.xml", f_Title = "Scene Song" } : null,
            VosJudgeRow = () => VosScoreConfig.JudgeRow,
            VosConfig = VosScoreConfig.Row,
            VosCombos = VosScoreConfig.Combos,
            TrackJudgeRow = () => TrackScoreConfig.JudgeRow,
            TrackConfig = TrackScoreConfig.Row,
            TrackCombos = TrackScoreConfig.Combos,
            Presses = presses,
        };
        AppInterface.DanceModule = module;
        UI_DanceResult.IsSelf = id => id == self;
        return module;
    }

    /// <summary>Starts the one-dancer dance of the song in <paramref name="mode"/> at the easy level.</summary>
    public static void StartDance(DanceModule module, uint songId, uint self, DanceModeType mode) => Assert.True(module.StartDance(new DanceParameter
    {
        stageAssetName = "DanceStage_1",
        musicID = songId,
        danceMode = mode,
        diffLevel = DanceDifficultyLevel.Easy,
        dancerList = [new RoomPlayerInfo { m_nRoleID = self, m_strRoleName = "dancer", m_nRoleType = 1 }],
    }));

    /// <summary>The game's pointer feed: the display's raw events where it has them, else the window's polls.</summary>
    public static Corvale.Engine.Input.IPointerFeed OpenPointer(WindowFixture fixture) =>
        Corvale.Engine.Raylib.RaylibWindow.OpenRawPointerFeed(out _) ?? fixture.Window.OpenPollPointerFeed();
}
