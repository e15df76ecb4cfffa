using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The face re-edit on the local server, with the sample repaint table (20 brushes a paid part, 1 liquid a value).</summary>
public sealed class FaceServiceTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private const uint Liquid = 9, Brush = 10;
    private const byte Skin = 21, Face = 23, Eye = 24;
    private const uint BoySkin = 12101, BoyEye = 12401, BoyEye2 = 12402, BoyFace2 = 12302, GirlEye2 = 12412, Coat = 10101;

    private static readonly ServerContent Tables = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));
    private static readonly List<uint> Look = [10001, 10101, 10201, 10301, BoySkin, 12301, BoyEye, 12501, 12601];

    private readonly GameServer _server = new(content: Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan };

    public FaceServiceTests()
    {
        _server.Items.Now = () => Now;
        _server.Start(0);
    }

    public void Dispose() => _server.Dispose();

    private ItemStore Bag => _server.Items.Store;

    /// <summary>A boy with the sample look, eye size 50, and <paramref name="liquid"/> and <paramref name="brushes"/> in his bag.</summary>
    private GameWireClient Player(string name, uint liquid, uint brushes, params uint[] owned)
    {
        using (var first = GameWireClient.LoggedIn(_server, name))
        {
            Bag.Change(first.RoleId, Now, tx =>
            {
                tx.Grant(Liquid, liquid, 0, false, 999);
                tx.Grant(Brush, brushes, 0, false, 999);
                foreach (var item in owned)
                {
                    tx.Grant(item, 1, 0, true, 1);
                }

                tx.SetLook(Look, new Dictionary<byte, byte> { [5] = 50, [6] = 40 });
                return 0;
            }, static _ => true);
        }

        return GameWireClient.LoggedIn(_server, name);
    }

    private static GameMsg_C2S_ChangeFaceInfo Change(ushort brushes, ushort liquid, Dictionary<byte, uint> parts, Dictionary<byte, byte> faces) => new()
    {
        m_nModelItemPrice = brushes,
        m_nFaceDataPrice = liquid,
        m_mapModelItem = parts,
        m_mapFaceData = faces,
    };

    private uint Send(GameWireClient c, GameMsg_C2S_ChangeFaceInfo msg)
    {
        c.Send(msg);
        return c.Read<GameMsg_S2C_ChangeFaceInfoRes>().m_nMsgCode;
    }

    private uint Count(GameWireClient c, uint item) => (uint)Bag.Items(c.RoleId).Where(i => i.ItemId == item).Sum(i => i.Count);

    [Fact]
    public void A_new_eye_and_a_changed_value_cost_brushes_and_liquid_and_the_scene_sees_the_new_face()
    {
        using var client = Player("painter", liquid: 3, brushes: 25);

        var code = Send(client, Change(20, 1, new() { [Eye] = BoyEye2, [Skin] = BoySkin }, new() { [5] = 80, [6] = 40 }));

        Assert.Equal(0u, code);
        Assert.Equal((2u, 5u, 1u), (Count(client, Liquid), Count(client, Brush), Count(client, BoyEye2)));
        var role = _server.Accounts.Store.FindRole(client.RoleId)!;
        Assert.Equal(Look.Select(i => i == BoyEye ? BoyEye2 : i), role.Clothes);
        Assert.Equal(new Dictionary<byte, byte> { [5] = 80, [6] = 40 }, role.Faces);
        var seen = client.Read<GameMsg_S2C_UpdatFaceRemapintInfo>();
        Assert.Equal((client.RoleId, (byte)80), (seen.m_nRoleID, seen.m_mapFaceData[5]));
        Assert.Contains(BoyEye2, seen.m_listModelItem);
        Assert.DoesNotContain(BoyEye, seen.m_listModelItem);
    }

    [Fact]
    public void The_own_look_unchanged_costs_nothing_and_an_owned_part_costs_no_brushes()
    {
        using var client = Player("keeper", liquid: 0, brushes: 0, owned: BoyFace2);
        Assert.Equal(0u, Send(client, Change(0, 0, new() { [Eye] = BoyEye, [Face] = BoyFace2 }, new() { [5] = 50 })));
        Assert.Contains(BoyFace2, _server.Accounts.Store.FindRole(client.RoleId)!.Clothes);
    }

    public static TheoryData<string, uint, uint, GameMsg_C2S_ChangeFaceInfo, uint> Refusals => new()
    {
        { "brushes stated below the price", 3, 25, Change(0, 1, new() { [Eye] = BoyEye2 }, new() { [5] = 80 }), FaceService.PriceChanged },
        { "liquid stated for nothing changed", 3, 25, Change(0, 1, new() { [Eye] = BoyEye }, new() { [5] = 50 }), FaceService.PriceChanged },
        { "too little liquid", 0, 25, Change(20, 1, new() { [Eye] = BoyEye2 }, new() { [5] = 80 }), FaceService.NotEnoughLiquid },
        { "too few brushes", 3, 19, Change(20, 1, new() { [Eye] = BoyEye2 }, new() { [5] = 80 }), FaceService.NotEnoughBrushes },
        { "a girl's eye", 3, 25, Change(20, 0, new() { [Eye] = GirlEye2 }, []), FaceService.NotOffered },
        { "a coat for a face part", 3, 25, Change(0, 0, new() { [Eye] = Coat }, []), FaceService.NotOffered },
        { "a coat's part", 3, 25, Change(0, 0, new() { [1] = Coat }, []), FaceService.NotOffered },
        { "an emotion group", 3, 25, Change(0, 1, [], new() { [22] = 10 }), FaceService.NotOffered },
        { "a value past 100", 3, 25, Change(0, 1, [], new() { [5] = 101 }), FaceService.NotOffered },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_change_takes_nothing_and_keeps_the_look(string what, uint liquid, uint brushes, GameMsg_C2S_ChangeFaceInfo msg, uint code)
    {
        using var client = Player("refused", liquid, brushes);

        Assert.True(code == Send(client, msg), what);

        Assert.Equal((liquid, brushes), (Count(client, Liquid), Count(client, Brush)));
        var role = _server.Accounts.Store.FindRole(client.RoleId)!;
        Assert.Equal(Look, role.Clothes);
        Assert.Equal(50, role.Faces[5]);
        Assert.Equal(0, client.Pending<GameMsg_S2C_UpdatFaceRemapintInfo>());
    }
}
