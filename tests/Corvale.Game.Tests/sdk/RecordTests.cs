/*
 * Checks how the analytics records store their data: each property set by a caller becomes an
 * entry in the ordered Attributes map, whose keys and order are what goes on the wire. The extra
 * map in Ext is checked when it is assigned, and a reserved key there makes the setter throw.
 */
using Corvale.Game.Sdk;

namespace Corvale.Game.Tests.Sdk;

public sealed class RecordTests
{
    [Theory]
    [InlineData("appId", true)]
    [InlineData("platform", true)]
    [InlineData("datasource", true)]
    [InlineData("AppId", false)]
    [InlineData("appid", false)]
    [InlineData("key1", false)]
    public void An_ext_map_with_a_reserved_key_is_refused_with_the_fixed_text(string key, bool refused)
    {
        var record = new RoleInfo { RoleId = "7" };
        var ext = new OrderedDictionary<string, object?> { ["ok"] = 1, [key] = "x" };
        if (refused)
        {
            var e = Assert.Throws<ArgumentException>(() => record.Ext = ext);
            Assert.Equal("appId,appVersion,channel,deviceId,datasource,msgVersion,programLanguage,osselSDKVersion,os,platform Are Retain Keys", e.Message);
            // The refused map leaves nothing behind: not even its acceptable key "ok" reaches the
            // attributes.
            Assert.Equal(["RoleId"], record.Attributes.Keys);
        }
        else
        {
            record.Ext = ext;
            // The record keeps the caller's own map rather than a copy, so later changes to that
            // map show through Ext.
            Assert.Same(ext, record.Ext);
        }
    }

    [Fact]
    public void A_nested_reserved_key_is_not_tested()
    {
        var record = new PayInfo();
        // Only top-level keys are compared with the reserved ones, so appId one level down is
        // accepted.
        record.Ext = new OrderedDictionary<string, object?> { ["inner"] = new OrderedDictionary<string, object?> { ["appId"] = "x" } };
        Assert.NotNull(record.Ext);
    }

    [Fact]
    public void Properties_go_on_the_wire_in_the_order_the_caller_set_them_with_their_mixed_case_keys()
    {
        var e = new CustomEvent { EventDesc = "d", EventId = "i" };
        // The constructor sets msgType, so it comes before the properties, which follow in the
        // order of the initialiser.
        Assert.Equal(["msgType", "EventBody", "EventDesc", "EventId"], e.Attributes.Keys);

        var role = new RoleInfo { Gender = "f", RoleVipLevel = 2, ServerName = "S" };
        // Some keys start in lower case and some in upper case, so a key cannot be worked out from
        // its property name.
        Assert.Equal(["gender", "roleVipLevel", "ServerName"], role.Attributes.Keys);
        Assert.Equal(["msgType", "loginFlag"], new AccountLoginEvent().Attributes.Keys);
        var consume = new VirtualCurrencyConsumeInfo { ItmeNum = 3 };
        Assert.Equal(["itmeNum"], consume.Attributes.Keys);
        // A number that was never set reads as 0 instead of throwing.
        Assert.Equal(0, new MissionInfo().DoMissionTimes);
    }
}
