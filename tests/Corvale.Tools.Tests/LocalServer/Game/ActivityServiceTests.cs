/*
 * Claims compensation rewards over loopback from a server whose item clock is fixed at one moment.
 * Player prepares a role by logging in once, rewriting its creation time and level in the database
 * and logging in again; Claim sends a request and waits for its answer. The tests then compare
 * that answer with the bag and the gem balance in the store, so a code without the matching
 * change, or the reverse, is caught.
 */
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The welfare activities on the local server, over loopback with the sample compensation table.</summary>
public sealed class ActivityServiceTests : IDisposable
{
    // 2027-01-15 in the game's zone: both sample activities are open.
    private const long Now = 1_800_000_000;
    /// <summary>
    /// The item id under which gems appear in a reward list. They are counted in the role's
    /// currencies, so the test sums these entries and compares them with the balance.
    /// </summary>
    private const uint Gem = 3;

    /// <summary>
    /// Read once and shared by the tests of this class, while each test case has its own server.
    /// </summary>
    private static readonly ServerContent Tables = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));

    private readonly GameServer _server = new(content: Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// The clock is fixed before the server starts, so no login or claim is judged by the real
    /// date.
    /// </summary>
    public ActivityServiceTests()
    {
        _server.Items.Now = () => Now;
        _server.Start(0);
    }

    public void Dispose() => _server.Dispose();

    /// <summary>A logged-in role created on a server day and raised to a level, with what the login sent of its claims.</summary>
    private (GameWireClient Client, List<byte> Claimed) Player(string name, string created, ushort level, byte sex = 0)
    {
        // The first login creates the role. Its connection is closed before the row is changed, so
        // that the second login reads the new values.
        using (var first = GameWireClient.LoggedIn(_server, name, sex))
        {
            // Takes the date as midnight at UTC+8 and turns it into Unix seconds. For 2026-12-10
            // that is 1796860800 - 28800 = 1796832000.
            var time = (long)(DateTime.Parse(created, System.Globalization.CultureInfo.InvariantCulture) - new DateTime(1970, 1, 1)).TotalSeconds - (8 * 3600);
            _server.Accounts.Store.Locked(db =>
            {
                using var cmd = DanceStore.Command(db, "UPDATE roles SET create_time = $t, level = $l WHERE role_id = $r", ("$t", time), ("$l", (long)level), ("$r", (long)first.RoleId));
                return cmd.ExecuteNonQuery();
            });
        }

        var client = GameWireClient.LoggedIn(_server, name, sex);
        return (client, client.Read<GameMsg_S2C_SyncAllActivityData>().compensate.m_setGetRewardID);
    }

    private static GameMsg_S2C_GetActivityCompensateRewardRes Claim(GameWireClient c, byte id)
    {
        c.Send(new GameMsg_C2S_GetActivityCompensateReward { m_nRewardID = id });
        return c.Read<GameMsg_S2C_GetActivityCompensateRewardRes>();
    }

    /// <summary>
    /// The first two rows differ only in sex and get different items. Rows three and four show the
    /// level limit of activity 2: level 5 passes and level 4 does not. In the last two the level is
    /// high enough, but the creation day does not fit the activity asked for, so the code is
    /// NotOpen.
    /// </summary>
    [Theory]
    // created, level, sex, activity asked, code, item granted
    [InlineData("2026-12-10", (ushort)1, (byte)0, (byte)1, 0u, 10002u)]
    [InlineData("2026-12-10", (ushort)1, (byte)1, (byte)1, 0u, 10012u)]
    [InlineData("2026-11-20", (ushort)5, (byte)0, (byte)2, 0u, 10202u)]
    [InlineData("2026-11-20", (ushort)4, (byte)0, (byte)2, ActivityService.LevelTooLow, 0u)]
    [InlineData("2026-11-20", (ushort)9, (byte)0, (byte)1, ActivityService.NotOpen, 0u)]
    [InlineData("2026-12-20", (ushort)9, (byte)0, (byte)2, ActivityService.NotOpen, 0u)]
    public void A_claim_gives_the_open_activity_s_rewards_for_the_role_s_sex_once_its_level_is_reached(string created, ushort level, byte sex, byte asked, uint code, uint item)
    {
        var (c, claimed) = Player("claim" + created.Replace("-", "", StringComparison.Ordinal) + level + sex + asked, created, level, sex);
        using var _ = c;
        Assert.Empty(claimed);
        // Read before the claim, because login and preparation may already have left gems on the
        // role.
        var gems = _server.Items.Store.Currencies(c.RoleId).Gem;

        var res = Claim(c, asked);

        Assert.Equal(code, res.m_nMsgCode);
        var bag = _server.Items.Store.Items(c.RoleId);
        if (code == 0)
        {
            Assert.Contains(res.m_listReward, r => r.m_nItemID == item);
            Assert.Contains(bag, i => i.ItemId == item);
            Assert.Equal(gems + res.m_listReward.Where(r => r.m_nItemID == Gem).Sum(r => r.m_nCount), _server.Items.Store.Currencies(c.RoleId).Gem);
        }
        else
        {
            Assert.Empty(res.m_listReward);
            Assert.Equal(gems, _server.Items.Store.Currencies(c.RoleId).Gem);
        }
    }

    /// <summary>
    /// Bag and gems are recorded after the first claim, so equality after the second shows that
    /// nothing was paid twice. The new login then reads the claim back from what the server kept.
    /// </summary>
    [Fact]
    public void A_second_claim_is_refused_and_changes_nothing_and_the_next_login_lists_the_claim()
    {
        var (c, _) = Player("twice", "2026-12-10", 1);
        Assert.Equal(0u, Claim(c, 1).m_nMsgCode);
        var bag = _server.Items.Store.Items(c.RoleId);
        var gems = _server.Items.Store.Currencies(c.RoleId).Gem;

        Assert.Equal(ActivityService.AlreadyClaimed, Claim(c, 1).m_nMsgCode);
        Assert.Equal(bag, _server.Items.Store.Items(c.RoleId));
        Assert.Equal(gems, _server.Items.Store.Currencies(c.RoleId).Gem);
        // Closes the first connection before the same account logs in again.
        c.Dispose();

        using var again = GameWireClient.LoggedIn(_server, "twice");
        Assert.Equal([(byte)1], again.Read<GameMsg_S2C_SyncAllActivityData>().compensate.m_setGetRewardID);
    }
}
