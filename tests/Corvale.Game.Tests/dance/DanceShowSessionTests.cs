/*
 * Checks what a dance session asks of its stage show, and that each way out of a dance leads to
 * the right place. RecordingShow keeps the requests as lines of text, while RecordingUi keeps the
 * windows and the final leave call. The Dancing helper brings a session to the point where the
 * music plays, and the tests then fire bus events or move the music clock and read both logs. The
 * fixture puts its bus and module into the static AppInterface, which code that is handed neither
 * can use to reach them.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>A stage show that writes down what the session asks of it.</summary>
internal sealed class RecordingShow : IDanceShow
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Starts as shown, so a test that finds it false knows the session really hid the stage.
    /// </summary>
    public bool Stage { get; private set; } = true;

    public void Begin() => Calls.Add("begin");

    public void Load(string stageName, string songAssetName, Action<bool> done)
    {
        Calls.Add($"load {stageName} {songAssetName}");
        // The stage load succeeds inside the call, so these tests cover neither a slow nor a
        // failed stage.
        done(true);
    }

    /// <summary>
    /// Left unrecorded, because an entry per frame would bury the calls that the tests compare by
    /// position.
    /// </summary>
    public void Update(float musicTime)
    {
    }

    public void SetStageShown(bool shown)
    {
        Stage = shown;
        Calls.Add(shown ? "stage on" : "stage off");
    }

    public void ChangeShowTime(bool open) => Calls.Add(open ? "showtime on" : "showtime off");

    public void AddShowTimeSpan(float begin, float end) => Calls.Add($"span {begin:0.##}-{end:0.##}");

    public void PointCamerasAt(IDancer dancer) => Calls.Add("look at " + dancer.RoleID);

    public void BeginCamera() => Calls.Add("camera begin");

    public void EndCamera() => Calls.Add("camera end");

    public void SetCameraMoving(bool on) => Calls.Add(on ? "moves on" : "moves off");

    public void OpenEndShot() => Calls.Add("end shot");

    public void Dispose() => Calls.Add("dispose");
}

/// <summary>The dance session driving its stage show, and every dance's way back.</summary>
public sealed class DanceShowSessionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingUi ui = new();
    private readonly FakeMusic music = new();
    private readonly RecordingShow show = new();
    private readonly DanceModule module = new();
    private float engineTime;

    public DanceShowSessionTests()
    {
        AppInterface.EventModule = bus;
        AppInterface.DanceModule = module;
        // Two rounds: the first holds two notes and one show time marker, the second a single
        // note. The one marker is why exactly one span is expected in the show's log.
        var chart = VosCharts.Chart(
            [VosCharts.Single(2, 0, eVOSChannel.A), VosCharts.Single(3, 0, eVOSChannel.B), VosCharts.Marker(eVOSNoteType.ShowTime, 4, 0, 16)],
            [VosCharts.Single(9, 0, eVOSChannel.C)]);
        module.Services = new DanceServices
        {
            Server = server,
            Music = music,
            Content = new FakeContent(false, VosCharts.Music(lastBeat: 8000), chart),
            Dancers = new StandInDancerFactory(false),
            Ui = ui,
            Show = show,
            EngineTime = () => engineTime,
            SelfRoleID = 7,
            MusicRow = id => id == 1001 ? new Item_t_music { f_MusicId = 1001, f_NodeFile = "test_song.xml" } : null,
            VosJudgeRow = () => VosScoreConfig.JudgeRow,
            VosConfig = VosScoreConfig.Row,
            VosCombos = VosScoreConfig.Combos,
        };
    }

    public void Dispose()
    {
        VOSNoteController.Destroy();
        host.Dispose();
    }

    private static RoomPlayerInfo Player(uint id) => new() { m_nRoleID = id, m_strRoleName = "p" + id };

    /// <summary>
    /// Without players the dance gets role 7 alone, the same id as SelfRoleID, and the session
    /// fills the remaining slots.
    /// </summary>
    private DanceParameter Param(bool camp = false, DanceModeType mode = DanceModeType.VOS, params uint[] players) => new()
    {
        stageAssetName = "DanceStage_1",
        musicID = 1001,
        danceMode = mode,
        diffLevel = DanceDifficultyLevel.Easy,
        isTrainCampDance = camp,
        dancerList = [.. (players.Length == 0 ? [7u] : players).Select(Player)],
    };

    /// <summary>
    /// The content completes its loads inside the call, so there is nothing to tick here, only
    /// engine time to advance before each update.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            engineTime += 0.1f;
            module.Update();
        }
    }

    /// <summary>Loaded, started by the server and counted down: the music plays.</summary>
    private DanceBase Dancing(DanceParameter param)
    {
        // The order matters: the frames finish the loading, the start event opens the info panel,
        // and only then is InfoPanelDone set. Called earlier, it would be null and throw.
        Assert.True(module.StartDance(param));
        Frames(60);
        bus.FireNow(null, DanceStartDancingEventArgs.Create());
        ui.InfoPanelDone!();
        return module.Dance!;
    }

    [Fact]
    public void The_session_puts_on_its_show_from_the_stage_load_to_the_end_of_the_music()
    {
        var dance = Dancing(Param(players: [7, 8]));

        Assert.Equal(["begin", "load DanceStage_1 test_song"], show.Calls.Take(2));
        Assert.Single(show.Calls, c => c.StartsWith("span ", StringComparison.Ordinal));
        // The cameras need a target before they start, so the look at the front dancer has to come
        // ahead of the camera's begin.
        Assert.Equal(["look at 7", "camera begin"], show.Calls.SkipWhile(c => !c.StartsWith("look", StringComparison.Ordinal)).Take(2));

        // Show time: light and caption, the stage hidden; showing the stage meanwhile is refused.
        bus.FireNow(null, ChangeShowtimeStateEventArgs.Create(true, 4));
        Assert.Equal(["showtime on", "stage off"], show.Calls.TakeLast(2));
        // During show time a request to show the stage must have no effect; the stage returns only
        // when show time ends.
        dance.ChangeStageActive(true);
        Assert.False(show.Stage);
        bus.FireNow(null, ChangeShowtimeStateEventArgs.Create(false, 0));
        Assert.Equal(["showtime off", "stage on"], show.Calls.TakeLast(2));

        // The score ranking puts the other dancer in front: the cameras look at him.
        bus.FireNow(null, UpdateDancerPosEventArgs.Create([8, 7, 0, 0]));
        // The cameras turn as soon as the ranking arrives, before any frame has moved the dancers
        // to their new slots.
        Assert.Equal("look at 8", show.Calls[^1]);

        // The song's last beat is set at 8000 ms, so 8.5 s lies past the end and a single update
        // must stop the camera, once only.
        music.Time = 8.5f;
        Frames(1);
        Assert.Single(show.Calls, "camera end");
    }

    [Fact]
    public void With_the_scene_switch_off_the_stage_stays_hidden_after_show_time()
    {
        // Set before the dance starts, so the whole session runs with the switch off. Ending show
        // time must then respect the setting instead of simply undoing its own hiding.
        SettingManager.Instance.IsOpenScene = false;
        Dancing(Param());

        bus.FireNow(null, ChangeShowtimeStateEventArgs.Create(true, 4));
        bus.FireNow(null, ChangeShowtimeStateEventArgs.Create(false, 0));

        Assert.False(show.Stage);
        Assert.DoesNotContain("stage on", show.Calls);
    }

    [Fact]
    public void Camera_moves_and_fillers_switched_off_in_the_settings_are_off_from_the_first_beat()
    {
        SettingManager.Instance.IsOpenCameraMove = false;
        SettingManager.Instance.IsOpenNpc = false;
        var dance = Dancing(Param());

        Assert.Equal(["camera begin", "moves off"], show.Calls.SkipWhile(c => c != "camera begin").Take(2));
        // Hidden fillers stay in the dance and are only moved to another height, so the list still
        // holds them and switching them on puts them back into their slots.
        Assert.All(dance.Dancers.Where(d => d.RoleID == 0), d => Assert.Equal(DanceBase.FillerHiddenHeight, d.LocalPosition.Y));

        dance.OnChangeNPCState(true);
        // The index restarts at 0 after Skip(1), so i + 1 is the slot: the three fillers return to
        // slots 1, 2 and 3.
        Assert.All(dance.Dancers.Skip(1), (d, i) => Assert.Equal(DanceBase.SetDancerPosition(i + 1), d.LocalPosition));
    }

    [Fact]
    public void The_end_shot_makes_the_slot_0_dancer_celebrate_and_the_fillers_leave_and_dispose_ends_the_show()
    {
        var dance = Dancing(Param(players: [7, 8]));
        bus.FireNow(null, UpdateDancerPosEventArgs.Create([8, 7, 0, 0]));
        // Sixteen frames let the rank move finish, so role 8 stands in slot 0 before the end shot
        // picks its dancer.
        Frames(16);

        dance.OpenEndDanceShot();

        Assert.Equal("end shot", show.Calls[^1]);
        var leader = (StandInDancer)dance.Dancers.Single(d => d.RoleID == 8);
        Assert.Equal(DanceBase.VictoryClip, leader.HeldClip);
        Assert.Equal("", ((StandInDancer)dance.Dancers.Single(d => d.RoleID == 7)).HeldClip);
        Assert.All(dance.Dancers.Where(d => d.RoleID == 0), d => Assert.Equal(DanceBase.FillerHiddenHeight, d.LocalPosition.Y));

        module.FinishDance();
        Assert.Equal("dispose", show.Calls[^1]);
    }

    /// <summary>
    /// The ways out of a running dance. Results and QuitHalfway both end in FinishDance, but only
    /// Results has the server's end event and the results window before it.
    /// </summary>
    public enum Road
    {
        Results,
        QuitHalfway,
        RoomLeft,
        LastDancerLeft,
    }

    /// <summary>
    /// The training camp flag decides between capital and room for a finished or abandoned dance.
    /// Losing the room leads to the capital even without the flag, as there is no room to return
    /// to.
    /// </summary>
    [Theory]
    [InlineData(Road.Results, false, "leave room")]
    [InlineData(Road.Results, true, "leave capital")]
    [InlineData(Road.QuitHalfway, false, "leave room")]
    [InlineData(Road.QuitHalfway, true, "leave capital")]
    [InlineData(Road.RoomLeft, false, "leave capital")]
    [InlineData(Road.LastDancerLeft, false, "leave room")]
    public void Every_dance_finds_its_way_back(Road road, bool camp, string expected)
    {
        Dancing(Param(camp, players: [7, 8]));
        switch (road)
        {
            case Road.Results:
                bus.FireNow(null, DanceEndDancingEventArgs.Create());
                Frames(40);
                Assert.Contains("results", ui.Log);
                module.FinishDance();
                break;
            case Road.QuitHalfway:
                module.FinishDance();
                break;
            case Road.RoomLeft:
                // The component is given no module, so it has to find the running dance through
                // shared state such as AppInterface.
                new Engine.Objects.SceneObject("ui_dance").AddComponent<UI_Dance>().OnSyncQuitRoom();
                break;
            case Road.LastDancerLeft:
                bus.FireNow(null, NotifyDancingKickEventArgs.Create([7, 8]));
                break;
        }

        Assert.Null(module.Dance);
        Assert.Equal(expected, ui.Log[^1]);
        // Routes can overlap while a dance closes down, so the count makes sure the player is sent
        // away exactly once.
        Assert.Equal(1, ui.Log.Count(l => l.StartsWith("leave", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, "leave room")]
    [InlineData(true, "leave capital")]
    public void A_dance_in_a_mode_this_client_cannot_play_goes_back_at_once(bool camp, string expected)
    {
        Assert.False(module.StartDance(Param(camp, DanceModeType.MaxDanceMode)));

        Assert.Null(module.Dance);
        // The refusal must come before the show's Begin, because even that call would leave an
        // entry here.
        Assert.Empty(show.Calls);
        // The tips are filtered out so that their wording does not matter; what remains must be
        // closing the loading window and then one departure.
        Assert.Equal(["close loading", expected], ui.Log.Where(l => !l.StartsWith("tip", StringComparison.Ordinal)));
    }
}
