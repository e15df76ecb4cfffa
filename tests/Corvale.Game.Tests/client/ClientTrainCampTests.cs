/*
 * Tests the training camp manager without a server: requests stay queued in ClientScope's
 * unconnected network module, and each test hands the replies to the manager itself. The cases
 * cover when a request is sent or answered from cached data, how replies are matched to earlier
 * requests, and how claims and assistants accumulate. The last one computes grade scores from
 * configuration rows held in static tables, which are cleared after each test.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Client;

public sealed class ClientTrainCampTests : IDisposable
{
    private readonly ClientScope _s = new();

    public void Dispose()
    {
        // The tables are static, so rows set by the grade test would otherwise stay visible to
        // later tests.
        Config_t_dance_vos.Instance = null;
        Config_t_dance_qu.Instance = null;
        _s.Dispose();
    }

    private ClientTrainCamp Camp => _s.Hub.CTrainCamp;

    /// <summary>
    /// The score is ten times the order, so a looked-up value shows which reply it came from: order
    /// 2 gives 20.
    /// </summary>
    private static GameMsg_S2C_TrainCamp_GetMusicInfoRes Songs(params byte[] orders) =>
        new() { m_listInfos = [.. orders.Select(o => new TrainCampMusicInfo { m_nOrderID = o, m_nMaxScore = o * 10 })] };

    [Fact]
    public void A_second_opening_of_an_album_sends_nothing_and_answers_from_the_cache()
    {
        var events = _s.Record<GetAlbumMusicListResEventArgs, bool>(GetAlbumMusicListResEventArgs.EventId, _ => true);
        // Reading Sent moves its marker past requests already queued, so the later Single counts
        // only those made from here on.
        _s.Sent();
        Camp.SendMsgGetMusicInfo(3);
        Camp.OnMusicInfo(Songs(1, 2));
        Camp.SendMsgGetMusicInfo(3);
        // Queued events reach the recorder only when drained. One comes from the reply and one
        // from the cached second opening, which makes two.
        _s.Drain();
        Assert.Single(_s.Sent());
        Assert.Equal(2, events.Count);

        // ClearReqID forgets that album 3 was asked for, so the same call sends again.
        Camp.ClearReqID();
        Camp.SendMsgGetMusicInfo(3);
        Assert.Single(_s.Sent());
    }

    [Fact]
    public void Two_albums_in_flight_are_filed_each_under_its_own()
    {
        Camp.SendMsgGetMusicInfo(3);
        Camp.SendMsgGetMusicInfo(4);
        // The replies name no album, so they are matched in request order: the first goes to album
        // 3 and the second to album 4.
        Camp.OnMusicInfo(Songs(1));
        Camp.OnMusicInfo(Songs(2));
        Assert.Equal(10, Camp.GetAlbumMusicData(3, 1)!.m_nMaxScore);
        Assert.Null(Camp.GetAlbumMusicData(3, 2));
        Assert.Equal(20, Camp.GetAlbumMusicData(4, 2)!.m_nMaxScore);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void Claims_add_an_index_once_and_a_start_adds_each_assistant_once()
    {
        Camp.SendMsgGetAlbumInfo(1);
        // Album 3 has to be known before claiming; it starts with reward index 0 already taken.
        _s.Manager.trainCampProgresser.onGetAlbumInfoRes!(new GameMsg_S2C_TrainCamp_GetAlbumInfoRes { m_listInfos = [new TrainCampAlbumInfo { m_nAlbumID = 3, m_gotReward = [0] }] });
        var claims = _s.Record<GetAlbumRewardSuccEventArgs, bool>(GetAlbumRewardSuccEventArgs.EventId, _ => true);
        Camp.SendMsgGetAlbumReward(3, 0);
        // The reply is built empty, so the index to add comes from the preceding request. Claiming
        // 0 again leaves one entry and claiming 2 adds it, yet both claims raise the event.
        _s.Manager.trainCampProgresser.onGetAlbumRewardRes!(new GameMsg_S2C_TrainCamp_GetAlbumRewardRes());
        Camp.SendMsgGetAlbumReward(3, 2);
        _s.Manager.trainCampProgresser.onGetAlbumRewardRes!(new GameMsg_S2C_TrainCamp_GetAlbumRewardRes());
        _s.Drain();
        Assert.Equal([0, 2], Camp.GetAlbumInfo(3)!.m_gotReward.Select(i => (int)i));
        Assert.Equal(2, claims.Count);

        Camp.SendMsgStartMusic(3, 1, new() { [7] = 1 });
        _s.Manager.trainCampProgresser.onStartMusicRes!(new GameMsg_S2C_TrainCamp_StartMusicRes { m_setAssistPlayer = [7, 8] });
        Camp.SendMsgStartMusic(3, 1, new() { [7] = 1 });
        // Assistant 7 is reported a second time, and the list must stay 7, 8.
        _s.Manager.trainCampProgresser.onStartMusicRes!(new GameMsg_S2C_TrainCamp_StartMusicRes { m_setAssistPlayer = [7] });
        Assert.Equal([7u, 8u], Camp.assistedIDList);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void The_rank_is_asked_again_only_after_the_result_window_closes()
    {
        _s.Sent();
        Camp.SendMsgGetMyRank();
        Camp.SendMsgGetMyRank();
        Assert.Single(_s.Sent());
        // Until this call the second rank request is swallowed; afterwards one more goes out.
        Camp.ClearReqID();
        Camp.SendMsgGetMyRank();
        Assert.Single(_s.Sent());
    }

    /// <summary>
    /// The result is a percentage of the song's total. Grade A in mode 1 takes 85 percent of 999,
    /// 849.15, giving 849; grade S at star 2 takes 95 percent of 2000, giving 1900. Mode 3 uses the
    /// other table: 10 percent of 1000 is 100. An unlisted mode, a star without a total, or the
    /// grade Max gives 0.
    /// </summary>
    [Theory]
    [InlineData((byte)1, (byte)1, eDanceGradeLevel.A, 849)]
    [InlineData((byte)1, (byte)2, eDanceGradeLevel.S, 1900)]
    [InlineData((byte)3, (byte)1, eDanceGradeLevel.D, 100)]
    [InlineData((byte)0, (byte)1, eDanceGradeLevel.S, 0)]
    [InlineData((byte)5, (byte)1, eDanceGradeLevel.S, 0)]
    [InlineData((byte)1, (byte)3, eDanceGradeLevel.S, 0)]
    [InlineData((byte)1, (byte)0, eDanceGradeLevel.S, 0)]
    [InlineData((byte)1, (byte)1, eDanceGradeLevel.Max, 0)]
    public void The_score_a_grade_needs(byte mode, byte star, eDanceGradeLevel level, int expected)
    {
        Config_t_dance_vos.Instance = Config_t_dance_vos.FromRows(new Item_t_dance_vos { f_VSEvaluateSection = "95|100", f_VAEvaluateSection = "85" });
        Config_t_dance_qu.Instance = Config_t_dance_qu.FromRows(new Item_t_dance_qu { f_QUDEvaluateSection = "10" });
        var row = new Item_t_traincamp_music { f_MusicMode = mode, f_MusicStar = star };
        // Stars count from one, so star 2 picks the second total and stars 0 and 3 fall outside.
        var totals = new SongScoreTotals([999, 2000], [], [1000], []);
        Assert.Equal(expected, ClientTrainCamp.GetLevelScore(level, row, totals));
    }
}
