using System.Diagnostics;
using Corvale.Engine.Render;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using Corvale.TestSupport;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// A short Bubble dance played on the window with the mouse: xdotool clicks each bubble at its judge time on the music
/// clock (one bubble is let go), the window's timed pointer feed stamps each press and release, and the dance's own
/// windows (the count-down, the note layer with its bubbles from their templates, the HUD and the results) are drawn.
/// The closing bubbles, the judgement pop-ups, the combo and the results row are checked in the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceBubbleSceneTests(WindowFixture fixture)
{
    private const uint SongId = 1006;
    private const uint Self = 7;
    private static readonly Color PerfectLook = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color MissLook = Color.FromBytes(0x8A, 0x8A, 0x8A);
    private static readonly Color ComboValue = Color.FromBytes(0xFF, 0xD1, 0x66);
    private static readonly Color TapBubble = Color.FromBytes(0x4F, 0xC3, 0xF7);
    private static readonly Color ResultRow = Color.FromBytes(0x3B, 0x33, 0x60);

    // Six taps half a second apart, each on its own place; the fifth is not pressed.
    private static readonly (int Beat, float X, float Y, bool Pressed)[] Taps =
    [
        (3, -230, 20, true), (4, -80, -170, true), (5, 70, 20, true), (6, 220, -170, true), (7, 360, 20, false), (8, 220, 20, true),
    ];

    // How late the clicking thread may send a click and have it still sure to be judged Perfect (the window ends at 30 ms).
    private const double SenderSlack = 0.02;

    [Fact]
    public void A_chart_clicked_with_the_mouse_shows_its_bubbles_judgements_and_combo_and_ends_on_the_results()
    {
        using var scene = new WindowScene(fixture);
        var music = new MusicData
        {
            Name = "scene_song",
            BPM = 120,
            FirstBeatTime = 2000,
            LastBeatTime = 7000,
            NoteLeadBeat1 = 2,
            NoteLeadBeat2 = 2,
            NoteLeadBeat3 = 2,
            EasyBubbleNotes = [.. Taps.Select(t => new BubbleNote { Beat = t.Beat, Channel = eNoteChannel.Single, Type = eNoteType.Normal, Position = new(t.X, t.Y) })],
        };
        var times = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow).TotalNote.Select(n => n.JudgeTime).ToArray();
        var song = new ClockMusic(8);
        var server = new DanceSceneServer(scene.Events, Self);
        var ui = new SceneUi(scene);
        var module = new DanceModule { Results = () => server.Result };
        module.Services = new DanceServices
        {
            Server = server,
            Music = song,
            Sounds = song,
            Content = new SceneContent(music),
            Dancers = new StandInDancerFactory(false),
            Ui = ui,
            EngineTime = () => (float)Corvale.Engine.Frame.GameTime.Time,
            SelfRoleID = Self,
            MusicRow = id => id == SongId ? new Item_t_music { f_MusicId = SongId, f_NodeFile = "scene_song.xml", f_Title = "Scene Song" } : null,
            BubbleJudgeRow = () => VosScoreConfig.JudgeRow,
            BubbleConfig = BubbleScoreConfig.Row,
            BubbleCombos = BubbleScoreConfig.Combos,
            // The display's raw pointer events, as the game's window opens them: a click's press and release both come.
            Presses = new DancePressSource(null, () => Corvale.Engine.Raylib.RaylibWindow.OpenRawPointerFeed(out _) ?? fixture.Window.OpenPollPointerFeed()),
        };
        AppInterface.DanceModule = module;
        UI_DanceResult.IsSelf = id => id == Self;

        var window = scene.GoLive();
        Xdotool("mousemove", "--sync", "--window", window, "640", "700");
        Assert.True(module.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = SongId,
            danceMode = DanceModeType.Bubble,
            diffLevel = DanceDifficultyLevel.Easy,
            dancerList = [new RoomPlayerInfo { m_nRoleID = Self, m_strRoleName = "dancer", m_nRoleType = 1 }],
        }));

        var late = new double[Taps.Length];
        var mouse = new Thread(() => ClickOnTime(song, times, late)) { IsBackground = true };
        mouse.Start();
        var pictures = Play(scene, module, ui, song);
        mouse.Join();
        var ranks = server.AllRanks.Select(r => r.m_nRank).ToList();
        Assert.True(pictures.ContainsKey("combo 3") && pictures.ContainsKey("miss"), "judged: " + string.Join(",", ranks) + "; " + string.Join(" | ", ui.Log.Where(l => l.StartsWith("tip", StringComparison.Ordinal))));

        // Three hits in a row: the third one's pop-up shows the top look over its bubble, the combo shows 3, and the
        // fourth bubble is on the screen while its ring closes.
        var third = pictures["combo 3"];
        Assert.True(Count(third, Popup(Taps[2]), PerfectLook) > 40, "the third hit's S_PERFECT pop-up is missing over its bubble");
        Assert.True(Count(third, ((-150, 110), (150, 190)), ComboValue) > 30, "the combo is not shown after three hits");
        Assert.True(Count(third, Around(Taps[3], 30), TapBubble) > 200, "the fourth bubble is not shown");
        Assert.Equal(0, Count(third, Popup(Taps[0]), MissLook));

        // The fifth let go: a Miss pop-up over it.
        Assert.True(Count(pictures["miss"], Popup(Taps[4]), MissLook) > 40, "the missed bubble's MISS pop-up is missing");

        // The results window closes the dance: one row, the dance's own score; each click was judged at its moment.
        var results = pictures["results"];
        Assert.True(Count(results, ((-300, 75), (300, 105)), ResultRow) > 2000, "the results row is not drawn");
        // A click the loaded machine sent past its Perfect window cannot be Perfect: it must still be judged, not missed.
        byte[] expected = [5, 5, 5, 5, 1, 5];
        for (var i = 0; i < expected.Length; i++)
        {
            if (Taps[i].Pressed && late[i] > SenderSlack)
            {
                Assert.True(ranks[i] > 1, $"click {i}, sent {late[i] * 1000:F1} ms late, was missed");
                ranks[i] = expected[i];
            }
        }

        Assert.Equal(expected, ranks);
        Assert.Equal(5, song.Hits.Count(h => h == "bubble_single"));
        Assert.Equal(1, server.WaitToEnd);
        Assert.True(ui.BubbleClosed, "the note layer is still shown over the results");
        module.FinishDance();
        Assert.Equal("leave room", ui.Log[^1]);
    }

    private static ((int X, int Y) A, (int X, int Y) B) Around((int Beat, float X, float Y, bool Pressed) tap, int r) =>
        (((int)tap.X - r, (int)tap.Y - r), ((int)tap.X + r, (int)tap.Y + r));

    /// <summary>The left end of the pop-up over a bubble: its look's colour, clear of the caption's text.</summary>
    private static ((int X, int Y) A, (int X, int Y) B) Popup((int Beat, float X, float Y, bool Pressed) tap) =>
        (((int)tap.X - 105, (int)tap.Y - 15), ((int)tap.X - 80, (int)tap.Y + 15));

    private static int Count(WindowPicture picture, ((int X, int Y) A, (int X, int Y) B) region, Color color)
    {
        var (r, g, b) = ((int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));
        var n = 0;
        for (var y = Math.Min(region.A.Y, region.B.Y); y <= Math.Max(region.A.Y, region.B.Y); y++)
        {
            for (var x = Math.Min(region.A.X, region.B.X); x <= Math.Max(region.A.X, region.B.X); x++)
            {
                var c = picture.At(x, y);
                n += Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Moves onto each pressed bubble ahead of time and clicks it at its judge time on the music clock, through the
    /// display's test extension (a program started for each click would come tens of milliseconds late).
    /// </summary>
    private static void ClickOnTime(ClockMusic song, float[] times, double[] late)
    {
        using var mouse = XTestPointer.Open(out var why) ?? throw new InvalidOperationException(why);
        var limit = Stopwatch.StartNew();
        while (song.StartTicks == 0)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the music never started");
            Thread.Sleep(1);
        }

        for (var i = 0; i < Taps.Length; i++)
        {
            if (!Taps[i].Pressed)
            {
                continue;
            }

            // The window stands at the screen's corner at the design size.
            var (x, y) = WindowPicture.Screen((int)Taps[i].X, (int)Taps[i].Y);
            mouse.MoveTo(x, y);
            mouse.Sync();
            var at = song.StartTicks + (long)(times[i] * Stopwatch.Frequency);
            while (at - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }

            while (Stopwatch.GetTimestamp() < at)
            {
                Thread.SpinWait(10);
            }

            late[i] = (Stopwatch.GetTimestamp() - at) / (double)Stopwatch.Frequency;
            mouse.Button(true);
            mouse.Button(false);

            // A hand lingers a moment before it moves on: the display is asked where the pointer is as each event comes.
            Thread.Sleep(40);
        }
    }

    /// <summary>Live frames at 60 fps, each stepped by the time it really took, until the results have been shown for a while.</summary>
    private Dictionary<string, WindowPicture> Play(WindowScene scene, DanceModule module, SceneUi ui, ClockMusic song) => fixture.Invoke(() =>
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

                // Two frames after the moment, so the picture shows what the moment changed.
                var hud = ui.Hud;
                Mark(due, "combo 3", hud is { currentCombo: 3 } && hud.LivePopups.Contains(eNoteJudgeLevel.Perfect));
                Mark(due, "miss", hud is not null && hud.LivePopups.Contains(eNoteJudgeLevel.Miss));
                Mark(due, "results", ui.Results is not null);
                var take = due.FirstOrDefault(d => d.Value == 0 && !pictures.ContainsKey(d.Key)).Key;
                foreach (var k in due.Keys.ToArray())
                {
                    due[k]--;
                }

                w.Draw(scene.Loop.RenderList, take is null ? null : f =>
                {
                    pictures[take] = new WindowPicture(f.Capture());
                    var shot = Path.Combine(scene.Host.Folder, "bubble_" + take.Replace(' ', '_') + ".png");
                    f.SaveScreen(shot);
                    StartupScreenTests.Keep(shot);
                });
            }
        }
        finally
        {
            w.TargetFps = 0;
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

    /// <summary>The music clock: seconds since the music started on the pointer's clock; 0 before and after the song.</summary>
    private sealed class ClockMusic(double length) : IDanceMusic, IDanceSounds
    {
        private long _start;

        public long StartTicks => Volatile.Read(ref _start);

        public List<string> Hits { get; } = [];

        public float Time
        {
            get
            {
                if (StartTicks == 0)
                {
                    return 0;
                }

                var t = (Stopwatch.GetTimestamp() - StartTicks) / (double)Stopwatch.Frequency;
                return t < length ? (float)t : 0;
            }
        }

        public void Preload(string name, Action done) => done();

        public void Play(string name) => Volatile.Write(ref _start, Stopwatch.GetTimestamp());

        public void Dispose()
        {
        }

        public void PlayHit(string name) => Hits.Add(name);

        public void PlayHitLoop(string name) => Hits.Add(name);

        public void StopHitLoop()
        {
        }

        public void PlayEffect(string name)
        {
        }
    }

    /// <summary>The song data and the Bubble templates as the content build packs them.</summary>
    private sealed class SceneContent(MusicData music) : IDanceContent
    {
        public void LoadMusicData(string songName, Action<MusicData?> done) => done(music);

        public void LoadVosChart(string songName, Action<VOSMusicData?> done) => done(null);

        public void LoadStage(string stageName, Action<bool> done) => done(true);

        public void LoadUiTemplate(string package, string template, Action<Corvale.Engine.Objects.SceneObject?> done) => done(BubblePlayField.Template(template));

        public void Release()
        {
        }
    }

    /// <summary>The dance's windows built from their layouts on the scene, as the window manager would show them.</summary>
    private sealed class SceneUi(WindowScene scene) : IDanceUi
    {
        private UI_DanceInfoPanel? _info;
        private UI_DanceBubble? _bubble;

        public List<string> Log { get; } = [];

        public UI_Dance? Hud { get; private set; }

        public UI_DanceResult? Results { get; private set; }

        public bool BubbleClosed => _bubble is { SceneObject.ActiveSelf: false };

        public void ShowLoading(int rate, bool autoClose) => Log.Add($"loading {rate}");

        public void ShowLoadingText(int rate, string text) => Log.Add($"loading {rate} {text}");

        public void CloseLoading() => Log.Add("close loading");

        public void ShowTip(string text) => Log.Add("tip " + text);

        public void CloseAllWindows()
        {
        }

        public void OpenInfoPanel(MusicData music, Action onDone) =>
            _info = scene.Open<UI_DanceInfoPanel>("ui_dance", "ui_dance_info", new UIDanceInfoParam(music, SongId, DanceModeType.Bubble, DanceDifficultyLevel.Easy, onDone));

        public void OpenHud(DanceBase dance)
        {
            Hide(_info);
            Hud = scene.Open<UI_Dance>("ui_dance", "ui_dance", dance);
        }

        public void CloseHud() => Hide(Hud);

        public void OpenVosWindow(Action<IVOSWindow?> ready) => ready(null);

        public void CloseVosWindow()
        {
        }

        public void OpenQuellanWindow(Action<IQuellanDrumDown?> ready) => ready(null);

        public void CloseQuellanWindow()
        {
        }

        public void OpenBubbleWindow(Action<IBubbleWindow?> ready) => _bubble = scene.Open<UI_DanceBubble>("ui_dance_bubble", "ui_dance_bubble", ready);

        public void CloseBubbleWindow() => Hide(_bubble);

        public void OpenResults(ClientDanceResult? result, bool trainCamp)
        {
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
}
