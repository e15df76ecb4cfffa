/*
 * Wraps each analytics operation in its own try and catch, so a call made before InitOsselSDK, or
 * one that fails inside the core, costs the game a log line and a lost record instead of an
 * exception. The forwarding methods fetch OsselSDK.Instance, which throws until the core is
 * initialised, and pass their arguments on unchanged; the checks for null, empty or repeated input
 * are made in OsselSDK. The class holds no state. InitOsselSDK has to run first, and because it
 * reports nothing to the caller, IsInited is the way to learn whether it worked.
 */
namespace Corvale.Game.Sdk;

/// <summary>
/// The game's only door to the analytics client. Every operation forwards to the core; an error never reaches the
/// game: it is logged as "OSDK." + the operation + "()".
/// </summary>
#pragma warning disable IDE1006 // onPublicFunCodeUse keeps its lower-case name.
public sealed class OSDK
#pragma warning restore IDE1006
{
    /// <summary>
    /// Null means that no role is logged in or that the client is not initialised; the second case
    /// also writes an error to the log, so test IsInited before polling this.
    /// </summary>
    public static RoleInfo? Role
    {
        get
        {
            try
            {
                return OsselSDK.Instance.Role;
            }
            catch (Exception e)
            {
                OsselLog.Error("OSDK.Role", e);
                return null;
            }
        }
    }

    /// <summary>
    /// A second call, or a configuration that the core's Validate rejects, is logged by message
    /// only and leaves a running core as it was.
    /// </summary>
    public static void InitOsselSDK(OsselSDKConfig config)
    {
        try
        {
            OsselSDK.InitOsselSDK(config);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.InitOsselSDK()", e.Message);
        }
    }

    /// <summary>Whether the analytics client is running.</summary>
    public static bool IsInited
    {
        // Instance signals a missing core with InvalidOperationException, so only that exception
        // means false, and asking logs nothing.
        get
        {
            try
            {
                _ = OsselSDK.Instance;
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>Hands a record to the chain; the caller's thread only stamps and queues it.</summary>
    public static void Send(BaseEvent? baseEvent)
    {
        try
        {
            // OsselSDK adds no role attributes on this path, unlike for OnEvent, so the record
            // must already hold what it needs from the role.
            OsselSDK.Instance.Send(baseEvent);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.Send()", e);
        }
    }

    public static void OnDeviceConnect()
    {
        try
        {
            OsselSDK.Instance.OnDeviceConnect();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnDeviceConnect()", e);
        }
    }

    /// <summary>
    /// A null id is ignored. Logging in while an account is active logs that one out first, which
    /// also drops its role, so a role login has to follow.
    /// </summary>
    public static void OnAccountLogin(string? accountId)
    {
        try
        {
            OsselSDK.Instance.OnAccountLogin(accountId);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnAccountLogin()", e);
        }
    }

    public static void OnAccountLogin(string? accountId, OrderedDictionary<string, object?>? ext)
    {
        try
        {
            OsselSDK.Instance.OnAccountLogin(accountId, ext);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnAccountLogin()", e);
        }
    }

    /// <summary>
    /// Clears the account and the role inside the core and sends no record.
    /// </summary>
    public static void OnAccountLogout()
    {
        try
        {
            OsselSDK.Instance.OnAccountLogout();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnAccountLogout()", e);
        }
    }

    /// <summary>
    /// The first role stays until it is logged out: a login for another role meanwhile only writes
    /// a warning, so call OnRoleLogout before switching.
    /// </summary>
    public static void OnRoleLogin(RoleInfo? role)
    {
        try
        {
            OsselSDK.Instance.OnRoleLogin(role);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnRoleLogin()", e);
        }
    }

    public static void OnRoleLogin(RoleInfo? role, OrderedDictionary<string, object?>? ext)
    {
        try
        {
            OsselSDK.Instance.OnRoleLogin(role, ext);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnRoleLogin()", e);
        }
    }

    /// <summary>
    /// Does nothing without a role; otherwise it stops the heartbeat and forgets the role, and no
    /// record is sent.
    /// </summary>
    public static void OnRoleLogout()
    {
        try
        {
            OsselSDK.Instance.OnRoleLogout();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnRoleLogout()", e);
        }
    }

    public static void OnResume()
    {
        try
        {
            OsselSDK.Instance.OnResume();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnResume()", e);
        }
    }

    /// <summary>
    /// Pauses only the heartbeat; events raised while paused still go to the sender chain. OnResume
    /// starts it beating again.
    /// </summary>
    public static void OnPause()
    {
        try
        {
            OsselSDK.Instance.OnPause();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnPause()", e);
        }
    }

    /// <summary>
    /// A null or empty id drops the event without a log line.
    /// </summary>
    public static void OnEvent(string? eventId, string? eventDesc)
    {
        try
        {
            OsselSDK.Instance.OnEvent(eventId, eventDesc);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnEvent()", e);
        }
    }

    /// <summary>
    /// The core adds the current role's attributes to the object passed in, so build a new
    /// CustomEvent for each call rather than reuse one.
    /// </summary>
    public static void OnEvent(CustomEvent? customEvent)
    {
        try
        {
            OsselSDK.Instance.OnEvent(customEvent);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnEvent()", e);
        }
    }

    /// <summary>
    /// Needs a logged-in role, and also sets the level on the RoleInfo object given to OnRoleLogin,
    /// because the core keeps that object.
    /// </summary>
    public static void OnRoleLevelUp(int roleLevel)
    {
        try
        {
            OsselSDK.Instance.OnRoleLevelUp(roleLevel);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnRoleLevelUp()", e);
        }
    }

    public static void OnRoleLevelUp(int roleLevel, OrderedDictionary<string, object?>? ext)
    {
        try
        {
            OsselSDK.Instance.OnRoleLevelUp(roleLevel, ext);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnRoleLevelUp()", e);
        }
    }

    public static void OnPayFinish(PayInfo? payInfo)
    {
        try
        {
            OsselSDK.Instance.OnPayFinish(payInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnPayFinish()", e);
        }
    }

    /// <summary>
    /// MissionId must be filled in: it ties this call to the later success or failure, and a begin
    /// for a mission already running is ignored.
    /// </summary>
    public static void OnMissionBegin(MissionInfo? missionInfo)
    {
        try
        {
            OsselSDK.Instance.OnMissionBegin(missionInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnMissionBegin()", e);
        }
    }

    /// <summary>
    /// Takes effect only after OnMissionBegin with the same MissionId; the core then adds the time
    /// between the two calls.
    /// </summary>
    public static void OnMissionSuccess(MissionInfo? missionInfo)
    {
        try
        {
            OsselSDK.Instance.OnMissionSuccess(missionInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnMissionSuccess()", e);
        }
    }

    /// <summary>
    /// Ends the stopwatch in the same way as OnMissionSuccess, so whichever of the two comes first
    /// counts and the other finds nothing to end.
    /// </summary>
    public static void OnMissionFail(MissionInfo? missionInfo)
    {
        try
        {
            OsselSDK.Instance.OnMissionFail(missionInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnMissionFail()", e);
        }
    }

    public static void OnVirtualCurrencyGain(VirtualCurrencyGainInfo? virtualCurrencyGainInfo)
    {
        try
        {
            OsselSDK.Instance.OnVirtualCurrencyGain(virtualCurrencyGainInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnVirtualCurrencyGain()", e);
        }
    }

    public static void OnVirtualCurrencyGainForPurchased(VirtualCurrencyInfo? virtualCurrencyInfo, string? tradeNo)
    {
        try
        {
            OsselSDK.Instance.OnVirtualCurrencyGainForPurchased(virtualCurrencyInfo, tradeNo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnVirtualCurrencyGainForPurchased()", e);
        }
    }

    public static void OnVirtualCurrencyConsume(VirtualCurrencyConsumeInfo? virtualCurrencyConsumeInfo)
    {
        try
        {
            OsselSDK.Instance.OnVirtualCurrencyConsume(virtualCurrencyConsumeInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnVirtualCurrencyConsume()", e);
        }
    }

    public static void OnItemGain(ItemGainInfo? itemGainInfo)
    {
        try
        {
            OsselSDK.Instance.OnItemGain(itemGainInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnItemGain()", e);
        }
    }

    public static void OnItemConsume(ItemConsumeInfo? itemConsumeInfo)
    {
        try
        {
            OsselSDK.Instance.OnItemConsume(itemConsumeInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnItemConsume()", e);
        }
    }

    public static void OnGameLoadResource()
    {
        try
        {
            OsselSDK.Instance.OnGameLoadResource();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnGameLoadResource()", e);
        }
    }

    public static void OnGameLoadConfig()
    {
        try
        {
            OsselSDK.Instance.OnGameLoadConfig();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnGameLoadConfig()", e);
        }
    }

    public static void OnOpenAnnouncement()
    {
        try
        {
            OsselSDK.Instance.OnOpenAnnouncement();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnOpenAnnouncement()", e);
        }
    }

    public static void OnCloseAnnouncement()
    {
        try
        {
            OsselSDK.Instance.OnCloseAnnouncement();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnCloseAnnouncement()", e);
        }
    }

    public static void OnNewUserMission()
    {
        try
        {
            OsselSDK.Instance.OnNewUserMission();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnNewUserMission()", e);
        }
    }

    /// <summary>
    /// A Quiet needs its EndQuiet even when the work between them throws;
    /// OSDKAnalysers.SendEvent_Item_Change shows the pattern with finally.
    /// </summary>
    public static void Quiet()
    {
        try
        {
            OsselSDK.Instance.Quiet();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.Quiet()", e);
        }
    }

    public static void EndQuiet()
    {
        try
        {
            OsselSDK.Instance.EndQuiet();
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.EndQuiet()", e);
        }
    }

#pragma warning disable CA1822 // Called on a facade object by design.
    /// <summary>
    /// This and onPublicFunCodeUse are instance methods, so callers need an OSDK object, although
    /// the call ends in the same process-wide core.
    /// </summary>
    public void OnPrivateFunCodeUse(FunCodeInfo? funCodeInfo)
#pragma warning restore CA1822
    {
        try
        {
            OsselSDK.Instance.OnPrivateFunCodeUse(funCodeInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.OnPrivateFunCodeUse()", e);
        }
    }

#pragma warning disable CA1822 // Called on a facade object by design.
    public void onPublicFunCodeUse(FunCodeInfo? funCodeInfo)
#pragma warning restore CA1822
    {
        try
        {
            OsselSDK.Instance.OnPublicFunCodeUse(funCodeInfo);
        }
        catch (Exception e)
        {
            OsselLog.Error("OSDK.onPublicFunCodeUse()", e);
        }
    }
}
