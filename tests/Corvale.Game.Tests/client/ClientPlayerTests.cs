/*
 * Checks how ClientPlayer keeps the own role: the server clock, gold and gems, labels, the own
 * look and the cache of other players' profiles. RoleData and Attr build messages in wire form and
 * decode them, so the tests feed the player what a real packet would give. Time comes from _now
 * through the static ClientPlayer.SteadyClock, and a test moves it by adding seconds. Most state
 * starts with RoleData, so a test calls it before it looks at the role.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.LocalServer.Game.Messages;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

public sealed class ClientPlayerTests : IDisposable
{
    private const int T = 1_700_000_000;
    private readonly LoginHarness _h = new();
    private double _now = 100;

    /// <summary>
    /// The lambda reads _now at each call, so adding to the field moves the player's clock without
    /// setting SteadyClock again.
    /// </summary>
    public ClientPlayerTests() => ClientPlayer.SteadyClock = () => _now;

    public void Dispose()
    {
        // SteadyClock is static and its lambda holds this test instance, so it is replaced before
        // the harness goes.
        ClientPlayer.SteadyClock = static () => 0;
        _h.Dispose();
    }

    private ClientPlayer Player => _h.Hub.CPlayer;

    /// <summary>
    /// The record goes through the local server's own encoder and back through the decoder. The
    /// default labels 10203 unpack to 1, 2 and 3, and T is the server time the message carries.
    /// </summary>
    private void RoleData(uint roleId = 42, int gold = 10, uint labels = 10203, byte sex = 0)
    {
        var role = new RoleRecord { RoleId = roleId, Sex = sex, Name = "Self", Gold = gold, Gem = 5, Labels = labels, Clothes = [7], Faces = { [1] = 2 } };
        Player.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(role, T)));
    }

    /// <summary>
    /// A field is written when its mask bit is set, in ascending bit order, as the decoder expects.
    /// Bits 10 and 11 both carry the gem argument, and without bit 0 the roleId argument is not
    /// sent at all.
    /// </summary>
    private static GameMsg_S2C_RefreshAttrChange Attr(uint mask, uint roleId, uint gold = 0, uint gem = 0) =>
        WireFrames.Decode<GameMsg_S2C_RefreshAttrChange>(new OutboundMessage(GameMsgType.MSG_S2C_RefreshAttrChange, w =>
        {
            w.PutUInt(mask);
            if ((mask & 1) != 0) w.PutUInt(roleId);
            if ((mask & (1 << 8)) != 0) w.PutUInt(gold);
            if ((mask & (1 << 10)) != 0) w.PutUInt(gem);
            if ((mask & (1 << 11)) != 0) w.PutUInt(gem);
        }));

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(2.9, 2)]
    [InlineData(3.0, 3)]
    [InlineData(121.5, 121)]
    public void The_server_clock_counts_whole_steady_seconds_from_the_role_data(double later, int added)
    {
        // Before any role data there is no server time to count from, so the clock reads 0 and not
        // the steady time.
        Assert.Equal(0, Player.SavedServerTime);
        RoleData();
        _now += later;
        Assert.Equal(T + added, Player.SavedServerTime);
    }

    [Fact]
    public void The_own_look_has_the_role_sex_and_a_copy_of_its_default_items()
    {
        using (var log = new LogRecorder())
        {
            var before = Player.GetSelfPlayerData();
            Assert.Equal(SexType.Boy, before.sex);
            Assert.Empty(before.defaultCloths);
            Assert.True(log.Contains("before the role data came", LogLevel.Warning));
        }

        RoleData(sex: 1);
        var look = Player.GetSelfPlayerData();
        look.defaultCloths.Add(99);

        Assert.Equal(SexType.Girl, look.sex);
        Assert.Equal([7u, 99u], look.defaultCloths);
        Assert.Empty(look.putonCloths);
        Assert.Empty(look.defaultFacialValues);
        // The added 99 stays in the look; the role's own clothes still hold just 7.
        Assert.Equal([7u], Player.RoleInfo!.RoleClothData);
    }

    [Fact]
    public void A_second_role_data_restarts_the_mark_and_replaces_the_role()
    {
        RoleData(gold: 1);
        // If the old mark were kept, the clock would read T + 50 after the second role data.
        _now += 50;
        RoleData(gold: 2);
        Assert.Equal(T, Player.SavedServerTime);
        Assert.Equal(2, Player.RoleInfo!.GoldCount);
        Assert.Equal([1u, 2u, 3u], Player.RoleInfo.LabelGroup);
        Assert.Equal(8, Utility.ConvertTime.ServerTimeZone);
    }

    [Fact]
    public void Role_data_without_an_attribute_packet_gives_a_default_role_and_the_login_goes_on()
    {
        var msg = WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(new OutboundMessage(GameMsgType.MSG_S2C_CreateRoleSuc, w =>
        {
            w.PutUShort(0);
            w.PutUShort(2);
            w.PutUShort(0);
            w.PutString("PlayerInfo");
            w.PutString("");
            w.PutBool(false);
        }));

        Player.OnRoleData(msg);

        Assert.NotNull(Player.RoleInfo);
        Assert.Equal(1, Player.RoleInfo!.HeadIcon);
        Assert.True(_h.Hub.CLogin.IsLogined);
    }

    [Fact]
    public void Gold_and_gems_for_the_own_role_fire_in_bit_order_and_another_roles_push_changes_nothing()
    {
        RoleData();
        var order = new List<string>();
        _h.Events.Subscribe(RefreshGoldEventArgs.EventId, (_, _) => order.Add("gold"));
        _h.Events.Subscribe(RefreshGemEventArgs.EventId, (_, _) => order.Add("gem"));

        Player.OnAttrChange(Attr((1u << 0) | (1u << 8) | (1u << 10), 42, gold: 500, gem: 9));
        Assert.Equal(["gold", "gem"], order);
        Assert.Equal(500, Player.RoleInfo!.GoldCount);
        Assert.Equal(9u, Player.RoleInfo.GemCount);

        // Role 43 is not the own role 42, so its gold of 1 must not replace the 500.
        Player.OnAttrChange(Attr((1u << 0) | (1u << 8), 43, gold: 1));
        Assert.Equal(500, Player.RoleInfo.GoldCount);

        order.Clear();
        // A push without bit 0 names no role and is taken as the own one. Two gem bits fire the
        // gem event twice.
        Player.OnAttrChange(Attr((1u << 10) | (1u << 11), 0, gem: 3));
        Assert.Equal(["gem", "gem"], order);
    }

    /// <summary>
    /// Three labels share one number, two decimal digits each: 1 * 10000 + 2 * 100 + 3 = 10203.
    /// Packing is the exact reverse, and 99 is the largest label that fits.
    /// </summary>
    [Theory]
    [InlineData(10203u, 1u, 2u, 3u)]
    [InlineData(5u, 0u, 0u, 5u)]
    [InlineData(999999u, 99u, 99u, 99u)]
    public void Labels_unpack(uint packed, uint a, uint b, uint c)
    {
        Assert.Equal([a, b, c], ClientPlayer.GetLabelGroupList(packed, null));
        Assert.Equal(packed, ClientPlayer.SetLabelGroupValue(a, b, c));
    }

    [Fact]
    public void A_label_of_100_or_more_is_refused_before_sending()
    {
        RoleData();
        Assert.Null(ClientPlayer.SetLabelGroupValue(100, 0, 0));
        Assert.False(Player.SendMsgChangeLabelGroup(1, 100, 2));
        Assert.Equal(0, _h.WaitBalance);
    }

    /// <summary>
    /// A debt of -5 does not cover even a price of 0, and exactly 5 covers 5. The types 0 and 4 are
    /// refused although the price is 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.CurrencyType_Gold, -5, 0, false)]
    [InlineData(CurrencyType.CurrencyType_Gold, 5, 5, true)]
    [InlineData((CurrencyType)0, 100, 0, false)]
    [InlineData((CurrencyType)4, 100, 0, false)]
    public void CheckCurrencyEnough_cases(CurrencyType type, int gold, int count, bool expected)
    {
        RoleData(gold: gold);
        Assert.Equal(expected, Player.CheckCurrencyEnough(type, count));
    }

    [Fact]
    public void A_cached_profile_is_served_up_to_120_seconds_and_not_at_121()
    {
        RoleData();
        var info = new Corvale.Game.Net.Records.PlayerInfo { m_nRoleID = 77, m_strRoleName = "Other" };
        var fired = new List<string?>();
        _h.Events.Subscribe(GetPlayerInfoResEventArgs.EventId, (_, e) => fired.Add(((GetPlayerInfoResEventArgs)e).PlayerData?.Name));
        Player.OnGetOtherPlayerResHandle(new GameMsg_S2C_GetRoleInfoRes { m_playerInfo = info });
        // The events fired while the profile was stored are dropped, so what follows counts the
        // cached reads alone.
        fired.Clear();

        _now += 120;
        Player.GetOtherPlayerInfoAsync(77);
        Assert.Equal(["Other"], fired);

        _now += 1;
        Assert.Null(Player.GetOtherPlayerInfo(77));
        Player.GetOtherPlayerInfoAsync(77);
        // At 121 seconds the entry is too old, so this call fires no event at once and the list
        // still holds the one from 120.
        Assert.Single(fired);
    }
}
