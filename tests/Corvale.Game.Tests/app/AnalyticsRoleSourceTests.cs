/*
 * Checks the attribute record AnalyticsRoleSource.Build makes from a role and an optional server:
 * the order of its keys, the type of each value and the gender letter.
 */
using Corvale.Game.App;
using Corvale.Game.Client;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.App;

public sealed class AnalyticsRoleSourceTests
{
    /// <summary>
    /// Both is reported as "f", so of these three values only Boy gives "m".
    /// </summary>
    [Theory]
    [InlineData(SexType.Boy, "m")]
    [InlineData(SexType.Girl, "f")]
    [InlineData(SexType.Both, "f")]
    public void The_role_record_carries_the_role_and_the_selected_server_in_its_fixed_order(SexType sex, string gender)
    {
        var role = new RoleInfoData { _RoleID = 4012, _RoleName = "Ana", _RoleLevel = 12, _RoleSexType = sex };
        var record = AnalyticsRoleSource.Build(role, new ClientServerData { id = 3, name = "Lumen" });

        Assert.Equal(["RoleId", "RoleName", "roleType", "RoleLevel", "roleVipLevel", "serverId", "ServerName", "zoneId", "zoneName", "partyName", "gender"],
            record.Attributes.Keys);
        // Compared as objects because the types matter: the ids 4012 and 3 must arrive as strings,
        // the level 12 as a number.
        Assert.Equal<object?>(["4012", "Ana", "", 12, 0, "3", "Lumen", "", "", "", gender], record.Attributes.Values);
    }

    [Fact]
    public void Without_a_selected_server_the_server_keys_are_left_out()
    {
        var record = AnalyticsRoleSource.Build(new RoleInfoData { _RoleID = 1 }, null);
        Assert.DoesNotContain("serverId", record.Attributes.Keys);
        Assert.DoesNotContain("ServerName", record.Attributes.Keys);
        Assert.Equal("m", record.Gender);
    }
}
