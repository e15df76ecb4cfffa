using Corvale.Game.Dance;
using Corvale.LocalServer.Game;
using Corvale.Window.Tests.Screens;
using Xunit.Abstractions;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The game's main road walked by a player through the display, against the local server: a new account, its
/// character, the capital, the room lobby from the HUD, a new room filled with the server's bots, a song and the
/// VOS mode, the dance played with the lane keys while the HUD follows it (scores, judgements, combo), the
/// results, the wait room again, a second dance in the Bubble mode played with the mouse (its bubbles, judgements
/// and results), a third dance in the arrow-key mode played on the arrow keys and the space bar with the bots and its
/// results, a fourth in the Track mode played with the sides' keys (its path drawn, its notes judged, its results), a
/// fifth dance quit halfway and a new room made at once, then out of the room to the lobby, back to the capital with
/// Escape, a training-camp song danced from the camp window and its results, back in the capital with the camp window
/// open on the album's songs, and the window closed. The dances stand on their stage, seen through the song's camera
/// shots until the HUD's camera switch stands the camera at the dance's pose. The road's time from the launch to the
/// results is printed.
/// </summary>
[Trait("Category", "Display")]
public sealed class DanceRoadTests(ITestOutputHelper output)
{
    private const string Account = "dancer42";
    private const string Password = "secret77";
    private const string RoleName = "Lina";

    // The game's line as a dance's music starts, the frame its HUD opens and its first camera shot begins.
    private const string MusicPlays = DanceBase.WaitLine + "the music plays";

    // The creation window.
    private static readonly (int, int) NextFace = (430, -300);
    private static readonly (int, int) NameField = (300, 30);
    private static readonly (int, int) Next = (490, -300);
    private static readonly (int, int) PresetTab = (75, 250);

    // The player card's level label.
    private static readonly ((int, int), (int, int)) LevelLabel = ((-524, 287), (-484, 264));

    // The HUD's bottom-right row: store, bag, rooms, ...
    internal static readonly (int, int) Rooms = (290, -300);

    // The music button on the chat line, and the third song of the music table, the third row of the player's list.
    private static readonly (int, int) MusicButton = (-102, -300);
    private const uint ThirdSong = 1003;

    // The lobby and its creation box.
    internal static readonly (int, int) NewRoom = (510, 245);
    internal static readonly (int, int) NewRoomEdge = (425, 258);
    internal static readonly (int, int) CreateRoom = (120, -225);

    // The wait room: the song choice is the function menu's music button, on the title bar.
    internal static readonly (int, int) Song = (360, 325);
    private static readonly (int, int) MenuSwitch = (440, 325);

    internal static readonly (int, int) Start = (460, -285);
    internal static readonly (int, int) Leave = (570, 325);
    internal static readonly (int, int) LeaveOk = (-130, -145);

    // The dance: the chests of the dancers beside the first slot where the dance's first shot shows them, and the
    // HUD's camera switch; the stage's floor, backdrop and sky.
    private static readonly (int, int) Bot1Chest = (-277, -10);
    private static readonly (int, int) Bot2Chest = (317, -10);
    private static readonly (int, int) CameraSwitch = (480, 147);

    // The settings list starts folded to its tab under the Quit button; a drag to the right on the tab unfolds it.
    private static readonly ((int, int) From, (int, int) To) UnfoldSettings = ((535, 262), (615, 262));
    private static readonly (int R, int G, int B) StageFloor = (0x40, 0x33, 0x59);
    private static readonly (int R, int G, int B) StageBackdrop = (38, 31, 76);
    private static readonly (int R, int G, int B) StageSky = (0x16, 0x12, 0x30);

    // The camp: its HUD button, the first theme, the first album's entry, its first song and the song's start; the
    // camp results' close button, the award window's and the camp window's own.
    private static readonly (int, int) Camp = (390, -300);
    private static readonly (int, int) FirstTheme = (-180, 0);
    private static readonly (int, int) FirstAlbum = (180, 140);
    private static readonly (int, int) FirstSong = (150, 220);
    private static readonly (int, int) CampStart = (270, -240);
    private static readonly (int, int) CampResultsClose = (0, -245);
    private static readonly (int, int) CampRewardOk = (-60, -180);
    private static readonly (int, int) CampClose = (600, 325);

    // The mode help's close button, over the camp the first time it opens; a point of the button beside its letter.
    private static readonly (int, int) ModeHelpClose = (345, 140);
    private static readonly (int, int) ModeHelpCloseFace = (362, 156);

    // The dance: its quit button, the lanes' keys and the x of each lane's judgement pop-up.
    private static readonly (int, int) Quit = (580, 320);
    private static readonly string[] LaneKeys = ["d", "f", "j", "k"];
    private static readonly int[] LaneXs = [-270, -90, 90, 270];

    // The colours of the judgement pop-ups' looks (Miss to S_PERFECT) and of the combo count.
    private static readonly (int R, int G, int B)[] Looks = [(0x8A, 0x8A, 0x8A), (0x7B, 0xE0, 0x7B), (0x3F, 0xD0, 0xFF), (0xFF, 0x6F, 0xB5), (0xFF, 0xC8, 0x3D)];
    private static readonly (int R, int G, int B) ComboValue = (0xFF, 0xD1, 0x66);

    // The results.
    internal static readonly (int, int) ResultsOk = (120, -245);

    // The arrow-key window: its bar's line, the plates of the row of arrows above it and the judgement above the row,
    // each by its own colour (the stage shows behind them).
    private static readonly ((int, int), (int, int)) ArrowBar = ((-340, -117), (340, -123));
    private static readonly ((int, int), (int, int)) ArrowRow = ((-240, -40), (240, -8));
    private static readonly ((int, int), (int, int)) ArrowJudgement = ((-180, 75), (180, 25));
    private static readonly (int R, int G, int B) BarLine = (0x8C, 0x83, 0xC9);
    private static readonly (int R, int G, int B) ArrowPlate = (0x4A, 0x7B, 0xE8);
    private static readonly (int R, int G, int B)[] JudgementLooks = [(0x8A, 0x8A, 0x8A), (0x5D, 0xB7, 0xE8), (0x6F, 0xD0, 0x8C), (0xE8, 0x5D, 0x75), (0xFF, 0xC8, 0x3D)];

