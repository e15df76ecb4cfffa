using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The camp's server ranking over loopback: places by camp total, pages, the asker's own place.</summary>
public sealed class TrainCampRankingTests : IDisposable
{
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private TrainCampStore Store => _scope.Server.Camp.Store;

    /// <summary>A player whose camp total is <paramref name="score"/> (one song), reached at <paramref name="time"/>.</summary>
    private GameWireClient Camper(string name, int score, long time)
    {
        var client = _scope.Player(name);
        if (score > 0)
        {
            Store.Record(client.RoleId, 101, 1, score, 1, false, time);
        }

        return client;
    }

    private static GameMsg_S2C_TrainCamp_GetServerRankRes Page(GameWireClient client, byte count, byte page)
    {
        client.Send(new GameMsg_C2S_TrainCamp_GetServerRank { m_nCount = count, m_nPage = page });
        return client.Read<GameMsg_S2C_TrainCamp_GetServerRankRes>();
    }

    [Fact]
    public void The_ranking_lists_the_highest_totals_first_by_pages_and_tells_the_asker_his_own_place()
    {
        var low = Camper("low", 3000, 10);
        var top = Camper("top", 9000, 20);
        Store.Record(top.RoleId, 101, 2, 1000, 2, false, 21);
        var mid = Camper("mid", 5000, 30);
        var none = Camper("none", 0, 0);

        var first = Page(mid, 2, 0);
        Assert.Equal(((byte)2, (byte)0, (byte)3), (first.m_nMyRank, first.m_nPage, first.m_nTotalCount));
        Assert.Equal([((byte)1, 10000u), ((byte)2, 5000u)], first.m_mapRank.Select(p => (p.Key, p.Value.m_nScore)));
        var second = Page(mid, 2, 1);
        Assert.Equal([((byte)3, 3000u)], second.m_mapRank.Select(p => (p.Key, p.Value.m_nScore)));
        Assert.Empty(Page(mid, 2, 2).m_mapRank);

        // Nobody without a camp score is ranked; his own place is 0, as the own-rank answer says too.
        Assert.Equal(0, Page(none, 10, 0).m_nMyRank);
        none.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        Assert.Equal(0, none.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>().m_nMyServerRank);
        low.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        Assert.Equal(3, low.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>().m_nMyServerRank);
    }

    [Fact]
    public void Equal_totals_take_distinct_places_in_the_order_they_were_reached()
    {
        var later = Camper("later", 4000, 50);
        var earlier = Camper("earlier", 4000, 40);

        var page = Page(later, 10, 0);
        Assert.Equal([(byte)1, (byte)2], page.m_mapRank.Keys);
        Assert.Equal(2, page.m_nMyRank);
        earlier.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        Assert.Equal(1, earlier.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>().m_nMyServerRank);
    }

    [Theory]
    [InlineData(0, TrainCampService.DefaultRankPage)]
    [InlineData(3, 3)]
    [InlineData(200, TrainCampService.MaxRankPage)]
    public void A_page_holds_as_many_places_as_asked_within_bounds(byte asked, int held)
    {
        for (var i = 0; i < 60; i++)
        {
            Store.Record(5000 + (uint)i, 101, 1, 100 + i, 3, false, i);
        }

        var asker = Camper("asker", 0, 0);
        Assert.Equal(held, Page(asker, asked, 0).m_mapRank.Count);
    }

    [Fact]
    public void A_ranked_player_comes_with_what_he_wears()
    {
        var dressed = Camper("dressed", 2000, 1);
        Assert.True(_scope.Server.Accounts.Store.SetProfile(dressed.RoleId, RoleColumn.Clothes, new uint[] { 10011, 10111 }));

        Assert.Equal([10011u, 10111u], Page(dressed, 5, 0).m_mapRank[1].m_listItems);
    }
}
