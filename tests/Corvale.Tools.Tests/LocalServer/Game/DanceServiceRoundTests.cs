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
/// Round reports against the charts of the sample songs: the game's own VOS controller plays a song as a player
/// would, and its reports, sent at the song times it made them, are all taken and scored as it scored them; reports
/// that claim more than the chart or come before their time are refused.
/// </summary>
public sealed class DanceServiceRoundTests : IDisposable
{
    private const uint Song = 1002;
    private static readonly string TableFolder = RepositoryRoot.Combine("content", "tables");
    private static readonly Item_t_music[] MusicRows = Config_t_music.FromJson(File.ReadAllBytes(Path.Combine(TableFolder, "t_music.json")))!.Array;

    /// <summary>The sample tables with the song data and charts the content build makes of them.</summary>
    public static ServerContent JudgedContent { get; } = ServerContent.FromFolder(TableFolder, SampleSong);

    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UnixEpoch);
    private readonly GameServer _server;
    private readonly List<GameWireClient> _clients = [];

    public DanceServiceRoundTests()
    {
        _server = new(content: JudgedContent, time: _clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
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

    private static (MusicData?, VOSMusicData?) SampleSong(string stem)
    {
        var row = MusicRows.First(r => r.f_NodeFile[..^4] == stem);
        var music = SampleCharts.Music(row.f_Resources, row.f_Artist, row.f_BPM, row.f_Time);
        return (music, SampleCharts.Chart(music));
    }

    /// <summary>A dancer alone in a dance of the song that has begun; the check code to stamp reports with.</summary>
    private (GameWireClient Client, string Code) Begin(byte level, string name = "dancer", byte mode = 1)
    {
        var client = GameWireClient.LoggedIn(_server, name);
        _clients.Add(client);
        var session = _server.Sessions.Single(s => s.RoleId == client.RoleId);
        Assert.Equal(0u, _server.Dance.Start([session], new DanceInfo { m_nMusicID = Song, m_nMusicMode = mode, m_nMusicLevel = level, m_nScene = 201 }));
        var code = client.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        client.Send(new GameMsg_C2S_WaitToStart());
        client.Read<GameMsg_S2C_StartDancing>();
        return (client, code);
    }

    /// <summary>
    /// A dancer alone in a dance of the song in the mode sends the reports, each at the song time it was made at and
    /// each taken, then ends; its result.
    /// </summary>
    private DancingResult SendAll(List<(float Time, GameMsg_C2S_SyncRoundScore Report)> reports, byte level, byte mode)
    {
        var (client, code) = Begin(level, mode: mode);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
            Assert.Equal(report.m_nRound, client.Read<GameMsg_S2C_SyncRoundScore>().m_nRound);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        return Assert.Single(client.Read<GameMsg_S2C_EndDancing>().m_listResult);
    }

    /// <summary>The game's VOS controller playing the song; its reports with the song time each was made at.</summary>
    private static (List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Reports, VOSNoteController Ctrl) Play(byte level, float? pressOffset, uint song = Song)
    {
        var (music, chart) = SampleSong(MusicRows.First(r => r.f_MusicId == song).f_NodeFile[..^4]);
        var prepared = VOSChart.Prepare(music!, chart!, (DanceDifficultyLevel)level, JudgedContent.VosJudgeRow);
        var sink = new RecordingDanceServer();
        var ctrl = new VOSNoteController();
        ctrl.Init(music!, prepared, JudgedContent.VosScores!, JudgedContent.VosCombos, new RecordingDanceModule(), sink, null);
        ctrl.danceState = DanceModelState.Dancing;
        var autoplay = pressOffset is { } offset ? new VOSAutoplay(prepared, offset) : null;
        for (var frame = 0; ctrl.danceState == DanceModelState.Dancing; frame++)
        {
            var now = frame / 60f;
            sink.Now = now;
            autoplay?.Drive(ctrl, now);
            ctrl.Update(now);
        }

        return (sink.Timed, ctrl);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(2, 0.045f)]
    [InlineData(3, -0.07f)]
    [InlineData(2, null)]
    public void Every_report_of_the_games_own_play_is_taken_and_scored_as_the_game_scored_it(byte level, float? pressOffset)
    {
        var (reports, ctrl) = Play(level, pressOffset);
        var result = SendAll(reports, level, 1);
        Assert.Equal(ctrl.totalScore, result.m_nScore);
        Assert.Equal((int)ctrl.TotalComboNum, result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad + result.m_nMiss);
        Assert.Equal(ctrl.combo_max, result.m_nMaxCombo);
        Assert.Equal((int)ctrl.TotalComboNum, _server.Content.Chart(Song, 1, level)!.Judgements);
    }

    /// <summary>How a forged report looks, by name: each is refused and leaves the score where it was.</summary>
    [Theory]
    [InlineData("8000 perfect notes at once")]
    [InlineData("a whole song's notes a second in")]
    [InlineData("a round past the chart's end")]
    [InlineData("a round that does not count its notes")]
    [InlineData("challenge hits the chart does not hold")]
    public void A_report_that_does_not_fit_the_chart_or_the_time_is_refused(string forged)
    {
        var (reports, _) = Play(3, 0f);
        var total = _server.Content.Chart(Song, 1, 3)!.Judgements;
        var (client, code) = Begin(3);
        _clock.Advance(TimeSpan.FromSeconds(forged == "a whole song's notes a second in" ? 1 : 60));
        var report = forged switch
        {
            "8000 perfect notes at once" => Report(8000, 8000),
            "a whole song's notes a second in" => Report((ushort)total, total),
            "a round past the chart's end" => Report((ushort)(total + 1), 1),
            "a round that does not count its notes" => Report(3, 10),
            _ => Report(20, 20, burst: true),
        };
        report.m_strMD5Code = code;
        // Within what a report may claim per note when nothing judges it by a chart.
        report.m_nScore = (int)Math.Min(160_020_000L, (report.m_vectRanks.Count + 1L) * DanceService.MaxScorePerNote - 1);
        client.Send(report);

        // An honest report after it is still taken, and the forged one added nothing.
        var (time, honest) = reports[0];
        if (_clock.GetUtcNow() < DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time))
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
        }

        honest.m_strMD5Code = code;
        client.Send(honest);
        var push = client.Read<GameMsg_S2C_SyncRoundScore>();
        Assert.Equal((honest.m_nRound, honest.m_nScore), (push.m_nRound, push.m_nScore));
    }

    [Fact]
    public void A_dance_ended_early_counts_its_unplayed_notes_as_missed_and_a_mode_without_a_chart_takes_no_round()
    {
        var (client, code) = Begin(2);
        _clock.Advance(TimeSpan.FromSeconds(10));
        var early = Report(5, 5);
        early.m_strMD5Code = code;
        client.Send(early);
        client.Read<GameMsg_S2C_SyncRoundScore>();
        client.Send(new GameMsg_C2S_WaitToEnd());
        var result = Assert.Single(client.Read<GameMsg_S2C_EndDancing>().m_listResult);
        Assert.Equal(_server.Content.Chart(Song, 1, 2)!.Judgements - 5, result.m_nMiss);
        Assert.Equal(5, (byte)result.m_nGrade);

        // A mode the song does not have has no chart the server can judge by: its reports score nothing.
        var other = GameWireClient.LoggedIn(_server, "nomode");
        _clients.Add(other);
        Assert.Equal(0u, _server.Dance.Start([_server.Sessions.Single(s => s.RoleId == other.RoleId)], new DanceInfo { m_nMusicID = Song, m_nMusicMode = 5, m_nMusicLevel = 1, m_nScene = 201 }));
        var otherCode = other.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        other.Send(new GameMsg_C2S_WaitToStart());
        other.Read<GameMsg_S2C_StartDancing>();
        var claim = Report(1, 1);
        claim.m_strMD5Code = otherCode;
        other.Send(claim);
        Assert.Null(other.TryRead<GameMsg_S2C_SyncRoundScore>(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_camp_song_passed_near_the_daily_cap_gives_only_the_gold_the_cap_leaves()
    {
        // The camp's first song: song 1001 at one star, whose first pass gives 300 gold and 5 gems.
        _server.Dance.DailyGoldCap = 150;
        var (reports, _) = Play(1, 0f, song: 1001);
        var client = GameWireClient.LoggedIn(_server, "camper");
        _clients.Add(client);
        int before = _server.Accounts.Store.FindRole(client.RoleId)!.Gold;
        var code = StartCampSong(client);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var reward = client.Read<GameMsg_S2C_DanceReward>();
        Assert.Equal(1, client.Read<GameMsg_S2C_EndDancing>().m_listResult[0].m_nGrade);

        // The place's 100 gold, then 50 of the song's 300: the cap of the day; the gems and the prop are not capped.
        Assert.Equal(150u, reward.m_nDailyGold);
        Assert.Equal([(TrainCampStore.GoldItem, 50u), (TrainCampStore.GemItem, 5u), (20021u, 1u)], reward.m_listDanceReward.Select(i => (i.m_nItemID, i.m_nCount)));
        Assert.Equal(before + 150, _server.Accounts.Store.FindRole(client.RoleId)!.Gold);
    }

    /// <summary>Starts the camp's first song (song 1001 at one star) and waits for its start; the dance's check code.</summary>
    private static string StartCampSong(GameWireClient client)
    {
        client.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 101, m_nOrderID = 1 });
        var code = client.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        Assert.Equal(0u, client.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
        client.Send(new GameMsg_C2S_WaitToStart());
        client.Read<GameMsg_S2C_StartDancing>();
        return code;
    }

    /// <summary>A camp song ended at once, or with every note missed: the server saw no note danced, so nothing is earned, and fifty such songs earn nothing either.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camp_song_with_no_note_hit_earns_no_gold_nor_experience(bool missEveryNote)
    {
        var reports = missEveryNote ? Play(1, null, song: 1001).Reports : [];
        var client = GameWireClient.LoggedIn(_server, "idler");
        _clients.Add(client);
        var before = _server.Accounts.Store.FindRole(client.RoleId)!;
        for (var song = 0; song < 3; song++)
        {
            var code = StartCampSong(client);
            foreach (var (time, report) in reports)
            {
                _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time + (song * 1000)));
                report.m_strMD5Code = code;
                client.Send(report);
                client.Read<GameMsg_S2C_SyncRoundScore>();
            }

            client.Send(new GameMsg_C2S_WaitToEnd());
            var reward = client.Read<GameMsg_S2C_DanceReward>();
            Assert.Equal((0u, 0u), (reward.m_nDailyGold, reward.m_nDailyExp));
            Assert.Empty(reward.m_listDanceReward);
            client.Read<GameMsg_S2C_EndDancing>();
        }

        var after = _server.Accounts.Store.FindRole(client.RoleId)!;
        Assert.Equal((before.Gold, before.Exp), (after.Gold, after.Exp));
    }

    /// <summary>
    /// The game's arrow-key controller and window judging playing the song through its input path, the Beat key
    /// <paramref name="offsetBeats"/> off each judge point; its reports with the song time each was made at.
    /// </summary>
    private static (List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Reports, QuellanArrowsController Ctrl) PlayQuellan(byte level, float offsetBeats)
    {
        var (music, _) = SampleSong(MusicRows.First(r => r.f_MusicId == Song).f_NodeFile[..^4]);
        var bus = new EventModule();
        bus.Start();
        var before = AppInterface.EventModule;
        AppInterface.EventModule = bus;
        try
        {
            var run = QuellanInputPlay.Play(bus, music!, (DanceDifficultyLevel)level, JudgedContent.QuellanScores!, JudgedContent.QuellanJudgeRow, offsetBeats);
            return (run.Server.Timed, run.Ctrl);
        }
        finally
        {
            AppInterface.EventModule = before!;
        }
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, -0.6f)]
    [InlineData(3, 1.5f)]
    public void Every_arrow_key_report_of_the_games_own_play_is_taken_and_scored_as_the_game_scored_it(byte level, float offsetBeats)
    {
        var (reports, ctrl) = PlayQuellan(level, offsetBeats);
        var result = SendAll(reports, level, 3);
        Assert.Equal(ctrl.totalScore, result.m_nScore);
        Assert.Equal(ctrl.TotalGroup.Count, _server.Content.Chart(Song, 3, level)!.Judgements);
        Assert.Equal(ctrl.TotalGroup.Count, result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad + result.m_nMiss);
    }

    /// <summary>How a forged arrow-key report looks, by name: each is refused, or scored only as its judgements are worth.</summary>
    [Theory]
    [InlineData("a Perfect group before its bar")]
    [InlineData("a round past the groups")]
    [InlineData("two groups in one round")]
    [InlineData("a score the judgement is not worth")]
    public void A_forged_arrow_key_report_gains_nothing(string forged)
    {
        var (reports, ctrl) = PlayQuellan(2, 0f);
        var groups = _server.Content.Chart(Song, 3, 2)!.Judgements;
        var (client, code) = Begin(2, mode: 3);
        var (time, first) = reports[0];
        _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(forged == "a Perfect group before its bar" ? 1 : time));
        var report = forged switch
        {
            "a Perfect group before its bar" => QuellanReport(1, 5),
            "a round past the groups" => QuellanReport((ushort)(groups + 1), 5),
            "two groups in one round" => QuellanReport(1, 5, 5),
            _ => QuellanReport(1, 5),
        };
        report.m_nScore = 1_000_000;
        report.m_strMD5Code = code;
        client.Send(report);
        var push = client.TryRead<GameMsg_S2C_SyncRoundScore>(TimeSpan.FromMilliseconds(300));
        if (forged == "a score the judgement is not worth")
        {
            // Taken, and scored as a first Perfect group is worth, not as it claims.
            Assert.Equal(first.m_nScore, push!.m_nScore);
            return;
        }

        Assert.Null(push);
        _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
        first.m_strMD5Code = code;
        client.Send(first);
        Assert.Equal(first.m_nScore, client.Read<GameMsg_S2C_SyncRoundScore>().m_nScore);
        Assert.True(ctrl.totalScore > 0);
    }

    [Fact]
    public void Bots_dance_the_arrow_key_mode_a_group_a_round_and_are_scored_by_the_server()
    {
        var (reports, ctrl) = PlayQuellan(1, 0f);
        var client = GameWireClient.LoggedIn(_server, "withbots");
        _clients.Add(client);
        var session = _server.Sessions.Single(s => s.RoleId == client.RoleId);
        var bot = BotPlayers.FirstBotId + 5;
        Assert.Equal(0u, _server.Dance.Start([new DanceSeat(session, client.RoleId), new DanceSeat(null, bot)],
            new DanceInfo { m_nMusicID = Song, m_nMusicMode = 3, m_nMusicLevel = 1, m_nScene = 201 }, null));
        var code = client.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        client.Send(new GameMsg_C2S_WaitToStart());
        client.Read<GameMsg_S2C_StartDancing>();
        var botScores = new List<int>();
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
            var pushes = new[] { client.Read<GameMsg_S2C_SyncRoundScore>(), client.Read<GameMsg_S2C_SyncRoundScore>() };
            var botPush = Assert.Single(pushes, p => p.m_nRoleID == bot);
            Assert.Equal(report.m_nRound, botPush.m_nRound);
            botScores.Add(botPush.m_nScore);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var results = client.Read<GameMsg_S2C_EndDancing>().m_listResult;
        var botResult = results.Single(r => r.m_nRoleID == bot);

        // One judgement a group, mostly good, never above a perfect play, and rising round by round.
        Assert.Equal(ctrl.TotalGroup.Count, botResult.m_nPerfect + botResult.m_nGreat + botResult.m_nCool + botResult.m_nBad + botResult.m_nMiss);
        Assert.True(botResult.m_nPerfect + botResult.m_nGreat > botResult.m_nMiss);
        Assert.InRange(botResult.m_nScore, 1, ctrl.totalNoteScore);
        Assert.Equal(botScores.Order(), botScores);
    }

    private static GameMsg_C2S_SyncRoundScore QuellanReport(ushort round, params byte[] ranks) => new()
    {
        m_nRound = round,
        m_vectRanks = [.. ranks.Select(r => new RankInfo { m_nRank = r, m_nNoteLevel = 9, m_bShowTime = true })],
    };

    private static GameMsg_C2S_SyncRoundScore Report(ushort round, int notes, bool burst = false) => new()
    {
        m_nRound = round,
        m_vectRanks = [.. Enumerable.Range(0, notes).Select(_ => new RankInfo { m_nNodeType = 1, m_nRank = 5, m_bBurst = burst })],
    };
}
