using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Sdk;

namespace Corvale.Game.App;

/// <summary>
/// The analytics role record of a role login, built from the client's own role and the selected server: the bridge
/// sits below the client rooms and reads them through <see cref="OSDKAnalysers.RoleSource"/>, filled at start-up.
/// </summary>
public static class AnalyticsRoleSource
{
    /// <summary>The logged-in role's record, or null while the client has no role.</summary>
    public static RoleInfo? Current()
    {
        var hub = AppInterface.ClientHub;
        return hub?.CPlayer.RoleInfo is { } role ? Build(role, hub.CServer.GetSelectServer()) : null;
    }

    public static RoleInfo Build(RoleInfoData role, ClientServerData? server)
    {
        var record = new RoleInfo
        {
            RoleId = role.RoleID.ToString(CultureInfo.InvariantCulture),
            RoleName = role.RoleName,
            RoleType = "",
            RoleLevel = role.RoleLevel,
            RoleVipLevel = 0,
        };
        if (server is not null)
        {
            record.ServerId = server.id.ToString(CultureInfo.InvariantCulture);
            record.ServerName = server.name;
        }

        record.ZoneId = "";
        record.ZoneName = "";
        record.PartyName = "";
        record.Gender = role.RoleSex == SexType.Boy ? "m" : "f";
        return record;
    }
}
