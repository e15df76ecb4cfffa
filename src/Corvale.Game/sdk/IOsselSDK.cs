/*
 * Gathers the calls by which the game reports account, role, payment, mission, currency, item and
 * start-up moments to analytics. Most arguments may be null, so an implementation has to cope with
 * missing data. Heartbeat reads Role and calls Send from its own thread, so both must work off the
 * main thread.
 */
namespace Corvale.Game.Sdk;

/// <summary>The analytics client's operations, in slot order.</summary>
public interface IOsselSDK
{
    /// <summary>
    /// Null makes Heartbeat skip its beat.
    /// </summary>
    RoleInfo? Role { get; }

    void OnDeviceConnect();

    void OnAccountLogin(string? accountId);

    void OnAccountLogin(string? accountId, OrderedDictionary<string, object?>? ext);

    void OnAccountLogout();

    void OnRoleLogin(RoleInfo? role);

    void OnRoleLogin(RoleInfo? role, OrderedDictionary<string, object?>? ext);

    void OnRoleLogout();

    void OnResume();

    void OnPause();

    void OnEvent(string? eventId, string? eventDesc);

    void OnEvent(CustomEvent? customEvent);

    void OnRoleLevelUp(int roleLevel);

    void OnRoleLevelUp(int roleLevel, OrderedDictionary<string, object?>? ext);

    void OnPayFinish(PayInfo? payInfo);

    void OnMissionBegin(MissionInfo? missionInfo);

    void OnMissionSuccess(MissionInfo? missionInfo);

    void OnMissionFail(MissionInfo? missionInfo);

    void OnVirtualCurrencyGain(VirtualCurrencyGainInfo? virtualCurrencyGainInfo);

    void OnVirtualCurrencyGainForPurchased(VirtualCurrencyInfo? virtualCurrencyInfo, string? tradeNo);

    void OnVirtualCurrencyConsume(VirtualCurrencyConsumeInfo? virtualCurrencyConsumeInfo);

    void OnItemGain(ItemGainInfo? itemGainInfo);

    void OnItemConsume(ItemConsumeInfo? itemConsumeInfo);

    /// <summary>
    /// This and the other calls without arguments carry no data; the call itself is the report.
    /// </summary>
    void OnGameLoadResource();

    void OnGameLoadConfig();

    void OnOpenAnnouncement();

    void OnCloseAnnouncement();

    void OnNewUserMission();

    void OnPrivateFunCodeUse(FunCodeInfo? funCodeInfo);

    void OnPublicFunCodeUse(FunCodeInfo? funCodeInfo);

    /// <summary>
    /// An exception thrown here during a heartbeat is swallowed by Heartbeat, which sends a new
    /// beat later.
    /// </summary>
    void Send(BaseInfo? baseInfo);

    void Quiet();

    void EndQuiet();
}
