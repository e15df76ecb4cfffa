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
/// Bubble round reports against the charts of the sample songs: the game's own Bubble controller plays a song through
/// its note layer's pointer input, and its reports, sent at the song times it made them, are all taken and scored as it
/// scored them; forged reports are refused; the room's bots dance the same notes.
/// </summary>
[Collection(ClientStateCollection.Name)]
public sealed class DanceServiceBubbleRoundTests : IDisposable
{
    private const byte Bubble = (byte)DanceModeType.Bubble;
    private static readonly string TableFolder = RepositoryRoot.Combine("content", "tables");
    private static readonly Item_t_music[] MusicRows = Config_t_music.FromJson(File.ReadAllBytes(Path.Combine(TableFolder, "t_music.json")))!.Array;

    private readonly ServerContent _content = ServerContent.FromFolder(TableFolder, SampleSong);
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UnixEpoch);
    private readonly HeadlessHost _host = new();
    private readonly GameServer _server;
    private readonly List<GameWireClient> _clients = [];

    public DanceServiceBubbleRoundTests()
    {
        _server = new(content: _content, time: _clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        _server.Start(0);
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>The song data the content build makes: with its Bubble charts, and its VOS chart when the song has the mode.</summary>
    private static (MusicData?, VOSMusicData?) SampleSong(string stem)
    {
        var row = MusicRows.First(r => r.f_NodeFile[..^4] == stem);
        var music = SampleCharts.Music(row.f_Resources, row.f_Artist, row.f_BPM, row.f_Time);
        var modes = row.f_ModeLimit.Split('|');
        if (modes.Contains("2"))
        {
            SampleBubbleCharts.Fill(music);
        }

        return (music, modes.Contains("1") ? SampleCharts.Chart(music) : null);
    }

    /// <summary>The game's Bubble controller playing the song through its pointer input; its reports with the song time of each.</summary>
    private (List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Reports, BubbleNoteController Ctrl) Play(uint song, byte level, float? pressOffset)
    {
        var (music, _) = SampleSong(MusicRows.First(r => r.f_MusicId == song).f_NodeFile[..^4]);
        var chart = BubbleChart.Prepare(music!, (DanceDifficultyLevel)level, _content.VosJudgeRow);
        var sink = new RecordingDanceServer();
        var field = new BubblePlayField();
        var ctrl = field.Controller(music!, chart, new RecordingDanceModule(), sink, scores: _content.BubbleScores, combos: _content.BubbleCombos);
        var input = new BubbleTouchInput(() => ctrl, () => field, _ => 0);
        var autoplay = pressOffset is { } offset ? new BubbleAutoplay(chart, offset) : null;
        for (var frame = 0; ctrl.danceState == DanceModelState.Dancing; frame++)
        {
            var now = frame / 60f;
            sink.Now = now;
            autoplay?.Drive(input, field, now);
            ctrl.Update(now);
        }

        return (sink.Timed, ctrl);
    }

    /// <summary>A dancer (and bots) in a Bubble dance of the song that has begun; the check code to stamp reports with.</summary>
    private (GameWireClient Client, string Code) Begin(uint song, byte level, int bots = 0)
    {
        var client = GameWireClient.LoggedIn(_server, "dancer" + _clients.Count);
        _clients.Add(client);
        var session = _server.Sessions.Single(s => s.RoleId == client.RoleId);
        List<DanceSeat> seats = [new(session, session.RoleId!.Value), .. Enumerable.Range(1, bots).Select(i => new DanceSeat(null, BotPlayers.FirstBotId + (uint)i))];
        Assert.Equal(0u, _server.Dance.Start(seats, new DanceInfo { m_nMusicID = song, m_nMusicMode = Bubble, m_nMusicLevel = level, m_nScene = 201 }, null));
        var code = client.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        client.Send(new GameMsg_C2S_WaitToStart());
        client.Read<GameMsg_S2C_StartDancing>();
        return (client, code);
    }

    [Theory]
    [InlineData(1002u, 1, 0f)]
    [InlineData(1002u, 3, 0f)]
    [InlineData(1006u, 2, 0.045f)]
    [InlineData(1006u, 3, -0.07f)]
    [InlineData(1002u, 2, null)]
    public void Every_report_of_the_games_own_play_is_taken_and_scored_as_the_game_scored_it(uint song, byte level, float? pressOffset)
    {
        var (reports, ctrl) = Play(song, level, pressOffset);
        var (client, code) = Begin(song, level);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
            Assert.Equal(report.m_nRound, client.Read<GameMsg_S2C_SyncRoundScore>().m_nRound);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var result = Assert.Single(client.Read<GameMsg_S2C_EndDancing>().m_listResult);
        Assert.Equal(ctrl.totalScore, result.m_nScore);
        Assert.Equal((int)ctrl.TotalComboNum, result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad + result.m_nMiss);
        Assert.Equal(ctrl.combo_max, result.m_nMaxCombo);
        Assert.Equal((int)ctrl.TotalComboNum, _server.Content.Chart(song, Bubble, level)!.Judgements);
        if (pressOffset == 0)
        {
            Assert.Equal(ctrl.totalNoteScore, result.m_nScore);
        }
    }

    [Theory]
    [InlineData("8000 perfect notes at once")]
    [InlineData("a whole song's notes a second in")]
    [InlineData("a round past the chart's end")]
    [InlineData("a round that does not count its notes")]
    [InlineData("crit hits the chart does not hold")]
    [InlineData("a score its judgements do not make")]
    public void A_forged_report_is_refused_or_scored_by_its_judgements_alone(string forged)
    {
        var (reports, _) = Play(1002, 3, 0f);
        var total = _server.Content.Chart(1002, Bubble, 3)!.Judgements;
        var (client, code) = Begin(1002, 3);
        var (time, honest) = reports[0];
        _clock.Advance(TimeSpan.FromSeconds(forged == "a whole song's notes a second in" ? 1 : 60));
        var report = forged switch
        {
            "8000 perfect notes at once" => Report(8000, 8000),
            "a whole song's notes a second in" => Report((ushort)total, total),
            "a round past the chart's end" => Report((ushort)(total + 1), 1),
            "a round that does not count its notes" => Report(3, 10),
            "crit hits the chart does not hold" => Report(200, 200, burst: true),
            _ => Honest(honest, 1_000_000),
        };
        report.m_strMD5Code = code;
        client.Send(report);

        if (forged == "a score its judgements do not make")
        {
            // Taken, but scored by its judgements: the score it claims is not.
            var scored = client.Read<GameMsg_S2C_SyncRoundScore>();
            Assert.Equal(honest.m_nScore, scored.m_nScore);
            return;
        }

        // An honest report after it is still taken, and the forged one added nothing.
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
    public void The_rooms_bots_dance_the_bubbles_the_person_danced()
    {
        var (reports, ctrl) = Play(1006, 2, 0f);
        var (client, code) = Begin(1006, 2, bots: 2);
        foreach (var (time, report) in reports)
        {
            _clock.SetUtcNow(DateTimeOffset.UnixEpoch + TimeSpan.FromSeconds(time));
            report.m_strMD5Code = code;
            client.Send(report);
        }

        client.Send(new GameMsg_C2S_WaitToEnd());
        var results = client.Read<GameMsg_S2C_EndDancing>().m_listResult;
        Assert.Equal(3, results.Count);
        foreach (var bot in results.Where(r => BotPlayers.IsBot(r.m_nRoleID)))
        {
            var judged = bot.m_nPerfect + bot.m_nGreat + bot.m_nCool + bot.m_nBad + bot.m_nMiss;
            Assert.Equal((int)ctrl.TotalComboNum, judged);
            Assert.InRange(bot.m_nScore, 1, ctrl.totalNoteScore);
            Assert.True(bot.m_nPerfect > judged / 3, $"bot {bot.m_nRoleID} judged {bot.m_nPerfect} of {judged} perfect");
        }
    }

    private static GameMsg_C2S_SyncRoundScore Honest(GameMsg_C2S_SyncRoundScore honest, int claim) => new()
    {
        m_nRound = honest.m_nRound,
        m_nScore = claim,
        m_bEndBurst = honest.m_bEndBurst,
        m_vectRanks = [.. honest.m_vectRanks],
    };

    private static GameMsg_C2S_SyncRoundScore Report(ushort round, int notes, bool burst = false)
    {
        var msg = new GameMsg_C2S_SyncRoundScore { m_nRound = round, m_nScore = 100 * notes, m_bEndBurst = burst };
        for (var i = 0; i < notes; i++)
        {
            msg.m_vectRanks.Add(new RankInfo { m_nNodeType = 1, m_nRank = 5, m_bBurst = burst });
        }

        return msg;
    }
}
