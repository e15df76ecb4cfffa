/*
 * Runs a Bubble dance through DanceModule with fakes for the server, UI, music, content and
 * pointer, and reads the outcome from what they recorded. Use builds the services, Load starts the
 * dance and steps it through loading, and Begin carries on to the start of play. From there a test
 * sets music.Time, queues pointer changes and calls module.Update for each frame. There are two
 * clocks: engineTime is advanced for loading and for the closing steps, music.Time for the notes.
 */
using Corvale.Engine.Input;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>A Bubble dance from the dance module: its loading, its play from the pointer, its end, and charts it refuses.</summary>
public sealed class BubbleSessionTests : AppTestScope
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingUi ui = new();
    private readonly FakeMusic music = new();
    private readonly FakePointer pointer = new();
    private readonly DanceModule module = new();
    private readonly BubblePlayField field;
    private FakeContent content = null!;
    /// <summary>
    /// The services read this through a lambda, so advancing it here is seen at the module's next
    /// update.
    /// </summary>
    private float engineTime;

    public BubbleSessionTests()
    {
        AppInterface.EventModule = bus;
        field = new BubblePlayField();
        ui.Bubble = field;
        Use(BubbleCharts.Mixed());
    }

    /// <summary>
    /// Replaces the content and the whole service set, so it must run before Load. The server, UI,
    /// music and pointer fakes are kept. With templates false, each template lookup gives null.
    /// </summary>
    private void Use(MusicData song, bool templates = true)
    {
        content = new FakeContent(false, song, null) { Templates = templates ? BubblePlayField.Template : _ => null };
        module.Services = new DanceServices
        {
            Server = server,
            Music = music,
            Content = content,
            Dancers = new StandInDancerFactory(false),
            Ui = ui,
            EngineTime = () => engineTime,
            SelfRoleID = 7,
            MusicRow = id => id == 1001 ? new Item_t_music { f_MusicId = 1001, f_NodeFile = "test_song.xml" } : null,
            BubbleJudgeRow = () => VosScoreConfig.JudgeRow,
            BubbleConfig = BubbleScoreConfig.Row,
            BubbleCombos = BubbleScoreConfig.Combos,
            Presses = pointer,
        };
    }

    /// <summary>
    /// The music id matches the one row that MusicRow knows, and the role id matches SelfRoleID, so
    /// the only dancer is the player.
    /// </summary>
    private static DanceParameter Param() => new()
    {
        stageAssetName = "DanceStage_1",
        musicID = 1001,
        danceMode = DanceModeType.Bubble,
        diffLevel = DanceDifficultyLevel.Normal,
        dancerList = [new RoomPlayerInfo { m_nRoleID = 7, m_strRoleName = "p7" }],
    };

    private void Load()
    {
        // True even for charts that are refused later: the refusal comes during the updates below,
        // not from StartDance.
        Assert.True(module.StartDance(Param()));
        // Sixty updates of 0.1 s give loading six seconds of engine time.
        for (var i = 0; i < 60; i++)
        {
            engineTime += 0.1f;
            module.Update();
        }
    }

    private BubbleDance Begin()
    {
        Load();
        bus.FireNow(null, DanceStartDancingEventArgs.Create());
        // Invoked with no null check, so the callback must have reached the UI by this point.
        ui.InfoPanelDone!();
        return (BubbleDance)module.Dance!;
    }

    [Fact]
    public void A_whole_bubble_dance_loads_plays_from_the_pointer_and_ends()
    {
        var dance = Begin();
        var ctrl = dance.noteCtrl!;
        Assert.Equal("test_song", music.Playing);
        Assert.True(pointer.Started);
        Assert.Equal((int)ctrl.TotalComboNum, module.TotalDanceRound);
        Assert.Contains(dance.ShowTimePoints, p => p.End > p.Begin);

        var autoplay = new BubbleAutoplay(ctrl.Chart);
        // Starts at 0.05 and advances a sixtieth of a second per frame until the dance leaves its
        // Dancing state or the module drops it.
        for (var t = 0.05f; module.Dance is { } && ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
        {
            // Each change reaches the frame as the pointer feed hands it on: with its age against the frame's clock.
            music.Time = t;
            // The window is one frame long and open at its start, so neighbouring frames do not
            // share a step. A step at 0.060 is passed over at t = 0.050 and queued at t = 0.067
            // with an age of about 0.007 s.
            foreach (var s in autoplay.Steps.Where(s => s.Time <= t && s.Time > t - (1 / 60f)))
            {
                // Queued before the update so that the same frame drains it. A move carries -1
                // where a press or release carries 0.
                pointer.Queue(new TimedPointer(s.Change, s.Change == PointerChange.Move ? -1 : 0, field.ScreenOf(s.At), 0), t - s.Time);
            }

            module.Update();
        }

        Assert.All(server.AllRanks, r => Assert.Equal(5, r.m_nRank));
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(ctrl.totalNoteScore, server.Score);
        Assert.Equal(1, server.WaitToEnd);
        Assert.Contains("close bubble", ui.Log);
        Assert.False(pointer.Started);

        bus.FireNow(null, DanceEndDancingEventArgs.Create());
        // Forty updates of 0.1 s give the closing steps four seconds of engine time to reach the
        // results.
        for (var i = 0; i < 40; i++)
        {
            engineTime += 0.1f;
            module.Update();
        }

        Assert.Contains("results", ui.Log);
        module.FinishDance();
        Assert.Equal("leave room", ui.Log[^1]);
        Assert.True(content.Released);
        // Read from the reference taken at the start, which shows that finishing the dance also
        // let go of its note pool.
        Assert.Null(dance.notePool);
    }

    [Fact]
    public void A_press_and_its_release_inside_one_frame_are_both_judged_at_their_own_moments()
    {
        var dance = Begin();
        var ctrl = dance.noteCtrl!;
        var hold = ctrl.Chart.TotalNote.First(n => n.Channel == eNoteChannel.Long);
        // Duration counts quarter beats, hence the division by 4: a duration of 8 with a beat of
        // 0.5 s makes a hold of 1 s.
        var end = hold.JudgeTime + (hold.Duration * ctrl.oneBeatTime / 4);
        // Plays up to the hold without any input; what earlier notes score does not matter, as
        // only ranks of the long channel are read below.
        for (var t = 0.05f; t < hold.JudgeTime; t += 1 / 60f)
        {
            music.Time = t;
            module.Update();
        }

        // Pressed 5 ms late and let go 30 ms before the end, both seen in one frame after the end.
        var at = field.ScreenOf(hold.Position);
        // The second argument is an age counted back from the frame's clock, end + 0.05.
        // Subtracting the wanted moment gives the age of the press; for the release, 0.08 back
        // from that clock is end - 0.03.
        pointer.Queue(new TimedPointer(PointerChange.Down, 0, at, 0), end + 0.05f - (hold.JudgeTime + 0.005f));
        pointer.Queue(new TimedPointer(PointerChange.Up, 0, at, 0), 0.08f);
        music.Time = end + 0.05f;
        module.Update();
        // Plays out the rest with no input until the dance leaves its Dancing state.
        for (var t = end + 0.1f; ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
        {
            music.Time = t;
            module.Update();
        }

        // The first two ranks on the long channel are the ones for this hold's press and its
        // release.
        var longRanks = server.AllRanks.Where(r => r.m_nNodeType == (byte)eNoteChannel.Long).Take(2).ToList();
        Assert.Equal([5, 5], longRanks.Select(r => (int)r.m_nRank));
    }

    [Theory]
    [InlineData("an empty chart")]
    [InlineData("a chart of rests")]
    [InlineData("a bubble off the screen")]
    public void A_chart_the_dance_refuses_ends_it_at_once_back_in_the_room_and_the_server_hears_of_it(string what)
    {
        // The theory's text doubles as the selector; the last arm serves the off-screen case, a
        // tap placed at 2000.
        Use(what switch
        {
            "an empty chart" => BubbleCharts.Music(),
            "a chart of rests" => BubbleCharts.Music(BubbleCharts.Rest(2), BubbleCharts.Rest(3)),
            _ => BubbleCharts.Music(BubbleCharts.Tap(2, 0, 2000, 0)),
        });
        Load();

        Assert.Null(module.Dance);
        Assert.Contains(ui.Log, l => l.StartsWith("tip ", StringComparison.Ordinal) && l.Contains("Bubble chart", StringComparison.Ordinal));
        Assert.Equal("leave room", ui.Log[^1]);
        Assert.Equal(1, server.Quit);
        // Compares whole log entries, so the tip that mentions the Bubble chart does not count.
        // The play panel was not opened, and the server was not told to wait for a start.
        Assert.DoesNotContain("bubble", ui.Log);
        Assert.Equal(0, server.WaitToStart);
    }

    [Fact]
    public void Note_templates_that_do_not_load_end_the_dance_with_their_name()
    {
        // The chart itself is good here, so the missing templates are the only reason for the
        // dance to end.
        Use(BubbleCharts.Mixed(), templates: false);
        Load();
        Assert.Null(module.Dance);
        Assert.Contains(ui.Log, l => l.Contains("ui_single_note", StringComparison.Ordinal));
        Assert.Equal("leave room", ui.Log[^1]);
    }

    [Fact]
    public void The_bubble_number_switch_of_the_hud_reaches_the_bubbles()
    {
        var dance = Begin();
        // Just past the first note's display time, so that a bubble can be on screen when the
        // switch is fired.
        music.Time = dance.noteCtrl!.Chart.TotalNote[0].DisplayTime + 0.01f;
        module.Update();
        bus.FireNow(null, BubbleChangeNumbActiveEventArgs.Create(false));
        Assert.False(dance.noteCtrl.numbActive);
        Assert.All(dance.noteCtrl.singleNoteUIList, w => Assert.Equal(0f, w.lblNoteNumb!.Alpha));
    }

    private sealed class FakePointer : IDancePressSource
    {
        private readonly List<(TimedPointer Change, double Ago)> queued = [];

        public bool Started { get; private set; }

        /// <summary>
        /// A fixed value is enough, because Drain ignores the tick count and passes on the ages
        /// given to Queue.
        /// </summary>
        public long NowTicks => 0;

        public void Queue(TimedPointer change, double secondsAgo) => queued.Add((change, secondsAgo));

        /// <summary>
        /// Keeps only the pointer flag, so Started stays false for a dance that asks for keys
        /// alone.
        /// </summary>
        public void Begin(IReadOnlyList<KeyCode> keys, bool pointer) => Started = pointer;

        public void End() => Started = false;

        /// <summary>
        /// Hands the changes on in the order they were queued and then empties the list, so none is
        /// delivered twice. The count is taken first because clearing would lose it. The sink must
        /// not call Queue from OnPointer, since changing the list during the loop throws.
        /// </summary>
        public int Drain(long nowTicks, IDanceInputSink sink)
        {
            var n = queued.Count;
            foreach (var (change, ago) in queued)
            {
                sink.OnPointer(change, ago);
            }

            queued.Clear();
            return n;
        }
    }
}
