/*
 * Runs a whole Track dance through DanceModule with recording fakes in place of server, UI, music
 * and content. The test owns both clocks: Begin moves engineTime on to get the dance loaded and
 * started, then PlayUntil moves music.Time and calls module.Update once a frame. Presses wait in
 * QueuedPresses until Drain passes them to the module's sink with their age. The event bus is
 * static state, set in the constructor and cleared in Dispose.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

/// <summary>Key changes queued with how long before the frame each happened, as the dance's press source hands them.</summary>
internal sealed class QueuedPresses : IDancePressSource
{
    /// <summary>
    /// Lane counts from 1, and Ago is in seconds back from the frame that drains the entry.
    /// </summary>
    public Queue<(int Lane, bool Pressed, double Ago)> Pending { get; } = new();

    /// <summary>
    /// A constant will do, because Drain ignores its tick argument and each entry carries its own
    /// age.
    /// </summary>
    public long NowTicks => 0;

    public void Begin(IReadOnlyList<Corvale.Engine.Input.KeyCode> keys, bool pointer)
    {
    }

    public void End()
    {
    }

    public int Drain(long nowTicks, IDanceInputSink sink)
    {
        // Counted before the loop, which empties the queue; the count is the return value.
        var n = Pending.Count;
        while (Pending.TryDequeue(out var p))
        {
            sink.OnKey(TrackButtons.Keys[p.Lane - 1], p.Pressed, p.Ago);
        }

        return n;
    }
}

/// <summary>A Track dance through the dance module: its loads, its presses from the timed queue, its reports and its end.</summary>
public sealed class TrackDanceTests : IDisposable
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingUi ui = new();
    private readonly FakeMusic music = new();
    private readonly QueuedPresses presses = new();
    private readonly FakeContent content;
    private readonly DanceModule module = new();
    /// <summary>
    /// Read through the EngineTime lambda, so a new value is seen without handing the services over
    /// again.
    /// </summary>
    private float engineTime;

    public TrackDanceTests()
    {
        AppInterface.EventModule = bus;
        content = new FakeContent(false, Music(Note(3, 0, dir: eTrackDirection.Left), Note(4, 0, dir: eTrackDirection.Right)), null)
        {
            TrackPaths = Paths([Round(2, 0, 24)]),
        };
        module.Services = new DanceServices
        {
            Server = server,
            Music = music,
            Content = content,
            Dancers = new StandInDancerFactory(false),
            Ui = ui,
            EngineTime = () => engineTime,
            SelfRoleID = 7,
            MusicRow = id => id == 1001 ? new Item_t_music { f_MusicId = 1001, f_NodeFile = "track_song.xml" } : null,
            TrackJudgeRow = () => TrackScoreConfig.JudgeRow,
            TrackConfig = TrackScoreConfig.Row,
            TrackCombos = TrackScoreConfig.Combos,
            Presses = presses,
        };
    }

    public void Dispose() => AppInterface.EventModule = null!;

    /// <summary>
    /// Loads for 60 updates of 0.1 s, six seconds of engine time, before firing the start event and
    /// completing the info panel. The cast at the end needs the dance to have survived loading.
    /// </summary>
    private TrackDance Begin()
    {
        Assert.True(module.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = 1001,
            danceMode = DanceModeType.Track,
            diffLevel = DanceDifficultyLevel.Normal,
            dancerList = [new RoomPlayerInfo { m_nRoleID = 7, m_strRoleName = "p7" }],
        }));
        for (var i = 0; i < 60; i++)
        {
            engineTime += 0.1f;
            module.Update();
        }

        bus.FireNow(null, DanceStartDancingEventArgs.Create());
        ui.InfoPanelDone!();
        return (TrackDance)module.Dance!;
    }

    private void PlayUntil(float end, float step = 1 / 60f)
    {
        // Starting one step after the current music time lets successive calls carry on from each
        // other. The pattern also fails on a null Dance, so the loop stops if the module drops it.
        for (var t = music.Time + step; t <= end && module.Dance is TrackDance { noteCtrl.danceState: DanceModelState.Dancing }; t += step)
        {
            music.Time = t;
            module.Update();
        }
    }

    [Fact]
    public void A_track_dance_loads_its_paths_plays_its_presses_at_their_own_moments_and_ends()
    {
        var dance = Begin();
        Assert.Equal("track_song", music.Playing);
        Assert.Contains("track", ui.Log);
        Assert.Equal(1, module.TotalDanceRound);
        Assert.Equal(2u, dance.MaxCombo);
        Assert.Contains(TrackUIRootActiveEventArgs.EventId, bus.Ids);

        // Frames 30 fps apart; each press happened about 90 ms before the frame that takes it (a Great at the frame's
        // time): it is judged at its own moment.
        PlayUntil(3.16f, 1 / 30f);
        // The age counts back from the last frame played to 3.08 s, the judge time of the beat 3
        // note. Press goes in before release because Drain keeps queue order.
        presses.Pending.Enqueue((2, true, music.Time - 3.08));
        presses.Pending.Enqueue((2, false, music.Time - 3.1));
        PlayUntil(3.66f, 1 / 30f);
        presses.Pending.Enqueue((4, true, music.Time - 3.58));
        PlayUntil(31f, 1 / 30f);

        Assert.Equal([5, 5], server.AllRanks.Select(r => (int)r.m_nRank));
        Assert.Equal(1, server.WaitToEnd);
        Assert.Contains("close track", ui.Log);
        module.FinishDance();
        Assert.Null(module.Dance);
    }

    [Fact]
    public void Paths_that_do_not_load_stop_the_dance_with_a_tip()
    {
        // Must be cleared before StartDance, which still returns true: the failure shows up later,
        // during the updates.
        content.TrackPaths = null;
        Assert.True(module.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = 1001,
            danceMode = DanceModeType.Track,
            diffLevel = DanceDifficultyLevel.Easy,
            dancerList = [new RoomPlayerInfo { m_nRoleID = 7 }],
        }));
        // Leaves as soon as the module has dropped the dance, with 60 updates as the limit.
        for (var i = 0; i < 60 && module.Dance is not null; i++)
        {
            engineTime += 0.1f;
            module.Update();
        }

        Assert.Null(module.Dance);
        Assert.Contains(ui.Log, l => l.StartsWith("tip the Track paths of song 1001", StringComparison.Ordinal));
    }

    [Fact]
    public void Paths_of_another_chart_leave_its_notes_out_with_a_line_and_the_dance_goes_on_to_its_end()
    {
        // The only round starts at beat 30, while the notes lie on beats 3 and 4, so both fall
        // outside it.
        content.TrackPaths = Paths([Round(30, 0, 24)]);
        var lines = new List<string>();
        void Sink(LogEntry e) => lines.Add(e.Message);
        Log.AddSink(Sink);
        TrackDance dance;
        try
        {
            dance = Begin();
        }
        finally
        {
            // The log is shared by the process, so the sink has to go even when Begin throws, or
            // it would collect other tests' lines.
            Log.RemoveSink(Sink);
        }

        Assert.Contains(lines, l => l.Contains("lie in no round", StringComparison.Ordinal));
        Assert.Empty(dance.noteCtrl!.Chart.TotalNotes);
        PlayUntil(31f, 0.1f);
        Assert.Equal(1, server.WaitToEnd);
        // With no notes left there is nothing to score, so the dance reaches its end without one
        // round report.
        Assert.Empty(server.Rounds);
    }
}
