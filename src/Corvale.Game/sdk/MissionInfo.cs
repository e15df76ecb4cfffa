/*
 * Carries one mission attempt to OsselSDK as named attributes kept by BaseInfo: each property
 * reads and writes one key, and MissionId also keys the stopwatch that OsselSDK runs between begin
 * and end.
 */
namespace Corvale.Game.Sdk;

/// <summary>A mission ("role.mission").</summary>
public class MissionInfo : BaseInfo
{
    public string? MissionId
    {
        get => GetText("missionId");
        set => SetAttribute("missionId", value);
    }

    public string? MissionName
    {
        get => GetText("missionName");
        set => SetAttribute("missionName", value);
    }

    public int DoMissionTimes
    {
        get => GetInt("doMissionTimes");
        set => SetAttribute("doMissionTimes", value);
    }

    public int RoleCurrentPower
    {
        get => GetInt("roleCurrentPower");
        set => SetAttribute("roleCurrentPower", value);
    }
}
