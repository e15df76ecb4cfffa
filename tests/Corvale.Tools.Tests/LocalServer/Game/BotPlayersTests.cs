using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The server's bots as the room members see them, with the sample content's tables.</summary>
public sealed class BotPlayersTests : IDisposable
{
    private static readonly Item_t_item[] Items = Config_t_item.FromJson(File.ReadAllBytes(RepositoryRoot.Combine("content", "tables", "t_item.json")))!.Array;
    private static readonly HashSet<uint> Modelled =
        [.. Config_t_equip.FromJson(File.ReadAllBytes(RepositoryRoot.Combine("content", "tables", "t_equip.json")))!.Array.Where(e => e.f_Model.Length > 0).Select(e => e.f_ItemID)];

    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A host in a room of its own with <paramref name="count"/> bots seated, as the host hears of them.</summary>
    private (GameWireClient Host, List<RoomPlayerInfo> Bots) HostWithBots(int count)
    {
        var host = _scope.Player("host");
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Bots", m_nScene = 101, m_nMusicMode = 1 } });
        host.Read<GameMsg_S2C_CreateRoomSuc>();
        Assert.Equal(count, _scope.Server.Bots.Fill(host.RoleId, count));
        return (host, [.. Enumerable.Range(0, count).Select(_ => host.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo)]);
    }

    [Fact]
    public void Bots_enter_dressed_in_a_hair_coat_trousers_and_shoes_of_their_sex_that_have_models()
    {
        var (_, bots) = HostWithBots(3);
        Assert.Contains(bots, b => b.m_nSex == 0);
        Assert.Contains(bots, b => b.m_nSex == 1);
        foreach (var bot in bots)
        {
            var worn = bot.m_listClothes.Select(id => Items.Single(i => i.f_ItemID == id)).ToList();
            // Hair, coat, trousers, shoes, then the body's skin, face, eyes, eyebrows and lips, as a new player's list.
            Assert.Equal([0, 1, 2, 3, 21, 23, 24, 25, 26], worn.Select(i => (int)i.f_Type2));
            Assert.All(worn, i => Assert.Equal(bot.m_nSex, i.f_SexNeed));
            Assert.All(worn.Take(4), i => Assert.Contains(i.f_ItemID, Modelled));
            Assert.NotEmpty(bot.m_mapFaceData);
            Assert.All(bot.m_mapFaceData.Values, v => Assert.InRange(v, 0.3f, 0.8f));
        }

        // Not all alike: the sample holds two of each part per sex, and three bots of the same look would be a fault of the choice.
        Assert.True(bots.Select(b => string.Join(',', b.m_listClothes)).Distinct().Count() > 1);
    }

    [Fact]
    public void A_bot_takes_no_friend_application_and_an_id_no_bot_was_given_is_no_player()
    {
        var (host, bots) = HostWithBots(1);
        var bot = bots[0].m_nRoleID;

        uint Apply(uint target)
        {
            host.Send(new GameMsg_C2S_FriendApplication { m_nFriendRoleID = target });
            return host.Read<GameMsg_S2C_FriendApplicationRes>().m_nMsgCode;
        }

        Assert.Equal(FriendService.NotAccepting, Apply(bot));
        Assert.Equal(FriendService.NoSuchPlayer, Apply(bot + 1));
        Assert.Empty(_scope.Server.Friends.Store.Applications(bot));
    }

    [Fact]
    public void The_same_bot_always_wears_the_same_and_a_content_without_clothes_leaves_it_bare()
    {
        var content = RoomServerScope.SampleContent;
        Assert.Equal(BotPlayers.Outfit(content, 900_007, 1), BotPlayers.Outfit(content, 900_007, 1));
        Assert.Equal(BotPlayers.Face(900_007), BotPlayers.Face(900_007));
        var looks = Enumerable.Range(1, 40).Select(i => string.Join(',', BotPlayers.Outfit(content, (uint)(900_000 + i), 0))).Distinct().Count();
        Assert.True(looks >= 8, $"forty bots wear only {looks} different outfits");

        Assert.Empty(BotPlayers.Outfit(ServerContent.Empty, 900_007, 1));
    }
}
