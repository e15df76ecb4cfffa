using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// Track round reports against the sample songs' charts and paths: the game's own Track controller plays a song
/// through its buttons, and its reports, sent at the song times it made them, are all taken and scored as it scored
/// them; reports that do not have the round's shape, claim more than its notes or come before their time are
/// refused; the server's bots dance the same rounds.
/// </summary>
public sealed class DanceServiceTrackRoundTests : IDisposable
{
    private const uint Song = 1003;
    private const byte Track = (byte)DanceModeType.Track;
    private static readonly string TableFolder = RepositoryRoot.Combine("content", "tables");
    private static readonly Item_t_music[] MusicRows = Config_t_music.FromJson(File.ReadAllBytes(Path.Combine(TableFolder, "t_music.json")))!.Array;

    /// <summary>The sample tables with the song data, charts and paths the content build makes of them.</summary>
    private static readonly ServerContent Content = ServerContent.FromFolder(TableFolder, stem => (Music(stem), null), stem => SampleTrackCharts.Paths(Music(stem)));

    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UnixEpoch);
    private readonly GameServer _server;
    private readonly List<GameWireClient> _clients = [];

    public DanceServiceTrackRoundTests()
    {
        _server = new(content: Content, time: _clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        _server.Start(0);
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
    }

    private static MusicData Music(string stem)
    {
        var row = MusicRows.First(r => r.f_NodeFile[..^4] == stem);
        var music = SampleCharts.Music(row.f_Resources, row.f_Artist, row.f_BPM, row.f_Time);
        SampleTrackCharts.AddNotes(music);
        return music;
    }

    /// <summary>The game's Track controller playing the song through its buttons; its reports with the song time each was made at.</summary>
    private static (List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Reports, TrackNoteController Ctrl) Play(byte level, float? pressOffset)
    {
        var stem = MusicRows.First(r => r.f_MusicId == Song).f_NodeFile[..^4];
        var music = Music(stem);
        var chart = TrackChart.Prepare(music, SampleTrackCharts.Paths(music), (DanceDifficultyLevel)level, Content.TrackJudgeRow);
        var sink = new RecordingDanceServer();
        var ctrl = new TrackNoteController(chart, new TrackScoring(Content.TrackScores!, Content.TrackCombos), new RecordingDanceModule(), sink, null)
        {
            danceState = DanceModelState.Dancing,
        };
        var buttons = new TrackButtons(ctrl.uiPools);
        var autoplay = pressOffset is { } offset ? new TrackAutoplay(chart, offset) : null;
        for (var frame = 0; ctrl.danceState == DanceModelState.Dancing; frame++)
        {
            var now = frame / 60f;
            sink.Now = now;
            autoplay?.Drive(buttons, now);
            ctrl.Update(now);
        }

        return (sink.Timed, ctrl);
    }

    private (GameWireClient Client, string Code) Begin(byte level, bool withBot = false)
    {
        var client = GameWireClient.LoggedIn(_server, "dancer");
        _clients.Add(client);
        var session = _server.Sessions.Single(s => s.RoleId == client.RoleId);
        List<DanceSeat> seats = [new(session, session.RoleId!.Value)];
        if (withBot)
        {
            seats.Add(new DanceSeat(null, BotPlayers.FirstBotId + 1));
        }

        Assert.Equal(0u, _server.Dance.Start(seats, new DanceInfo { m_nMusicID = Song, m_nMusicMode = Track, m_nMusicLevel = level, m_nScene = 201 }, null));
        var code = client.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        client.Send(new GameMsg_C2S_WaitToStart());
        client.Read<GameMsg_S2C_StartDancing>();
        return (client, code);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, -0.15f)]
    [InlineData(3, 0.4f)]
    [InlineData(2, null)]
    public void Every_report_of_the_games_own_track_play_is_taken_and_scored_as_the_game_scored_it(byte level, float? pressOffset)
    {
        var (reports, ctrl) = Play(level, pressOffset);
        var (client, code) = Begin(level);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
            Assert.Equal(report.m_nRound, client.Read<GameMsg_S2C_SyncRoundScore>().m_nRound);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var result = Assert.Single(client.Read<GameMsg_S2C_EndDancing>().m_listResult);
        Assert.Equal(ctrl.currentTotalScore, result.m_nScore);
        Assert.Equal(ctrl.Chart.TotalNotes.Count, result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad + result.m_nMiss);
        Assert.Equal(ctrl.totalRoundMarkCount, reports[^1].Report.m_nRound);
        if (pressOffset == 0)
        {
            Assert.Equal(ctrl.totalNoteScore, result.m_nScore);
            Assert.Equal(ctrl.TotalComboNum, result.m_nMaxCombo);
        }
    }

    /// <summary>How a forged report looks, by name: each is refused and leaves the score where it was.</summary>
    [Theory]
    [InlineData("a round with a note more", "notes, not")]
    [InlineData("a round skipped", "does not follow")]
    [InlineData("a note hit before its window", "before its window opens")]
    [InlineData("a round of misses before its window", "is missed 1.0 s into the song, before its window opens")]
    [InlineData("a held note with more units than it holds", "units of")]
    [InlineData("a note of another kind", "is reported as kind")]
    [InlineData("a challenge hit on a plain note", "claims a challenge hit")]
    [InlineData("a chain's end claimed", "a challenge")]
    public void A_track_report_that_does_not_fit_its_round_or_the_time_is_refused(string forged, string reason)
    {
        var refusals = new List<string>();
        void Sink(Corvale.Engine.Diagnostics.LogEntry e)
        {
            lock (refusals)
            {
                refusals.Add(e.Message);
            }
        }

        Corvale.Engine.Diagnostics.Log.AddSink(Sink);
        try
        {
            Forge(forged);
        }
        finally
        {
            Corvale.Engine.Diagnostics.Log.RemoveSink(Sink);
        }

        lock (refusals)
        {
            Assert.True(refusals.Exists(l => l.Contains("refused", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal)),
                $"no refusal for \"{reason}\"; the dance lines were:\n" + string.Join('\n', refusals.Where(l => l.Contains("round report", StringComparison.Ordinal) || l.Contains("dance", StringComparison.Ordinal))));
        }
    }

    private void Forge(string forged)
    {
        var (reports, _) = Play(3, 0f);
        var (client, code) = Begin(3);

        // The forgery takes the place of the first round with a held note (of the first round, sent at once, for a
        // note hit early); the honest rounds before it go first.
        var early = forged is "a note hit before its window" or "a round of misses before its window";
        var target = early ? 0 : reports.FindIndex(r => r.Report.m_vectRanks.Any(k => k.m_bShowTime));
        for (var i = 0; i < target; i++)
        {
            Send(client, code, reports[i]);
            client.Read<GameMsg_S2C_SyncRoundScore>();
        }

        var (time, honest) = reports[target];
        var forgery = Copy(honest);
        var ranks = forgery.m_vectRanks;
        var held = Math.Max(0, ranks.FindIndex(r => r.m_bShowTime));
        var plain = ranks.FindIndex(r => !r.m_bBurst && r.m_nNodeType == (byte)eTrackChannelType.Single);
        switch (forged)
        {
            case "a round with a note more":
                ranks.Add(Copy(ranks[0]));
                break;
            case "a round skipped":
                forgery.m_nRound++;
                break;
            case "a note hit before its window":
                time = 0;
                break;
            case "a round of misses before its window":
                time = 0;
                foreach (var r in ranks)
                {
                    (r.m_nRank, r.m_nNoteLevel, r.m_bBurst, r.m_bShowTime) = (1, 0, false, false);
                }

                break;
            case "a held note with more units than it holds":
                ranks[held].m_nNoteLevel++;
                break;
            case "a note of another kind":
                ranks[held].m_nNodeType = (byte)eTrackChannelType.Both;
                break;
            case "a challenge hit on a plain note":
                ranks[plain].m_bBurst = true;
                break;
            default:
                forgery.m_bEndBurst = !forgery.m_bEndBurst;
                break;
        }

        forgery.m_nScore = 1_000_000;
        Send(client, code, (time, forgery));

        // The server reads the clock when it handles a report, and a session's frames are handled in order: once
        // the answer to a question sent after the forgery is back, the forgery was judged, and any push it earned
        // is in. Only then may the clock move on for the honest report.
        client.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        client.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>();
        Assert.Null(client.TryRead<GameMsg_S2C_SyncRoundScore>(TimeSpan.Zero));

        // The honest report after it is still taken, and the forged one added nothing.
        Send(client, code, reports[target]);
        var push = client.Read<GameMsg_S2C_SyncRoundScore>();
        Assert.Equal((honest.m_nRound, reports.Take(target + 1).Sum(r => r.Report.m_nScore)), (push.m_nRound, push.m_nScore));
    }

    private void Send(GameWireClient client, string code, (float Time, GameMsg_C2S_SyncRoundScore Report) report)
    {
        if (_clock.GetUtcNow() < DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(report.Time))
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(report.Time));
        }

        report.Report.m_strMD5Code = code;
        client.Send(report.Report);
    }

    /// <summary>Beside a person who plays every note and beside one who presses nothing, so misses every note.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(null)]
    public void A_bot_dances_each_track_round_beside_the_person_with_its_own_judgements_scored_by_the_chart(float? pressOffset)
    {
        var perfect = Play(2, 0f).Ctrl.totalNoteScore;
        var (reports, ctrl) = Play(2, pressOffset);
        var (client, code) = Begin(2, withBot: true);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
            var pushes = new[] { client.Read<GameMsg_S2C_SyncRoundScore>(), client.Read<GameMsg_S2C_SyncRoundScore>() };
            Assert.All(pushes, p => Assert.Equal(report.m_nRound, p.m_nRound));
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var results = client.Read<GameMsg_S2C_EndDancing>().m_listResult;
        var bot = results.Single(r => BotPlayers.IsBot(r.m_nRoleID));
        var person = results.Single(r => !BotPlayers.IsBot(r.m_nRoleID));
        Assert.Equal(ctrl.currentTotalScore, person.m_nScore);
        Assert.Equal(ctrl.Chart.TotalNotes.Count, bot.m_nPerfect + bot.m_nGreat + bot.m_nCool + bot.m_nBad + bot.m_nMiss);
        Assert.InRange(bot.m_nScore, perfect / 4, perfect - 1);
        Assert.True(bot.m_nMiss > 0 && bot.m_nPerfect > bot.m_nGreat);
    }

    private static GameMsg_C2S_SyncRoundScore Copy(GameMsg_C2S_SyncRoundScore m) => new()
    {
        m_nRound = m.m_nRound,
        m_nScore = m.m_nScore,
        m_bEndBurst = m.m_bEndBurst,
        m_vectRanks = [.. m.m_vectRanks.Select(Copy)],
    };

    private static RankInfo Copy(RankInfo r) => new()
    {
        m_nNodeType = r.m_nNodeType,
        m_nRank = r.m_nRank,
        m_bBurst = r.m_bBurst,
        m_bShowTime = r.m_bShowTime,
        m_nNoteLevel = r.m_nNoteLevel,
    };
}
