using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using Corvale.Game.World;
using Corvale.TestSupport;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// A short VOS dance played on the window from the keyboard: xdotool presses the lane keys at the chart's note times
/// (one note is let go), the window stamps the keys as it polls between frames, and the dance's own windows (the
/// song-info count-down, the play field, the HUD and the results) are built from their layouts and drawn. The
/// judgement pop-ups and the combo are checked in the pictures, and the dance ends on the results window.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceVosSceneTests(WindowFixture fixture)
{
    private const uint SongId = 1001;
    private const uint Self = 7;
    private static readonly string[] LaneKeys = ["d", "f", "j", "k"];
    private static readonly Color PerfectLook = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color MissLook = Color.FromBytes(0x8A, 0x8A, 0x8A);
    private static readonly Color ComboValue = Color.FromBytes(0xFF, 0xD1, 0x66);
    private static readonly Color ResultRow = Color.FromBytes(0x3B, 0x33, 0x60);

    // Six singles half a second apart on lanes A, B, C, D, A, B; the fifth is not pressed.
    private static readonly (int Beat, eVOSChannel Lane, bool Pressed)[] Notes =
    [
        (2, eVOSChannel.A, true), (3, eVOSChannel.B, true), (4, eVOSChannel.C, true),
        (5, eVOSChannel.D, true), (6, eVOSChannel.A, false), (7, eVOSChannel.B, true),
    ];

    [Fact]
    public void A_chart_played_from_the_keyboard_shows_judgements_and_combo_and_ends_on_the_results()
    {
        using var scene = new WindowScene(fixture);
        var music = new MusicData { Name = "scene_song", BPM = 120, FirstBeatTime = 2000, LastBeatTime = 6500 };
        var chart = new VOSMusicData { Name = "scene_song", EasyVOSNotes = [.. Notes.Select(n => Single(n.Beat, n.Lane))] };
        var times = VOSChart.Prepare(music, chart, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow).TotalNote.Select(n => n.PrefectTime).ToArray();
        var song = new DanceSceneMusic(7.5);
        var (module, server, ui) = Start(scene, music, chart, song, new DancePressSource(keys => fixture.Window.OpenPressFeed(keys)));
        var window = scene.GoLive();
        Xdotool("mousemove", "--sync", "--window", window, "640", "600");
        StartDance(module);

        var keys = new Thread(() => PressOnTime(song, times)) { IsBackground = true };
        keys.Start();
        var pictures = DanceScenePlay.Play(fixture, scene, module, ui, song, "dance_", hud =>
        [
            ("combo 3", hud is { currentCombo: 3 } && hud.LivePopups.Contains(eNoteJudgeLevel.Perfect)),
            ("miss", hud is not null && hud.LivePopups.Contains(eNoteJudgeLevel.Miss)),
        ]);
        keys.Join();

        // Three hits in a row: the third one's pop-up shows the top look above lane C, and the combo box shows 3.
        var third = pictures["combo 3"];
        Assert.True(Count(third, Popup(eVOSChannel.C), PerfectLook) > 40, "the third hit's S_PERFECT pop-up is missing above lane C");
        Assert.True(Count(third, ComboBox, ComboValue) > 30, "the combo is not shown after three hits");
        Assert.Equal(0, Count(third, Popup(eVOSChannel.A), MissLook));

        // The notes come through the note camera's texture: the fourth note falls on lane D, well above the hit line.
        Assert.True(ui.FilmedFrames > 100, $"the note camera filmed notes in {ui.FilmedFrames} frames only");
        Assert.True(Count(third, ((230, -120), (310, 20)), Color.White) > 200, "the falling note on lane D is not shown");
        Assert.Null(ui.Vos!.rtt);

        // The spectrum bars follow the music: tall at the low end, short at the high end, none before the music.
        Assert.True(BarHeight(third, -620) > BarHeight(third, 600) + 20, "the spectrum bars do not follow the music's spectrum");
        Assert.True(BarHeight(third, -620) > 30, "the spectrum bars are missing");

        // The fifth note let go: a Miss pop-up above lane A, and the combo box is gone.
        var missed = pictures["miss"];
        Assert.True(Count(missed, Popup(eVOSChannel.A), MissLook) > 40, "the missed note's MISS pop-up is missing above lane A");
        Assert.Equal(0, Count(missed, ComboBox, ComboValue));

        // The results window closes the dance: one row, the dance's own score.
        var results = pictures["results"];
        Assert.True(Count(results, ((-300, 75), (300, 105)), ResultRow) > 2000, "the results row is not drawn");
        Assert.NotNull(ui.Results);
        Assert.False(ui.Hud!.SceneObject.ActiveSelf, "the HUD is still shown over the results");
        var result = server.Result!.playerList[0].Result;
        Assert.Equal((5, 1), (result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad, (int)result.m_nMiss));
        Assert.True(server.Result.playerList[0].Result.m_nScore > 0);
        Assert.Equal(1, server.WaitToEnd);

        // The count-down and every hit were heard on the game's sound channels.
        // The lone dancer placed first: the results sound the victory.
        Assert.Equal(["countdown_1", "countdown_1", "countdown_2", "show_dance_panel", "dance_win"], song.Effects);
        Assert.Equal(5, song.Hits.Count(h => h == "vos_single"));
        module.FinishDance();
        Assert.Equal("leave room", ui.Log[^1]);
    }

    [Fact]
    public void A_slide_and_a_turning_hold_played_with_the_mouse_are_judged_Perfect_on_the_screen_and_in_the_round_reports()
    {
        using var scene = new WindowScene(fixture);

        // A slide to the right on lane C, then a hold on B that turns to C half-way: the head and eight ticks.
        var music = new MusicData { Name = "scene_song", BPM = 120, FirstBeatTime = 2000, LastBeatTime = 5500 };
        VOSNote Segment(int node, eVOSChannel lane, eVOSLongType kind) => new()
        {
            Beat = node / 4,
            Note = node % 4,
            Channel = lane,
            Type = eVOSNoteType.Long,
            longNoteType = kind,
            startNote = "turn",
            NoteType = eNoteType.Normal,
        };
        var chart = new VOSMusicData
        {
            Name = "scene_song",
            EasyVOSNotes =
            [
                new() { Beat = 2, Channel = eVOSChannel.C, Type = eVOSNoteType.Slide, SliderDir = eVOSSliderDir.Right, StartPos = (eVOSStartPos)3, NoteType = eNoteType.Normal },
                Segment(16, eVOSChannel.B, eVOSLongType.Start), Segment(20, eVOSChannel.B, eVOSLongType.Node),
                Segment(20, eVOSChannel.C, eVOSLongType.Drag), Segment(24, eVOSChannel.C, eVOSLongType.End),
            ],
        };
        var notes = VOSChart.Prepare(music, chart, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow).TotalNote;
        var (slide, start, turn, end) = (notes[0].PrefectTime, notes[1].PrefectTime, notes[3].PrefectTime, notes[4].PrefectTime);
        var song = new DanceSceneMusic(6.5);
        var (module, server, ui) = Start(scene, music, chart, song, new DancePressSource(keys => fixture.Window.OpenPressFeed(keys), OpenPointer));

        // The mouse on the lanes' columns, in window pixels: lane B's and C's middles, then past D for the slide.
        var window = scene.GoLive();
        var (laneB, laneC, laneD) = (LanePixel(eVOSChannel.B), LanePixel(eVOSChannel.C), LanePixel(eVOSChannel.D));
        StartDance(module);
        var mouse = new Thread(() =>
        {
            song.WaitForStart();
            Xdotool("mousemove", "--sync", "--window", window, laneC, "520");
            OnTime(song, slide, "mousedown", "1");
            OnTime(song, slide + 0.02f, "mousemove", "--window", window, laneD, "520");
            OnTime(song, slide + 0.06f, "mouseup", "1");
            Xdotool("mousemove", "--sync", "--window", window, laneB, "520");
            OnTime(song, start, "mousedown", "1");
            OnTime(song, turn, "mousemove", "--window", window, laneC, "520");
            OnTime(song, end + 0.03f, "mouseup", "1");
        })
        { IsBackground = true };
        mouse.Start();
        var pictures = DanceScenePlay.Play(fixture, scene, module, ui, song, "dance_", hud =>
        {
            var ctrl = VOSNoteController.Current;
            return
            [
                ("slid", ctrl is { calculateCount: >= 1 }),
                ("turned", ctrl?.LiveNotes.Any(n => n.Kind == VOSNoteJudge.eKind.LongHead && n.CurrentChannel == eVOSChannel.C && n.CurrentComboNumb >= 6) == true),
            ];
        });
        mouse.Join();

        // In the round reports: the slide (kind 4) and the hold's head and eight ticks (kind 3), every one Perfect.
        var ranks = server.Rounds.SelectMany(r => r.m_vectRanks).Select(r => ((int)r.m_nNodeType, (int)r.m_nRank)).ToList();
        Assert.True(ranks.SequenceEqual([(4, 5), .. Enumerable.Repeat((3, 5), 9)]), "the reports hold " + string.Join(", ", ranks));
        // On the screen: the slide's S_PERFECT above lane C, and the turned hold's ticks above C, never a Miss.
        Assert.True(Count(pictures["slid"], Popup(eVOSChannel.C), PerfectLook) > 40, "the slide's S_PERFECT pop-up is missing above lane C");
        Assert.True(Count(pictures["turned"], Popup(eVOSChannel.C), PerfectLook) > 40, "the turned hold's S_PERFECT pop-up is missing above lane C");
        Assert.Equal(0, Count(pictures["turned"], Popup(eVOSChannel.B), MissLook) + Count(pictures["turned"], Popup(eVOSChannel.C), MissLook));

        Assert.Equal((1, 1), (song.Hits.Count(h => h == "vos_long_turn"), song.Hits.Count(h => h == "vos_long_start")));
        module.FinishDance();
    }

    private IPointerFeed OpenPointer() => DanceScenes.OpenPointer(fixture);

    /// <summary>The window's x in pixels of a lane's middle (the scene's window is at the design size).</summary>
    private static string LanePixel(eVOSChannel lane) => ((int)(640 + (((int)lane - 2.5f) * 180))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the dance module on the scene's windows with its services, and starts a one-dancer dance of the song.</summary>
    private (DanceModule Module, DanceSceneServer Server, DanceSceneUi Ui) Start(WindowScene scene, MusicData music, VOSMusicData chart, DanceSceneMusic song, DancePressSource presses)
    {
        var server = new DanceSceneServer(scene.Events, Self);
        var ui = new DanceSceneUi(scene, SongId, DanceModeType.VOS);
        return (DanceScenes.Module(server, song, new DanceSceneContent(music, chart), ui, SongId, Self, presses), server, ui);
    }

    private static void StartDance(DanceModule module) => DanceScenes.StartDance(module, SongId, Self, DanceModeType.VOS);

    /// <summary>Runs xdotool when the music reaches <paramref name="time"/>.</summary>
    private static void OnTime(DanceSceneMusic song, float time, params string[] args)
    {
        song.WaitUntil(time);
        Xdotool(args);
    }

    /// <summary>
    /// The game's own dance windows, dressed dancers and stage show over the sample content, played by the autoplay:
    /// the stage behind the four dancers from the dance camera and its shots, the show-time light with the stage
    /// hidden, the AllPerfect caption over the HUD when the song is over, and the end shot behind the results.
    /// </summary>
    [Fact]
    public void An_autoplayed_dance_shows_its_stage_shots_show_time_light_all_perfect_caption_and_end_shot()
    {
        using var scene = new WindowScene(fixture);
        SampleWorld.Load();
        SampleWorld.TickLoads(scene.Loop);
        GeneralCharacterData.StartHook();
        var scenes = SampleWorld.DanceScene();
        var camera = scenes.SceneCamera!;
        scene.Step(0.05f, 20);

        var music = new MusicData
        {
            Name = "stage_song",
            BPM = 120,
            FirstBeatTime = 1000,
            LastBeatTime = 10500,
            DanceAnimList = [new DanceBeatAnim { DanceBeat = 1, DanceAnim = "dance_01" }],
        };
        var notes = new List<VOSNote> { new() { Beat = 8, Channel = eVOSChannel.Type, Type = eVOSNoteType.ShowTime, typeNoteType = eVOSTypeNote.Start, Duration = 24, NoteType = eNoteType.Normal } };
        notes.AddRange(new[] { 2, 3, 4, 5, 17, 18, 19 }.Select((b, i) => Single(b, (eVOSChannel)(1 + (i % 4)))));
        var musicClock = 0.0;
        var song = new DanceSceneMusic(11, () => musicClock);
        var server = new DanceSceneServer(scene.Events, Self);
        var module = new DanceModule { Results = () => server.Result };
        module.Services = new DanceServices
        {
            Server = server,
            Music = song,
            Sounds = song,
            Show = new DanceShow(song),
            Content = new DanceSceneContent(music, new VOSMusicData { Name = "stage_song", EasyVOSNotes = notes }),
            Dancers = new CharacterDancerFactory(),
            Ui = new DanceWindows(),
            EngineTime = () => (float)GameTime.Time,
            SelfRoleID = Self,
            MusicRow = id => id == SongId ? new Item_t_music { f_MusicId = SongId, f_NodeFile = "stage_song.xml", f_Title = "Stage Song" } : null,
            VosJudgeRow = () => VosScoreConfig.JudgeRow,
            VosConfig = VosScoreConfig.Row,
            VosCombos = VosScoreConfig.Combos,
        };
        AppInterface.DanceModule = module;
        UI_DanceResult.IsSelf = id => id == Self;
        var boy = Config_t_character.Instance!.Boy!;
        var girl = Config_t_character.Instance!.Girl!;
        Assert.True(module.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = SongId,
            danceMode = DanceModeType.VOS,
            diffLevel = DanceDifficultyLevel.Easy,
            dancerList =
            [
                new RoomPlayerInfo { m_nRoleID = Self, m_strRoleName = "dancer", m_nSex = boy.f_Gender, m_listModelItems = [.. boy.GetClothList()], m_nRoleType = 1 },
                new RoomPlayerInfo { m_nRoleID = 8, m_strRoleName = "partner", m_nSex = girl.f_Gender, m_listModelItems = [.. girl.GetClothList()], m_nRoleType = 1 },
            ],
        }));

        var dance = module.Dance!;
        scene.GoLive();
        var pictures = fixture.Invoke(() =>
        {
            var taken = new Dictionary<string, WindowPicture>();
            var w = fixture.Window;
            VOSAutoplay? autoplay = null;
            double? resultsAt = null;
            w.TargetFps = 60;
            try
            {
                // Frames of a 60th of a second on the scene's clock and the song's: the same dance however slow the machine.
                const float dt = 1 / 60f;
                for (var frame = 0; !taken.ContainsKey("end shot"); frame++)
                {
                    Assert.True(frame < 60 * 90, $"the dance did not reach its end shot (music at {song.Time:F2} s, loader step {dance.LoaderStep})");
                    musicClock += dt;
                    scene.Events.Update();
                    if ((dance as VOSDance)?.noteCtrl is { danceState: DanceModelState.Dancing } ctrl)
                    {
                        autoplay ??= new VOSAutoplay(ctrl.Chart);
                        autoplay.Drive(ctrl, song.Time);
                    }

                    module.Update();
                    scene.Host.Step(1, dt);
                    resultsAt ??= UIManager.GetUIWnd(UIFlag.ui_dance_result) is { SceneObject.ActiveSelf: true } ? GameTime.Time : null;
                    var take =
                        !taken.ContainsKey("stage") && song.Time > 2.2f ? "stage"
                        : !taken.ContainsKey("show time") && dance.isInShowTime && song.Time > 5.3f ? "show time"
                        : !taken.ContainsKey("all perfect") && ((DanceShow)module.Services.Show!).danceEffectCtrl?.allPerfectObj is { ActiveInHierarchy: true } ? "all perfect"
                        : !taken.ContainsKey("end shot") && resultsAt is { } at && GameTime.Time > at + 3 ? "end shot"
                        : null;
                    w.Draw(scene.Loop.RenderList, take is null ? null : f =>
                    {
                        taken[take] = new WindowPicture(f.Capture());
                        var shot = Path.Combine(scene.Host.Folder, "stage_" + take.Replace(' ', '_') + ".png");
                        f.SaveScreen(shot);
                        StartupScreenTests.Keep(shot);
                    });
                    if (take == "stage")
                    {
                        StageCheck(camera, dance, taken["stage"]);
                    }
                }
            }
            finally
            {
                w.TargetFps = 0;
            }

            return taken;
        });

        var show = (DanceShow)module.Services.Show!;
        Assert.Equal(DanceResultType.AP, module.MinResultType);

        // Show time: the stage is gone from the picture, the light's warm beams stand over the dancers, the caption over the HUD.
        var light = pictures["show time"];
        Assert.True(Count(light, ((-620, -150), (-360, -280)), StageFloor) < 50, "the stage is still drawn during show time");
        Assert.True(CountWhere(light, ((-500, -250), (500, 250)), c => c.R > 150 && c.G > 90 && c.R > c.B + 40) > 1500, "the show-time light is not drawn");
        Assert.True(CountWhere(light, ((-150, 215), (150, 255)), c => c.R > 150 && c.B > 120 && c.G < 110) > 60, "the show-time caption is not shown");

        // The song is over, with every note perfect: the AllPerfect caption in its gold over the middle of the screen.
        Assert.True(CountWhere(pictures["all perfect"], ((-300, 0), (300, 60)), c => c.R > 190 && c.G > 140 && c.B < 90) > 300, "the AllPerfect caption is not shown");
        Assert.Contains("result_allperfect", song.Effects);

        // The end shot: the camera rides the rig in to the first slot, where the leader celebrates; the fillers are gone.
        Assert.Equal(DanceShow.EndShotName, camera.Transform.Parent?.SceneObject.Name);
        Assert.True(camera.Transform.Position.Z < 3.5f, $"the end shot stays back at {camera.Transform.Position}");
        var leader = (CharacterDancer)dance.Dancers.Single(d => d.Pos == 0);
        Assert.True(leader.Player.CharacterAim!.IsPlaying(DanceBase.VictoryClip), "the leader does not celebrate");
        Assert.All(dance.Dancers.Where(d => d.RoleID == 0), d => Assert.Equal(DanceBase.FillerHiddenHeight, d.LocalPosition.Y));
        Assert.NotNull(show.StageObj);
        module.FinishDance();
        Assert.Null(show.StageObj);
        Assert.Equal(scenes.SceneRoot, camera.Transform.Parent);
    }

    private static readonly Color StageFloor = Color.FromBytes(0x40, 0x33, 0x59);

    /// <summary>The first dance picture: the stage's floor behind them, each dancer's chest drawn where the camera sees it.</summary>
    private static void StageCheck(Camera camera, DanceBase dance, WindowPicture picture)
    {
        Assert.True(Count(picture, ((-620, -150), (-360, -280)), StageFloor) > 2000, "the stage's floor is not behind the dancers");
        var seen = 0;
        foreach (var dancer in dance.Dancers.OfType<CharacterDancer>())
        {
            var chest = camera.WorldToScreenPoint(dancer.Player.GetBone("Bip001 Spine1")!.Position);
            if (chest.Z <= 0 || chest.X is < 0 or >= WindowScene.Width || chest.Y is < 0 or >= WindowScene.Height)
            {
                continue;
            }

            seen++;
            var c = picture.Pixels.At((int)chest.X, (int)chest.Y);
            Assert.False(Math.Abs(c.R - 0x16) + Math.Abs(c.G - 0x12) + Math.Abs(c.B - 0x30) < 30, $"dancer {dancer.RoleID}'s chest shows the sky ({c})");
        }

        Assert.True(seen >= 2, $"only {seen} dancers in the dance camera's picture");
    }

    private static int CountWhere(WindowPicture picture, ((int X, int Y) A, (int X, int Y) B) region, Func<(byte R, byte G, byte B, byte A), bool> holds)
    {
        var n = 0;
        for (var y = Math.Min(region.A.Y, region.B.Y); y <= Math.Max(region.A.Y, region.B.Y); y += 2)
        {
            for (var x = Math.Min(region.A.X, region.B.X); x <= Math.Max(region.A.X, region.B.X); x += 2)
            {
                n += holds(picture.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>How many pixels of a spectrum bar's column are lit, from the bottom of its 60 pixels.</summary>
    private static int BarHeight(WindowPicture picture, int x) =>
        Enumerable.Range(-354, 60).Count(y => picture.At(x, y) is var c && c.B > c.R + 60);

    [Fact]
    public void Show_time_hides_the_lanes_and_brings_them_back_with_their_effects_off()
    {
        // A copy of the window's template, as the window manager shows it: show time hides the copy's own lanes.
        using var scene = new WindowScene(fixture);
        var vos = scene.OpenCopy<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos");
        vos.SetHitFxShow(eVOSChannel.B, false);
        scene.Step();
        scene.Capture("vos_lanes").Drawn("the lanes", (-350, -245), (350, -215));

        scene.Events.FireNow(null, ChangeShowtimeStateEventArgs.Create(true, 5));
        scene.Step();
        scene.Capture("vos_showtime").Plain("the lanes are drawn during show time", (-350, -245), (350, -215));
        Assert.Equal(eVOSChannel.None, vos.PointerAt(new System.Numerics.Vector2(640 - 90, 500)).Lane);

        scene.Events.FireNow(null, ChangeShowtimeStateEventArgs.Create(false, 0));
        scene.Step();
        scene.Capture("vos_after_showtime").Drawn("the lanes after show time", (-350, -245), (350, -215));
        Assert.False(vos.IsFxShown(eVOSChannel.B, "Single_Boom"), "a hit effect is still lit after show time");
        Assert.Equal(eVOSChannel.B, vos.PointerAt(new System.Numerics.Vector2(640 - 90, 500)).Lane);
    }

    [Fact]
    public void On_a_bright_stage_each_lane_key_and_the_count_down_stand_on_a_dark_ground()
    {
        using var scene = new WindowScene(fixture);
        var sky = new SceneObject("sky");
        sky.Transform.SetParent(scene.Panel, false);
        var backdrop = sky.AddComponent<UiSprite>();
        (backdrop.Atlas, backdrop.SpriteName, backdrop.Depth, backdrop.Width, backdrop.Height, backdrop.Color) =
            (UiAtlas.Find("atlas_common"), "white", -50, WindowScene.Width, WindowScene.Height, Color.FromBytes(0x8C, 0xBC, 0xE8));
        scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos");
        scene.Open<UI_DanceInfoPanel>("ui_dance", "ui_dance_info",
            new UIDanceInfoParam(new MusicData { Name = "scene_song" }, 0, DanceModeType.VOS, DanceDifficultyLevel.Easy, null));
        scene.Step();
        var counting = scene.Capture("bright_stage_countdown");

        foreach (var (x, key) in new[] { -270, -90, 90, 270 }.Zip(LaneKeys))
        {
            Assert.True(Legible(counting, ((x - 20, -288), (x + 20, -252))), $"the key \"{key}\" does not stand out from the stage");
        }

        Assert.True(Legible(counting, ((-40, -70), (40, 30))), "the count-down's number does not stand out from the stage");
        Assert.All(new[] { (-75, -20), (75, -20), (0, 55), (0, -95) }, at => Assert.True(Dark(counting.At(at.Item1, at.Item2)), $"no dark disc at {at}"));

        // Once the count-down is over, its disc goes with the number.
        scene.Step(0.1f, 28);
        Assert.False(Dark(scene.Capture("bright_stage_counted").At(-75, -20)), "the count-down's disc stays after the count-down");
    }

    private static bool Dark((byte R, byte G, byte B, byte A) c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 110;

    /// <summary>Whether a box holds both white (a letter) and the dark ground it stands on.</summary>
    private static bool Legible(WindowPicture p, ((int X, int Y) A, (int X, int Y) B) box)
    {
        var (white, dark) = (0, 0);
        for (var x = box.A.X; x <= box.B.X; x++)
        {
            for (var y = box.A.Y; y <= box.B.Y; y++)
            {
                var c = p.At(x, y);
                white += Math.Min(c.R, Math.Min(c.G, c.B)) > 225 ? 1 : 0;
                dark += Dark(c) ? 1 : 0;
            }
        }

        return white > 10 && dark > 10;
    }

    private static ((int X, int Y) A, (int X, int Y) B) ComboBox => ((-150, 110), (150, 190));

    /// <summary>The left part of the pop-up above a lane: its look's colour, clear of the caption's text.</summary>
    private static ((int X, int Y) A, (int X, int Y) B) Popup(eVOSChannel lane)
    {
        var x = (int)(((int)lane - 2.5f) * 180);
        return ((x - 105, -175), (x - 80, -145));
    }

    private static int Count(WindowPicture picture, ((int X, int Y) A, (int X, int Y) B) region, Color color)
    {
        var (r, g, b) = ((int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));
        var n = 0;
        for (var y = Math.Min(region.A.Y, region.B.Y); y <= Math.Max(region.A.Y, region.B.Y); y++)
        {
            for (var x = Math.Min(region.A.X, region.B.X); x <= Math.Max(region.A.X, region.B.X); x++)
            {
                var c = picture.At(x, y);
                if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 30)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static VOSNote Single(int beat, eVOSChannel lane) =>
        new() { Beat = beat, Note = 0, Channel = lane, Type = eVOSNoteType.Single, StartPos = (eVOSStartPos)lane, NoteType = eNoteType.Normal };

    /// <summary>Presses the lane of every pressed note at its judge time on the music clock, through the display.</summary>
    private static void PressOnTime(DanceSceneMusic song, float[] times)
    {
        song.WaitForStart();
        for (var i = 0; i < Notes.Length; i++)
        {
            if (Notes[i].Pressed)
            {
                // xdotool takes a few milliseconds to start; the Perfect window is 30 ms either side.
                var key = LaneKeys[(int)Notes[i].Lane - 1];
                OnTime(song, times[i], "keydown", key, "sleep", "0.06", "keyup", key);
            }
        }
    }
}
