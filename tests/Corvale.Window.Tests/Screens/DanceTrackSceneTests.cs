using System.Numerics;
using Corvale.Content;
using Corvale.Engine.Assets;
using Corvale.Engine.Input;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// A short Track dance played on the window from the keyboard: xdotool presses the sides' keys at the notes' judge
/// times (both sides at once for a note of both, a side held for a held note; one note is let go), the window stamps
/// the keys as it polls between frames, and the dance's windows (the count-down, the play field, the HUD and the
/// results) are built from their layouts and drawn. The path, its held note's body, the notes and the judgement
/// pop-ups are checked in the pictures, and the dance ends on the results window.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceTrackSceneTests(WindowFixture fixture)
{
    private const uint SongId = 1001;
    private const uint Self = 7;
    private static readonly Color PerfectLook = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color MissLook = Color.FromBytes(0x8A, 0x8A, 0x8A);
    private static readonly Color ResultRow = Color.FromBytes(0x3B, 0x33, 0x60);
    private static readonly Color PathRim = Color.FromBytes(200, 184, 255);

    // One round from beat 2 to beat 10 on a straight path across the field, drawn two beats ahead: the notes and how
    // they are played (the keys pressed together, how long they are held; none: let go).
    private static readonly (TrackNote Note, string[] Keys, double Hold)[] Notes =
    [
        (Note(3, eTrackChannelType.Single, eTrackDirection.Left), ["f"], 0.06),
        (Note(4, eTrackChannelType.Single, eTrackDirection.Right), ["j"], 0.06),
        (Note(5, eTrackChannelType.Both, eTrackDirection.None), ["d", "j"], 0.06),
        (Note(6, eTrackChannelType.LongSingle, eTrackDirection.Right, 4), ["k"], 0.6),
        (Note(8, eTrackChannelType.Single, eTrackDirection.Left), [], 0),
        (Note(9, eTrackChannelType.Single, eTrackDirection.Right), ["j"], 0.06),
    ];

    private static TrackNote Note(int beat, eTrackChannelType channel, eTrackDirection dir, int duration = 0) =>
        new() { Beat = beat, Channel = channel, Direction = dir, Duration = duration };

    /// <summary>The UI x of a point of the path at <paramref name="fraction"/> of its length.</summary>
    private static int PathX(float fraction) => (int)(-440 + (880 * fraction));

    [Fact]
    public void A_track_chart_played_from_the_keyboard_draws_its_path_and_notes_judges_them_and_ends_on_the_results()
    {
        using var scene = new WindowScene(fixture);
        InstallPictures();
        var music = new MusicData
        {
            Name = "scene_song",
            BPM = 120,
            FirstBeatTime = 2000,
            LastBeatTime = 8000,
            NoteLeadBeat1 = 2,
            EasyTrackNotes = [.. Notes.Select(n => n.Note)],
        };
        var paths = new TrackDanceEditorData
        {
            EasyData =
            [
                new TrackRound
                {
                    Beat = 2, Duration = 32, AheadMoveTime = 8,
                    LineList = [new TrackRoundLine { Points = [new Vector2(200, 360), new Vector2(1080, 360)] }],
                },
            ],
        };
        var times = TrackChart.Prepare(music, paths, DanceDifficultyLevel.Easy, TrackScoreConfig.JudgeRow).TotalNotes.Select(n => n.JudgeTime).ToArray();
        var song = new DanceSceneMusic(8.5);
        var (module, server, ui) = Start(scene, music, paths, song, new DancePressSource(keys => fixture.Window.OpenPressFeed(keys)));
        var window = scene.GoLive();
        Xdotool("mousemove", "--sync", "--window", window, "640", "650");
        StartDance(module);

        var keys = new Thread(() => PressOnTime(song, times)) { IsBackground = true };
        keys.Start();
        var pictures = DanceScenePlay.Play(fixture, scene, module, ui, song, "track_", hud =>
        [
            ("combo 3", hud is { currentCombo: 3 } && hud.LivePopups.Contains(eNoteJudgeLevel.Perfect)),
            ("holding", (module.Dance as TrackDance)?.noteCtrl?.uiPools.curHideNote?.Note is { IsLong: true, isJudgeEnd: true } && song.Time > 4.8f),
            ("miss", hud is not null && hud.LivePopups.Contains(eNoteJudgeLevel.Miss)),
        ]);
        keys.Join();

        // The path is drawn with its lavender rim across the field, the held note's red body lies on it, and the
        // pop-ups of the first three hits show the top look above their notes.
        var holding = pictures["holding"];
        Assert.True(Count(holding, ((-440, -40), (440, 40)), PathRim) > 300, "the path is not drawn");
        Assert.True(Count(holding, ((PathX(4.5f / 8), -25), (PathX(5.5f / 8), 25)), Reddish) > 600, "the held note's body is not drawn on the path");
        var third = pictures["combo 3"];
        Assert.True(Count(third, Popup(PathX(3f / 8)), PerfectLook) > 40, "the both-sides note's S_PERFECT pop-up is missing");
        Assert.True(Count(third, ((PathX(4f / 8) - 34, -34), (PathX(4f / 8) + 34, 34)), Reddish) > 600, "the coming held note is not shown on the path");

        // The note let go: a Miss pop-up over it.
        Assert.True(Count(pictures["miss"], Popup(PathX(6f / 8)), MissLook) > 40, "the missed note's MISS pop-up is missing");

        var results = pictures["results"];
        Assert.True(Count(results, ((-300, 75), (300, 105)), ResultRow) > 2000, "the results row is not drawn");
        var result = server.Result!.playerList[0].Result;
        Assert.Equal((5, 1), (result.m_nPerfect, (int)result.m_nMiss));
        Assert.All(server.AllRanks.Take(4), r => Assert.Equal(5, r.m_nRank));
        Assert.Contains("track_single", song.Hits);
        Assert.Contains("track_long", song.Hits);
        Assert.Equal(0, ui.Track!.LiveNotes);
        module.FinishDance();
    }

    [Fact]
    public void A_press_a_drag_and_a_secondary_press_of_the_mouse_play_their_notes_each_at_its_own_moment()
    {
        using var scene = new WindowScene(fixture);
        InstallPictures();

        // A left single, a drag to the right, then a right single pressed with the secondary button over the left half.
        var music = new MusicData
        {
            Name = "scene_song",
            BPM = 120,
            FirstBeatTime = 2000,
            LastBeatTime = 5000,
            NoteLeadBeat1 = 2,
            EasyTrackNotes =
            [
                Note(3, eTrackChannelType.Single, eTrackDirection.Left),
                Note(4, eTrackChannelType.Slider, eTrackDirection.Right),
                Note(5, eTrackChannelType.Single, eTrackDirection.Right),
            ],
        };
        var paths = new TrackDanceEditorData
        {
            EasyData =
            [
                new TrackRound
                {
                    Beat = 2, Duration = 16, AheadMoveTime = 8,
                    LineList = [new TrackRoundLine { Points = [new Vector2(200, 360), new Vector2(1080, 360)] }],
                },
            ],
        };
        var times = TrackChart.Prepare(music, paths, DanceDifficultyLevel.Easy, TrackScoreConfig.JudgeRow).TotalNotes.Select(n => n.JudgeTime).ToArray();
        var song = new DanceSceneMusic(6);
        var (module, server, _) = Start(scene, music, paths, song, new DancePressSource(keys => fixture.Window.OpenPressFeed(keys), OpenPointer));
        var window = scene.GoLive();
        Xdotool("mousemove", "--sync", "--window", window, "320", "500");
        StartDance(module);
        var mouse = new Thread(() =>
        {
            song.WaitForStart();
            OnTime(song, times[0], "click", "1");
            OnTime(song, times[1] - 0.05f, "mousedown", "1");
            OnTime(song, times[1], "mousemove", "--window", window, "400", "500");
            OnTime(song, times[1] + 0.05f, "mouseup", "1");
            Xdotool("mousemove", "--sync", "--window", window, "320", "500");
            OnTime(song, times[2], "click", "3");
        })
        { IsBackground = true };
        mouse.Start();
        var ui = (DanceSceneUi)module.Services!.Ui;
        DanceScenePlay.Play(fixture, scene, module, ui, song, "track_mouse_", _ => []);
        mouse.Join();

        var ranks = server.Rounds.SelectMany(r => r.m_vectRanks).Select(r => ((eTrackChannelType)r.m_nNodeType, (int)r.m_nRank)).ToList();
        Assert.True(ranks.SequenceEqual([(eTrackChannelType.Single, 5), (eTrackChannelType.Slider, 5), (eTrackChannelType.Single, 5)]), "the reports hold " + string.Join(", ", ranks));
        module.FinishDance();
    }

    /// <summary>Builds the dance module on the scene's windows with its services.</summary>
    private static (DanceModule Module, DanceSceneServer Server, DanceSceneUi Ui) Start(WindowScene scene, MusicData music, TrackDanceEditorData paths, DanceSceneMusic song,
        DancePressSource presses)
    {
        var server = new DanceSceneServer(scene.Events, Self);
        var ui = new DanceSceneUi(scene, SongId, DanceModeType.Track);
        return (DanceScenes.Module(server, song, new DanceSceneContent(music, null, paths), ui, SongId, Self, presses), server, ui);
    }

    private static void StartDance(DanceModule module) => DanceScenes.StartDance(module, SongId, Self, DanceModeType.Track);

    private IPointerFeed OpenPointer() => DanceScenes.OpenPointer(fixture);

    /// <summary>Runs xdotool when the music reaches <paramref name="time"/>.</summary>
    private static void OnTime(DanceSceneMusic song, float time, params string[] args)
    {
        song.WaitUntil(time);
        Xdotool(args);
    }

    /// <summary>The mode's pictures as the content build makes them, in the scene's built-in bundles.</summary>
    private static void InstallPictures()
    {
        foreach (var (name, png) in SampleTrackImages.All())
        {
            var stem = name.ToLowerInvariant();
            var writer = new BundleWriter();
            writer.Add(stem, AssetKinds.Texture, stem + ".png", png);
            var path = Path.Combine(AppPaths.BuiltInAssetsPath, "image", "trackline", stem + ".u");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, writer.ToBytes());
        }
    }

    private static ((int X, int Y) A, (int X, int Y) B) Popup(int x) => ((x - 105, 55), (x - 80, 85));

    // The red of a right-side held note and its body, over whatever is below it.
    private static bool Reddish((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.R > c.G + 50 && c.R > c.B + 40;

    private static int Count(WindowPicture picture, ((int X, int Y) A, (int X, int Y) B) region, Color color)
    {
        var (r, g, b) = ((int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));
        return Count(picture, region, c => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 30);
    }

    private static int Count(WindowPicture picture, ((int X, int Y) A, (int X, int Y) B) region, Func<(byte R, byte G, byte B, byte A), bool> holds)
    {
        var n = 0;
        for (var y = Math.Min(region.A.Y, region.B.Y); y <= Math.Max(region.A.Y, region.B.Y); y++)
        {
            for (var x = Math.Min(region.A.X, region.B.X); x <= Math.Max(region.A.X, region.B.X); x++)
            {
                n += holds(picture.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Presses the keys of every played note at its judge time on the music clock, through the display.</summary>
    private static void PressOnTime(DanceSceneMusic song, float[] times)
    {
        song.WaitForStart();

        for (var i = 0; i < Notes.Length; i++)
        {
            var (_, keys, hold) = Notes[i];
            if (keys.Length == 0)
            {
                continue;
            }

            // xdotool takes a few milliseconds to start; the Perfect window is 62 ms either side.
            song.WaitUntil(times[i]);

            var args = new List<string>();
            args.AddRange(keys.SelectMany(k => new[] { "keydown", k }));
            args.AddRange(["sleep", hold.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            args.AddRange(keys.SelectMany(k => new[] { "keyup", k }));
            Xdotool([.. args]);
        }
    }
}
