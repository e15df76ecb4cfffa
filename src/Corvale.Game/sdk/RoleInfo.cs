/*
 * Typed access to the role attributes inherited from BaseInfo; no value is kept in a field here.
 * Levels are read through GetInt and the other properties through GetText, each under the same
 * literal key its setter writes.
 */
namespace Corvale.Game.Sdk;

/// <summary>The logged-in role; its attributes travel with every message while it is logged in.</summary>
public class RoleInfo : BaseInfo
{
    /// <summary>
    /// Key casing is not uniform: "RoleId" starts with a capital, "roleType" below does not. The
    /// literal is the attribute's name, so respelling it renames the attribute.
    /// </summary>
    public string? RoleId
    {
        get => GetText("RoleId");
        set => SetAttribute("RoleId", value);
    }

    public string? RoleType
    {
        get => GetText("roleType");
        set => SetAttribute("roleType", value);
    }

    public int RoleLevel
    {
        get => GetInt("RoleLevel");
        set => SetAttribute("RoleLevel", value);
    }

    public int RoleVipLevel
    {
        get => GetInt("roleVipLevel");
        set => SetAttribute("roleVipLevel", value);
    }

    public string? ServerId
    {
        get => GetText("serverId");
        set => SetAttribute("serverId", value);
    }

    public string? ZoneId
    {
        get => GetText("zoneId");
        set => SetAttribute("zoneId", value);
    }

    public string? RoleName
    {
        get => GetText("RoleName");
        set => SetAttribute("RoleName", value);
    }

    /// <summary>
    /// Capitalised key, unlike "serverId" and "zoneName".
    /// </summary>
    public string? ServerName
    {
        get => GetText("ServerName");
        set => SetAttribute("ServerName", value);
    }

    public string? ZoneName
    {
        get => GetText("zoneName");
        set => SetAttribute("zoneName", value);
    }

    public string? PartyName
    {
        get => GetText("partyName");
        set => SetAttribute("partyName", value);
    }

    public string? Gender
    {
        get => GetText("gender");
        set => SetAttribute("gender", value);
    }
}