    // The wait room's mode name.
    private static readonly ((int, int), (int, int)) ModeName = ((-400, 262), (-280, 240));

    // The song, stage and mode choice.
    private static readonly (int, int) ModeIcon = (-120, -70);
    internal static readonly (int, int) ModeRight = (300, -70);
    internal static readonly (int, int) Easy = (-198, -190);
    internal static readonly (int, int) SongTab = (110, 248);
    internal static readonly (int, int) Confirm = (500, -300);

    // The Track play field: its path's lavender rim, across the middle of the field.
    private static readonly (int R, int G, int B) PathRim = (200, 184, 255);
    private static readonly string[][] SideKeys = [["f"], ["j"], ["d", "k"]];
    private static readonly (int, int) LeftHalf = (-320, -140);

    [Fact]
    public void A_new_player_walks_from_the_login_through_a_dance_with_three_bots_back_to_the_wait_room()
    {
        using var road = new LocalRoad(roomBots: 3, songs: true, analytics: true);
        var data = Path.Combine(road.Folder, "client", "data");
        using var game = new GameWindow(road, data);
        var launched = road.Clock.Elapsed;

        var login = new LoginScreen(game);
        game.Save("01-login", login.RegisterAccount(road, Account, Password));
        login.LogInAs(road, Account);

        game.Save("02-creation", game.Settled("the creation window", p => Pink(p.At(NextFace.Item1, NextFace.Item2))));
        // Each step waits for the window to show the last one took: a click during a slow frame is not lost.
        game.TypeInto(NameField, RoleName);
        game.Settled("the typed name", p => !p.Uniform((160, 45), (260, 15)));
        game.Click(Next);
        game.Settled("the face step", p => Pink(p.At(PresetTab.Item1, PresetTab.Item2)));
        game.Click(Next);
        // At the body step the button turns to Create, a teal one.
        game.Settled("the body step", p => !Pink(p.At(PresetTab.Item1, PresetTab.Item2)) && Teal(p.At(NextFace.Item1, NextFace.Item2)));
        game.Click(Next);
        road.ServerLines.WaitFor("role creation on session 1: code 0");

        var capital = game.Settled("the capital with its HUD", p => Sky(p.At(0, 200)) && !p.Uniform((250, -270), (330, -330)));
        game.Save("03-capital", capital);
        capital.Drawn("the HUD's bottom-right row", (50, -270), (630, -330));
        capital.Drawn("the player card", (-620, 340), (-420, 280));

        // The chat line's music button opens the music player; a song of its list becomes the lobby music.
        var playing = game.Lines.Count("Music player: song ");
        game.Click(MusicButton);
        // Its play button is a green disc, or a pink one while the music plays.
        game.Settled("the music player", p => p.At(0, 160) is var c && (c.G > c.R + 40 || (c.R > c.G + 60 && c.B > c.G + 30)));
        game.Click((0, -71));
        game.Lines.WaitFor($"Music player: song {ThirdSong} plays.", 1, 30);
        Assert.True(game.Lines.Count("Music player: song ") > playing);
        game.Save("03-music-player", game.Read());
        game.Click((320, 270));

        game.Click(Rooms);
        var lobby = game.Settled("the room lobby", p => !Sky(p.At(0, 200)));
        game.Save("04-lobby", lobby);
        lobby.Drawn("the lobby's title bar", (-100, 340), (100, 312));

        game.Click(NewRoom);
        // The lobby's background is not plain: the box is there when its Create button is.
        var box = game.Settled("the room creation box", p => Greenish(p.At(CreateRoom.Item1, CreateRoom.Item2)) && !p.Uniform((-150, 235), (150, 205)));
        game.Save("05-create-room", box);
        game.Click(CreateRoom);
        road.ServerLines.WaitFor(" made room ");
        game.Lines.WaitFor(" loaded.", 2);
        var wait = game.Settled("the wait room", p => !p.Uniform((-520, 100), (-320, -60)));
        game.Save("06-wait-room", wait);
        wait.Drawn("the room number", (-590, 335), (-530, 310));
        wait.Drawn("the function menu's song button", (325, 340), (395, 310));
        wait.Drawn("the room information button", (-440, -270), (-280, -300));

        // The three bots the server seats in a new room fill the other seats.
        var full = game.Settled("the bots in the other seats", p => !p.Uniform((200, 100), (400, -60)) && !p.Uniform((-180, 100), (20, -60)));
        game.Save("07-bots", full);
        // The room is in the mode the creation box showed, the VOS mode, whose name the wait room writes in teal.
        Assert.True(Any(full, ModeName, Teal), "the wait room does not name the VOS mode the room was made with");

        // Each dancer stands under his seat card (the cards 280 apart, the first 420 left of the middle): below the
        // cards his legs, between them the floor. The stick stands between the chat bar and the start button.
        for (var seat = 0; seat < 4; seat++)
        {
            var x = -420 + (seat * 280);
            full.Drawn($"the dancer under seat card {seat + 1}", (x - 25, -128), (x + 25, -170));
        }

        foreach (var gap in new[] { -280, 0, 280 })
        {
            full.Plain($"a dancer between the seat cards, at {gap}", (gap - 20, -128), (gap + 20, -170));
        }

        full.Drawn("the stick's ring", (40, -225), (75, -235));

        // The function menu drops its buttons down the right edge, not over the info bar with the song's name.
        game.Click(MenuSwitch);
        var menu = game.Settled("the function menu's column, the store's yellow bag at its top", p => StoreIcon(p.At(574, 262)));
        game.Save("07-menu", menu);
        menu.Unchanged(full, "the function menu covers the info bar", (-500, 278), (500, 222));
        game.Click(MenuSwitch);
        game.Settled("the function menu folded", p => !StoreIcon(p.At(574, 262)));

        // The selection opens on the room's mode, VOS, with its icon.
        game.Click(Song);
        // The window and its icon picture load on a busy machine at their own pace: wait for the icon, not a while.
        var selection = game.Settled("the selection with the VOS mode's icon", p =>
        {
            var icon = p.At(ModeIcon.Item1, ModeIcon.Item2);
            return icon.B > icon.R + 60 && icon.G > icon.R + 60;
        });
        game.Save("08-song", selection);
        game.Save("09-mode", selection);
        game.Click(Easy);
        game.Click(SongTab);
        Thread.Sleep(800);
        game.Save("10-songs", game.Read());
        game.Click(Confirm);
        Thread.Sleep(800);
        var chosen = game.Settled("the wait room with the song chosen", p => !p.Uniform((-520, 100), (-320, -60)));
        game.Save("11-chosen", chosen);

        // Everyone is ready: the host starts, and the dance's own scene and windows come.
        var played = game.Lines.Count(MusicPlays);
        game.Click(Start);
        road.ServerLines.WaitFor(" dances song ");
        game.Lines.WaitFor("DanceID:", 1, 30);
        var dance = Playing(game, played, "the VOS lanes and the ranking's rows", p => !p.Uniform((-350, -235), (350, -215)) && ScoreInk(p) > 0);
        game.Save("12-dance", dance);

        // The chart played from the keyboard: the lane keys pressed in turn, a few times a second, until the dance ends.
        // While it runs the HUD follows it: the ranking's scores grow, judgements pop up over the lanes, the combo shows.
        var ended = road.ServerLines.Count(" waits again after a dance");
        var startScores = ScoreInk(dance);

        // The stage stands behind the dancers in the song's first shot; the camera switch stands the camera at the dance's pose.
        // The picture is the first of the playing dance, seconds before its first note: no score has moved a dancer off
        // the slot the dance starts him on yet. Its very first frame may still show the count-in's view before the song's
        // first shot takes the camera; the bots stand at their points in both.
        var onStage = dance;
        game.Save("12-dance-stage", onStage);
        Assert.True(Count(onStage, ((-620, -150), (-360, -280)), c => Near(c, StageFloor)) > 500, "the stage's floor is not behind the dancers");
        // The bots dance dressed: at their chests the coat, not the bare body. The dance moves the dancers about the
        // stage at its own pace, so they are looked for where the dance starts them, in its first shot.
        foreach (var (what, at) in new[] { ("the first bot", Bot1Chest), ("the second bot", Bot2Chest) })
        {
            var c = onStage.At(at.Item1, at.Item2);
            Assert.False(Skin(c), $"{what} dances undressed ({c})");
            Assert.False(Near(c, StageBackdrop) || Near(c, StageSky) || Near(c, StageFloor), $"{what} is not where the dance puts it ({c})");
        }

        game.Drag(UnfoldSettings.From, UnfoldSettings.To);
        game.Click(CameraSwitch);
        var shot = 0;
        var feedback = new Dictionary<string, bool> { ["the ranking's scores"] = false, ["a judgement"] = false, ["the combo"] = false };
        var end = road.Clock.Elapsed + TimeSpan.FromSeconds(90);
        for (var i = 0; road.ServerLines.Count(" waits again after a dance") == ended; i++)
        {
            Assert.True(road.Clock.Elapsed < end, "the dance did not end within 90 s; the server printed:\n" + string.Join('\n', road.ServerLines.Snapshot().TakeLast(20))
                + "\nthe game printed:\n" + string.Join('\n', game.Lines.Snapshot().Where(l => !l.Contains("ownload", StringComparison.Ordinal)).TakeLast(20)));
            PressLanes();
            if (i % 40 == 20 && shot < 3)
            {
                game.Save($"13-dancing-{++shot}", game.Read());
            }

            if (feedback.ContainsValue(false) && i % 2 == 1)
            {
                Feedback(game, feedback, game.Read(), startScores);
            }
        }

        Assert.True(!feedback.ContainsValue(false), "the HUD did not show " + string.Join(", ", feedback.Where(f => !f.Value).Select(f => f.Key)) + " during the dance");

        game.Save("14-dance-end", game.Read());
        var results = game.Settled("the results", p => Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)) && !p.Uniform((-40, 255), (40, 235)));
        var danced = road.Clock.Elapsed - launched;
        game.Save("15-results", results);
        results.Drawn("the first place's score", (60, 100), (120, 80));
        results.Drawn("the fourth place's score", (60, -140), (120, -160));
        // Every row names its dancer, the bots and the player alike.
        results.Drawn("the first place's name", (-250, 100), (40, 80));
        results.Drawn("the fourth place's name", (-250, -140), (40, -160));

        // Back to the wait room, then out of the room to the capital.
        game.Click(ResultsOk);
        game.Lines.WaitFor(" loaded.", 3, 30);
        var again = game.Settled("the wait room again", p => !p.Uniform((-520, 100), (-320, -60)) && !Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)));
        game.Save("16-wait-room-again", again);
        again.Drawn("the room number", (-590, 335), (-530, 310));

        DanceBubble(road, game);

        // A third dance in the arrow-key mode: the selection's mode arrow once more (VOS, Bubble, the arrow-key mode).
        game.Click(Song);
        game.Settled("the selection with the Bubble mode's icon", p => BubbleIcon(p));
        game.Click(ModeRight);
        game.Settled("the selection past the Bubble mode", p => !BubbleIcon(p));
        Thread.Sleep(800);
        game.Save("24a-quellan-mode", game.Read());
        game.Click(Easy);
        game.Click(SongTab);
        Thread.Sleep(800);
        game.Click(Confirm);
        var arrowRoom = game.Settled("the wait room in the arrow-key mode", p => Any(p, ModeName, Red));
        game.Save("24b-quellan-room", arrowRoom);

        game.Click(Start);
        road.ServerLines.WaitFor(" dances song ", 3);
        game.Lines.WaitFor("DanceID:", 3, 30);
        var bar = game.WaitFor("the arrow-key bar", p => Count(p, ArrowBar, BarLine) > 400);
        game.Save("24c-quellan", bar);

        // The groups played on the arrow keys and the space bar, until the dance ends: rows come, judgements show.
        var endedAgain = road.ServerLines.Count(" waits again after a dance");
        var arrowKeys = new[] { "Up", "Left", "Down", "Right" };
        var (rowSeen, judgementSeen) = (false, false);
        var arrowsEnd = road.Clock.Elapsed + TimeSpan.FromSeconds(90);
        for (var i = 0; road.ServerLines.Count(" waits again after a dance") == endedAgain; i++)
        {
            Assert.True(road.Clock.Elapsed < arrowsEnd, "the arrow-key dance did not end within 90 s; the server printed:\n" + string.Join('\n', road.ServerLines.Snapshot().TakeLast(20)));
            var key = i % 3 == 2 ? "space" : arrowKeys[i % 4];
            ExecutableTests.Xdotool("keydown", key, "sleep", "0.04", "keyup", key, "sleep", "0.15");
            if (i % 4 == 0 && !(rowSeen && judgementSeen))
            {
                var picture = game.Read();
                if (!rowSeen && Count(picture, ArrowRow, ArrowPlate) > 300)
                {
                    rowSeen = true;
                    game.Save("24d-quellan-row", picture);
                }

                if (!judgementSeen && JudgementLooks.Any(c => Count(picture, ArrowJudgement, c) > 40))
                {
                    judgementSeen = true;
                    game.Save("24e-quellan-judgement", picture);
                }
            }
        }

        Assert.True(rowSeen, "no row of arrows was seen in the arrow-key dance");
        Assert.True(judgementSeen, "no judgement was seen in the arrow-key dance");
        var arrowResults = game.Settled("the arrow-key dance's results", p => Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)) && !p.Uniform((-40, 255), (40, 235)));
        game.Save("24f-quellan-results", arrowResults);
        arrowResults.Drawn("the first place's score", (60, 100), (120, 80));
        arrowResults.Drawn("the fourth place's name", (-250, -140), (40, -160));
        Assert.Contains(road.ServerLines.Snapshot(), l => l.Contains("dance of song", StringComparison.Ordinal) && l.Contains("ended", StringComparison.Ordinal));
        Assert.DoesNotContain(road.ServerLines.Snapshot(), l => l.Contains("round report", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
        game.Click(ResultsOk);
        game.Lines.WaitFor(" loaded.", 5, 30);
        game.Settled("the wait room after the arrow-key dance", p => !p.Uniform((-520, 100), (-320, -60)) && !Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)));

        // A fourth dance in the Track mode: the selection's mode arrow once more, past the arrow-key mode.
        game.Click(Song);
        game.Settled("the selection with the arrow-key mode", p => !p.Uniform((-40, 255), (40, 235)));
        Thread.Sleep(800);
        game.Click(ModeRight);
        Thread.Sleep(800);

        game.Save("25g-track-mode", game.Read());
        game.Click(Easy);
        game.Click(Confirm);
        var trackRoom = game.Settled("the wait room in the Track mode", p => Any(p, ModeName, PaleYellow));
        game.Save("25h-track-room", trackRoom);

        // The Track dance, played with the sides' keys in turn (both sides now and then) and the mouse, until it ends.
        game.Click(Start);
        road.ServerLines.WaitFor(" dances song ", 4);
        game.Lines.WaitFor("DanceID:", 4, 30);
        var path = game.WaitFor("the Track path", p => Count(p, ((-640, -200), (640, 250)), c => Near(c, PathRim)) > 150);
        game.Save("25i-track-dance", path);
        var endedTrack = road.ServerLines.Count(" waits again after a dance");
        var trackEnd = road.Clock.Elapsed + TimeSpan.FromSeconds(90);
        var judged = false;
        for (var i = 0; road.ServerLines.Count(" waits again after a dance") == endedTrack; i++)
        {
            Assert.True(road.Clock.Elapsed < trackEnd, "the Track dance did not end within 90 s; the server printed:\n" + string.Join('\n', road.ServerLines.Snapshot().TakeLast(20)));
            // Now and then the mouse presses the left half of the play field instead.
            if (i % 5 == 4)
            {
                game.Click(LeftHalf);
                continue;
            }

            var keys = SideKeys[i % 3];
            ExecutableTests.Xdotool([.. keys.SelectMany(k => new[] { "keydown", k }), "sleep", "0.06", .. keys.SelectMany(k => new[] { "keyup", k }), "sleep", "0.1"]);
            if (!judged && i % 2 == 1)
            {
                var p = game.Read();
                judged = Count(p, ((-640, -250), (640, 300)), c => Looks.Any(l => Near(c, l))) > 60;
                if (judged)
                {
                    game.Save("25j-track-judged", p);
                }
            }
        }

        Assert.True(judged, "no judgement popped up during the Track dance");
        var trackResults = game.Settled("the Track dance's results", p => Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)) && !p.Uniform((-40, 255), (40, 235)));
        game.Save("25k-track-results", trackResults);
        trackResults.Drawn("the first place's score", (60, 100), (120, 80));
        trackResults.Drawn("the fourth place's score", (60, -140), (120, -160));
        Assert.Contains(road.ServerLines.Snapshot(), l => l.Contains("Game server: dance of song", StringComparison.Ordinal) && l.Contains("ended; first", StringComparison.Ordinal));
        Assert.DoesNotContain(road.ServerLines.Snapshot(), l => l.Contains("round report of role", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
        game.Click(ResultsOk);
        game.Lines.WaitFor(" loaded.", 6, 30);
        game.Settled("the wait room after the Track dance", p => !p.Uniform((-520, 100), (-320, -60)) && !Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)));

        // A fifth dance, quit halfway: the room is left to the lobby over the capital, where a new room can be made at once.
        var playedBeforeQuit = game.Lines.Count(MusicPlays);
        game.Click(Start);
        road.ServerLines.WaitFor(" dances song ", 5);
        game.Lines.WaitFor("DanceID:", 5, 30);
        Playing(game, playedBeforeQuit, "the HUD of the fifth dance", p => ScoreInk(p) > 0);
        for (var i = 0; i < 12; i++)
        {
            PressLanes();
        }

        game.Click(Quit);
        game.Save("27-quit", game.Settled("the question whether to end the dance", p => Greenish(p.At(LeaveOk.Item1, LeaveOk.Item2))));
        game.Click(LeaveOk);
        road.ServerLines.WaitFor(" left the dance");
        road.ServerLines.WaitFor("enters the capital", 2, 30);
        game.Save("28-lobby-after-quit", game.Settled("the lobby after the quit", p => Greenish(p.At(NewRoomEdge.Item1, NewRoomEdge.Item2))));
        game.Click(NewRoom);
        game.Settled("the room creation box after the quit", p => Greenish(p.At(CreateRoom.Item1, CreateRoom.Item2)) && !p.Uniform((-150, 235), (150, 205)));
        game.Click(CreateRoom);
        road.ServerLines.WaitFor(" made room ", 2);
        game.Save("29-room-after-quit", game.Settled("the new room's wait room", p => !p.Uniform((-520, 100), (-320, -60)) && !Greenish(p.At(LeaveOk.Item1, LeaveOk.Item2))));

        game.Click(Leave);
        var asked = game.Settled("the question whether to leave", p => Greenish(p.At(LeaveOk.Item1, LeaveOk.Item2)));
        game.Save("30-leave", asked);

        // The room is left to the lobby, which opens over the capital; its Back goes to the capital itself.
        game.Click(LeaveOk);
        road.ServerLines.WaitFor("enters the capital", 3, 30);
        var lobbyAgain = game.Settled("the lobby over the capital", p => Greenish(p.At(NewRoomEdge.Item1, NewRoomEdge.Item2)));
        game.Save("31-lobby-again", lobbyAgain);
        // Escape is the back key: it presses the lobby's Back.
        ExecutableTests.Xdotool("keydown", "Escape", "sleep", "0.15", "keyup", "Escape");
        var back = game.Settled("the capital again", p => Sky(p.At(0, 200)) && !p.Uniform((250, -270), (330, -330)));
        game.Save("32-capital-again", back);
        back.Drawn("the HUD's bottom-right row", (50, -270), (630, -330));
        // Four dances' experience raised the new player's level: the card's level reads otherwise than on arrival,
        // and the server keeps the level with the experience.
        Assert.True(Differing(capital, back, LevelLabel) > 8, "the player card shows the level it showed on arrival after four dances");
        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            var role = store.FindRoleOfAccount(Account)!;
            Assert.True(role.Level >= 2 && role.Level == RoleLevels.LevelOf(role.Exp), $"the role stands at level {role.Level} with {role.Exp} experience");
        }

        CampDance(road, game);

        output.WriteLine($"the road from the launch to the results took {danced.TotalSeconds:0.0} s");
        game.AssertNoErrors();
        // Every dancer danced the song's clips: none stood in its pose for want of a beat map.
        Assert.DoesNotContain(game.Lines.Snapshot(), l => l.Contains("has no beat map", StringComparison.Ordinal));

        // The window's close button ends the game as quitting does: a clean exit, with what it keeps on disk.
        game.RequestClose();
        Assert.Equal(0, game.WaitForExit());
        var preferences = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains(Account, preferences, StringComparison.Ordinal);
        AssertCollected(road, game);
    }

    /// <summary>
    /// What the game sent to the server's analytics collector on the way: the start-up funnel to the capital, the
    /// role's login, a frame-rate sample, a currency change and the summary of a dance naming a song that was danced,
    /// none stored twice.
    /// </summary>
    private void AssertCollected(LocalRoad road, GameWindow game)
    {
        using var store = new Corvale.LocalServer.Analytics.AnalyticsStore(road.AnalyticsFile);
        var custom = store.MessagesOfType("custom.event").Select(m => m.Body).ToList();
        output.WriteLine($"the collector holds {store.MessageCount} records in {store.BatchCount} batches");
        bool Has(params string[] parts) => custom.Exists(b => parts.All(p => b.Contains(p, StringComparison.Ordinal)));
        Assert.True(Has("client.event", "\"1001\""), "no funnel step 1001 (open_game) was collected");
        Assert.True(Has("client.event", "\"1011\""), "no funnel step 1011 (the capital) was collected");
        Assert.True(Has("ping_statistics", "Main"), "no frame-rate sample in the capital was collected");
        Assert.True(Has("virtualcurrency."), "no currency change was collected");
        Assert.True(Has("dance_statistics"), "no dance summary was collected");
        var danced = game.Lines.Snapshot().Where(l => l.Contains("DanceID:", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("DanceID:", StringComparison.Ordinal) + "DanceID:".Length)..].Trim()).ToHashSet(StringComparer.Ordinal);
        foreach (var summary in custom.Where(b => b.Contains("dance_statistics", StringComparison.Ordinal)))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(summary);
            var song = doc.RootElement.GetProperty("EventBody").GetProperty("song_name").GetRawText();
            Assert.True(danced.Contains(song), $"a dance summary names song {song}, none of the songs danced ({string.Join(", ", danced)})");
        }

        Assert.NotEmpty(store.MessagesOfType("role.login"));
        Assert.Equal(0, store.DuplicateMessageIds);
    }

    /// <summary>
    /// From the capital: the camp's first-opening help closed, its first album's first song (a VOS song) danced alone,
    /// with the camera moves switched back on, its award and its results closed; the capital comes back with the camp
    /// window open on the album's songs.
    /// </summary>
    private static void CampDance(LocalRoad road, GameWindow game)
    {
        game.Click(Camp);
        // A new player's first opening of the camp shows the mode help over the themes; its close button leaves the themes.
        game.Save("23-camp-help", game.Settled("the camp's first-opening mode help", p => Reddish(p.At(ModeHelpCloseFace.Item1, ModeHelpCloseFace.Item2))));
        game.Click(ModeHelpClose);
        var themes = game.Settled("the camp's themes", p => !Sky(p.At(0, 200)) && !p.Uniform((-300, 130), (-180, -130))
            && !Reddish(p.At(ModeHelpCloseFace.Item1, ModeHelpCloseFace.Item2)));
        game.Save("23-camp", themes);
        // The character area beside the themes shows the player's own character.
        game.Save("23-camp-character", game.Settled("the player's own character in the camp", p => !p.Uniform((-560, 110), (-380, -150))));
        var view = ((-300, 200), (480, -200));
        game.Click(FirstTheme);
        var albums = game.Settled("the first theme's albums", p => !Same(themes, p, view));
        game.Save("24-camp-albums", albums);
        game.Click(FirstAlbum);
        var songs = game.Settled("the album's songs", p => !Same(albums, p, view));
        game.Save("25-camp-songs", songs);
        game.Click(FirstSong);
        game.Save("26-camp-song", game.Settled("the song with its start button", p => Greenish(p.At(CampStart.Item1, CampStart.Item2))));
        var ended = road.ServerLines.Count(" ended; first:");
        var played = game.Lines.Count(MusicPlays);
        game.Click(CampStart);
        road.ServerLines.WaitFor("camp song 101/1 for session");
        var still = Playing(game, played, "the camp dance's HUD", p => ScoreInk(p) > 0);

        // The switch turned off in the room's dance is kept; switched on again, the shots move the camera.
        game.Drag(UnfoldSettings.From, UnfoldSettings.To);
        game.Click(CameraSwitch);
        for (var i = 0; i < 8; i++)
        {
            PressLanes();
        }

        var moving = game.Read();
        game.Save("27-camp-dance", moving);
        Assert.False(Same(still, moving, ((-620, 60), (620, -200))), "the camera stands still with its moves switched back on");

        var end = road.Clock.Elapsed + TimeSpan.FromSeconds(90);
        for (var i = 0; road.ServerLines.Count(" ended; first:") == ended; i++)
        {
            Assert.True(road.Clock.Elapsed < end, "the camp dance did not end within 90 s");
            PressLanes();
        }

        game.Save("28-camp-results", game.Settled("the camp's results", p => Greenish(p.At(CampResultsClose.Item1, CampResultsClose.Item2))));
        // A song's first clear (grade C or better) brings its award: the reward window over the results, closed first.
        // The server says what the dance earned; a dance that did not clear the song brings none.
        road.ServerLines.WaitFor(" finished by role ");
        var finished = road.ServerLines.Snapshot().Last(l => l.Contains(" finished by role ", StringComparison.Ordinal));
        if (!finished.EndsWith(" 0 award(s).", StringComparison.Ordinal))
        {
            game.Save("28-camp-reward", game.Settled("the camp song's award", p => Greenish(p.At(CampRewardOk.Item1, CampRewardOk.Item2))));
            game.Click(CampRewardOk);
            game.Settled("the camp's results again", p => !Greenish(p.At(CampRewardOk.Item1, CampRewardOk.Item2)) && Greenish(p.At(CampResultsClose.Item1, CampResultsClose.Item2)));
        }
        var capitals = game.Lines.Count("Scene Atlas_01 loaded.");
        game.Click(CampResultsClose);
        game.Lines.WaitFor("Scene Atlas_01 loaded.", capitals + 1, 30);
        game.Save("29-camp-again", game.Settled("the camp window again on the album's songs", p => Same(songs, p, ((-150, 245), (450, 60)))));
        // The close button steps back through the songs, the albums and the themes, then closes the camp.
        for (var i = 0; i < 4 && !Sky(game.Read().At(0, 200)); i++)
        {
            game.Click(CampClose);
            Thread.Sleep(600);
        }

        var capital = game.Settled("the capital after the camp dance", p => Sky(p.At(0, 200)) && !p.Uniform((250, -270), (330, -330)));
        game.Save("30-capital-after-camp", capital);
        capital.Drawn("the HUD's bottom-right row", (50, -270), (630, -330));
    }

    /// <summary>Whether two pictures hold the same colours over a box, sampled every fourth pixel.</summary>
    private static bool Same(WindowPicture a, WindowPicture b, ((int X, int Y) A, (int X, int Y) B) box)
    {
        var differ = 0;
        for (var x = Math.Min(box.A.X, box.B.X); x <= Math.Max(box.A.X, box.B.X); x += 4)
        {
            for (var y = Math.Min(box.A.Y, box.B.Y); y <= Math.Max(box.A.Y, box.B.Y); y += 4)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                differ += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60 ? 1 : 0;
            }
        }

        return differ < 400;
    }

    /// <summary>
    /// The second dance: the song choice turned to the Bubble mode, Start, and the chart played with the mouse. The road
    /// knows the chart (the content builder's, of the song the server starts): once the first bubble shows it knows where
    /// the music stands, and clicks each tap and both circles of each double at its judge time, as xdotool comes. While
    /// it runs the pictures show the bubbles and their judgements; the dance ends on its results and the wait room.
    /// </summary>
    private static void DanceBubble(LocalRoad road, GameWindow game)
    {
        game.Click(Song);
        game.Settled("the selection with the VOS mode's icon", p => Teal(p.At(ModeIcon.Item1, ModeIcon.Item2)));
        game.Click(ModeRight);
        game.Save("17-bubble-mode", game.Settled("the selection with the Bubble mode's icon", p => BubbleIcon(p)));
        game.Click(Easy);
        game.Click(SongTab);
        Thread.Sleep(800);
        game.Click(Confirm);
        var chosen = game.Settled("the wait room in the Bubble mode", p => Any(p, ModeName, c => c.R > 200 && c.G > 200 && c.B < 190 && c.B > 100));
        game.Save("18-bubble-chosen", chosen);

        var ended = road.ServerLines.Count(" waits again after a dance");
        game.Click(Start);
        road.ServerLines.WaitFor(" dances song ", 2);
        game.Lines.WaitFor("DanceID:", 2, 30);
        var song = uint.Parse(System.Text.RegularExpressions.Regex.Match(road.ServerLines.Snapshot().Last(l => l.Contains(" dances song ", StringComparison.Ordinal)),
            @" dances song (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var notes = BubbleNotes(song);
        var first = notes[0];

        // The first bubble shows one lead before its judge time: from then on the road knows the music's clock.
        var seen = game.WaitFor("the first bubble", p => Bubble(p, first.Position));
        var start = road.Clock.Elapsed.TotalSeconds - first.DisplayTime - 0.05;
        game.Save("19-bubble-first", seen);
        var feedback = new Dictionary<string, bool> { ["bubbles"] = false, ["a judgement"] = false };
        var clicked = 0;
        foreach (var note in notes)
        {
            if (road.ServerLines.Count(" waits again after a dance") != ended)
            {
                break;
            }

            // A look at the screen while the next bubble closes: the bubbles shown, a judgement over one.
            var at = start + note.JudgeTime - 0.04;
            if (feedback.ContainsValue(false) && at - road.Clock.Elapsed.TotalSeconds > 0.25)
            {
                var p = game.Read();
                var bubbles = notes.Count(n => Math.Abs(n.JudgeTime - (road.Clock.Elapsed.TotalSeconds - start) - 0.5) < 0.5 && Bubble(p, n.Position));
                var judged = notes.Any(n => n.JudgeTime < road.Clock.Elapsed.TotalSeconds - start && PopupOver(p, n.Position));
                if (bubbles > 0 && !feedback["bubbles"])
                {
                    feedback["bubbles"] = true;
                    game.Save("20-bubbles", p);
                }

                if (judged && !feedback["a judgement"])
                {
                    feedback["a judgement"] = true;
                    game.Save("21-bubble-judgement", p);
                }
            }

            while (road.Clock.Elapsed.TotalSeconds < at)
            {
                Thread.Sleep(1);
            }

            game.Tap(note.Position, note.Channel == Corvale.Game.Dance.eNoteChannel.Double ? note.Position_B : null);
            clicked++;
        }

        Assert.True(clicked > 5, $"only {clicked} bubbles were clicked before the dance ended");
        Assert.True(!feedback.ContainsValue(false), "the Bubble dance did not show " + string.Join(", ", feedback.Where(f => !f.Value).Select(f => f.Key)));
        var end = road.Clock.Elapsed + TimeSpan.FromSeconds(60);
        while (road.ServerLines.Count(" waits again after a dance") == ended)
        {
            Assert.True(road.Clock.Elapsed < end, "the Bubble dance did not end; the server printed:\n" + string.Join('\n', road.ServerLines.Snapshot().TakeLast(20)));
            Thread.Sleep(100);
        }

        // Each dancer's judgements came to the server and were taken: no round of the person was refused.
        Assert.DoesNotContain(road.ServerLines.Snapshot(), l => l.Contains("round report of role", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
        var results = game.Settled("the Bubble dance's results", p => Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2)) && !p.Uniform((-40, 255), (40, 235)));
        game.Save("22-bubble-results", results);
        results.Drawn("the first place's score", (60, 100), (120, 80));
        results.Drawn("the fourth place's name", (-250, -140), (40, -160));
        game.Click(ResultsOk);
        game.Lines.WaitFor(" loaded.", 4, 30);
        game.Save("23-wait-room-after-bubble", game.Settled("the wait room after the Bubble dance", p => !p.Uniform((-520, 100), (-320, -60)) && !Greenish(p.At(ResultsOk.Item1, ResultsOk.Item2))));
    }

    /// <summary>The taps and doubles of the Easy Bubble chart of a song of the road's music table, as the content builder makes it.</summary>
    private static List<Corvale.Game.Dance.BubbleNote> BubbleNotes(uint song)
    {
        var row = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(WindowScene.ContentPath("tables", "t_music.json")))!.AsArray()
            .First(r => (uint)r!["f_MusicId"]! == song)!;
        var music = Corvale.Content.SampleCharts.Music((string)row["f_Resources"]!, "", (float)(double)row["f_BPM"]!, LocalRoad.SongSeconds);
        Corvale.Content.SampleBubbleCharts.Fill(music);
        var chart = Corvale.Game.Dance.BubbleChart.Prepare(music, Corvale.Game.Kernel.DanceDifficultyLevel.Easy, Corvale.TestSupport.VosScoreConfig.JudgeRow);
        return [.. chart.TotalNote.Where(n => n.IsScored && n.Channel is Corvale.Game.Dance.eNoteChannel.Single or Corvale.Game.Dance.eNoteChannel.Double)];
    }

    /// <summary>Whether a tap or double bubble (their blues) is drawn at a point of the note layer (the design screen's).</summary>
    private static bool Bubble(WindowPicture p, System.Numerics.Vector2 at)
    {
        var hits = 0;
        foreach (var (dx, dy) in new[] { (30, -25), (-30, -25), (30, 25), (0, -40) })
        {
            var c = p.At((int)at.X + dx, (int)at.Y + dy);
            hits += c.B > 150 && c.R < c.B * 0.55 && c.G > c.B * 0.6 && c.G < c.B * 0.95 ? 1 : 0;
        }

        return hits >= 2;
    }

    /// <summary>Whether a judgement pop-up (any of its looks) stands over a point of the note layer.</summary>
    private static bool PopupOver(WindowPicture p, System.Numerics.Vector2 at) =>
        Count(p, (((int)at.X - 105, (int)at.Y - 15), ((int)at.X - 80, (int)at.Y + 15)), c => Looks.Any(l => Near(c, l))) > 40;

    /// <summary>
    /// Presses and releases the four lane keys together. A press away from a note's window is ignored, so a chord a few
    /// times a second lands in every single note's window whatever the machine's pace; one key in turn hit by luck,
    /// and on a slow machine a whole dance could pass without two hits in a row.
    /// </summary>
    private static void PressLanes()
    {
        ExecutableTests.Xdotool(["keydown", .. LaneKeys, "sleep", "0.06", "keyup", .. LaneKeys, "sleep", "0.1"]);
    }

    /// <summary>Marks what the HUD shows in <paramref name="p"/>: grown scores, a judgement pop-up, the combo.</summary>
    private static void Feedback(GameWindow game, Dictionary<string, bool> seen, WindowPicture p, int startScores)
    {
        void Mark(string what, bool shows)
        {
            if (shows && !seen[what])
            {
                seen[what] = true;
                game.Save("13-feedback-" + what.Replace(' ', '-').Replace("'", ""), p);
            }
        }

        // Four "0"s at the start; grown scores have more digits.
        Mark("the ranking's scores", ScoreInk(p) > 2 * startScores);
        Mark("a judgement", LaneXs.Any(x => Count(p, ((x - 105, -175), (x - 80, -145)), c => Looks.Any(l => Near(c, l))) > 40));
        Mark("the combo", Count(p, ((-150, 110), (150, 190)), c => Near(c, ComboValue)) > 30);
    }

    /// <summary>
    /// Waits for the dance started after <paramref name="played"/> dances of the game to play its music, then for
    /// <paramref name="shows"/> on the screen. The screen goes on showing the wait room (or the camp) a while after the
    /// dance's notice, then the loading and the count-in: a picture read before the music plays is not the dance's,
    /// even when it happens to have ink where the dance has its own.
    /// </summary>
    private static WindowPicture Playing(GameWindow game, int played, string what, Func<WindowPicture, bool> shows)
    {
        game.Lines.WaitFor(MusicPlays, played + 1, 60);
        return game.WaitFor(what, shows);
    }

    /// <summary>The white ink of the four ranking rows' score labels.</summary>
    private static int ScoreInk(WindowPicture p) =>
        Enumerable.Range(0, 4).Sum(row => Count(p, ((-425, 352 - (32 * row)), (-365, 328 - (32 * row))), c => c.R > 200 && c.G > 200 && c.B > 200));

    /// <summary>How many points of the box two pictures show in clearly different colours.</summary>
    private static int Differing(WindowPicture a, WindowPicture b, ((int X, int Y) A, (int X, int Y) B) box)
    {
        var n = 0;
        for (var x = Math.Min(box.A.X, box.B.X); x <= Math.Max(box.A.X, box.B.X); x++)
        {
            for (var y = Math.Min(box.A.Y, box.B.Y); y <= Math.Max(box.A.Y, box.B.Y); y++)
            {
                var (c, d) = (a.At(x, y), b.At(x, y));
                n += Math.Abs(c.R - d.R) + Math.Abs(c.G - d.G) + Math.Abs(c.B - d.B) > 90 ? 1 : 0;
            }
        }

        return n;
    }

    private static int Count(WindowPicture p, ((int X, int Y) A, (int X, int Y) B) box, Func<(byte R, byte G, byte B, byte A), bool> holds)
    {
        var n = 0;
        for (var x = Math.Min(box.A.X, box.B.X); x <= Math.Max(box.A.X, box.B.X); x++)
        {
            for (var y = Math.Min(box.A.Y, box.B.Y); y <= Math.Max(box.A.Y, box.B.Y); y++)
            {
                n += holds(p.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static bool Near((byte R, byte G, byte B, byte A) c, (int R, int G, int B) to) =>
        Math.Abs(c.R - to.R) + Math.Abs(c.G - to.G) + Math.Abs(c.B - to.B) < 30;

    // The results' OK button, lit or not.
    private static bool StoreIcon((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G > 150 && c.B < 110;

    internal static bool Greenish((byte R, byte G, byte B, byte A) c) => c.G > c.R + 30 && c.G > c.B;

    private static bool Reddish((byte R, byte G, byte B, byte A) c) => c.R > c.G + 40 && c.R > c.B + 20;

    private static bool Skin((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G > 160 && c.B > 120 && c.R > c.B + 40;

    private static bool Teal((byte R, byte G, byte B, byte A) c) => c.G > c.R + 60 && c.B > c.R + 40;

    /// <summary>Whether the selection's mode icon is the Bubble mode's: its tile is pink around its white bubbles.</summary>
    private static bool BubbleIcon(WindowPicture p) => Count(p, ((-150, -40), (-90, -100)), c => c.R > c.G + 60 && c.B > c.G + 30) > 400;

    // The Track mode's name in the wait room.
    private static bool PaleYellow((byte R, byte G, byte B, byte A) c) => c.R > 220 && c.G > 210 && c.B > 120 && c.B < 200;

    // The wait room writes the arrow-key mode's name in red.
    private static bool Red((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G < 90 && c.B < 90;

    /// <summary>How many pixels of a UI-space box are of <paramref name="color"/>, near enough.</summary>
    private static int Count(WindowPicture p, ((int X, int Y) A, (int X, int Y) B) box, (int R, int G, int B) color)
    {
        var n = 0;
        for (var x = Math.Min(box.A.X, box.B.X); x <= Math.Max(box.A.X, box.B.X); x++)
        {
            for (var y = Math.Min(box.A.Y, box.B.Y); y <= Math.Max(box.A.Y, box.B.Y); y++)
            {
                var c = p.At(x, y);
                n += Math.Abs(c.R - color.R) + Math.Abs(c.G - color.G) + Math.Abs(c.B - color.B) < 24 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Whether any pixel of a UI-space box holds.</summary>
    private static bool Any(WindowPicture p, ((int X, int Y) A, (int X, int Y) B) box, Func<(byte R, byte G, byte B, byte A), bool> holds)
    {
        for (var x = Math.Min(box.A.X, box.B.X); x <= Math.Max(box.A.X, box.B.X); x++)
        {
            for (var y = Math.Min(box.A.Y, box.B.Y); y <= Math.Max(box.A.Y, box.B.Y); y++)
            {
                if (holds(p.At(x, y)))
                {
                    return true;
                }
            }
        }

        return false;
    }

}
