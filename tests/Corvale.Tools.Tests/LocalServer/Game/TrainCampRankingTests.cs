/*
 * Checks the camp place a server reports to a player over the wire. Each test has Camper join
 * players and put scores straight into the server's camp store, and PlaceOf then asks for the
 * place on that player's own connection. xUnit builds a new instance for each test, so each one
 * has its own server scope and no camper left by another test takes a place.
 */
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The camp's own place over loopback: places by camp total, ties by who reached it first.</summary>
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

    private static int PlaceOf(GameWireClient client)
    {
        client.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        return client.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>().m_nMyServerRank;
    }

    [Fact]
    public void The_highest_total_takes_the_first_place_and_nobody_without_a_camp_score_is_ranked()
    {
        var low = Camper("low", 3000, 10);
        var top = Camper("top", 9000, 20);
        // The expected order does not hang on this record: top leads mid's 5000 with 9000 alone.
        Store.Record(top.RoleId, 101, 2, 1000, 2, false, 21);
        var mid = Camper("mid", 5000, 30);
        var none = Camper("none", 0, 0);

        // A place of 0 means unranked.
        Assert.Equal([1, 2, 3, 0], new[] { top, mid, low, none }.Select(PlaceOf));
    }

    [Fact]
    public void Equal_totals_take_distinct_places_in_the_order_they_were_reached()
    {
        // The later time is stored first, so an order by joining or by insertion would fail here;
        // 40 before 50 has to decide.
        var later = Camper("later", 4000, 50);
        var earlier = Camper("earlier", 4000, 40);

        Assert.Equal((1, 2), (PlaceOf(earlier), PlaceOf(later)));
    }
}
