/*
 * Turns game calls into attribute records and passes them to a chain of senders that batches,
 * stores, encrypts, signs and posts them. InitOsselSDK checks the configuration, builds the chain
 * through Create and publishes one instance for the process. A typical operation then stamps
 * msgType on the record, adds the current role's attributes and calls Send. Log the account in
 * before the role, because an account login while another is active clears the role. Shutdown
 * stops the heartbeat and then the two workers, and Reset also frees the process for a new
 * InitOsselSDK.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>
/// The analytics core: keeps the account id, the current role and the mission stopwatches, builds one record per
/// call and hands its attribute map to the sender chain.
/// </summary>
public sealed class OsselSDK : IOsselSDK
{
    static OsselSDK() => ResettableState.Register(Reset);

    public const string OneTimeError = "this method can only call one time. you can use OsselSDK.Instance to get IOsselSDK instance.";
    public const string NotInitedError = "you must call OsselSDK.InitOsselSDK() first before use it.";

    private static readonly object _lock = new();
    private static volatile IOsselSDK? instance;
    private static bool inited;

    private readonly object roleLock = new();
    /// <summary>
    /// An entry lives from a mission's begin to its end, so its presence is the test for whether
    /// the mission is running.
    /// </summary>
    private readonly Dictionary<string, OsselSDKTimmer> timmers = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;
    private IQuietableMessageSender messageSender = null!;
    /// <summary>
    /// This and batchSender stay null when the configuration brings its own MessageSender; Shutdown
    /// then has only the heartbeat to stop.
    /// </summary>
    private QuietableResendableMessageSender? resendable;
    private BatchMessageSender? batchSender;
    private RoleInfo? role;
    /// <summary>
    /// This class replaces the array whole and does not alter it, so records can be filled from the
    /// volatile field without taking roleLock.
    /// </summary>
    private volatile KeyValuePair<string, object?>[]? roleSnapshot;
    private volatile string? accountId;
    private int shutDown;

    private OsselSDK(Func<DateTime> clock)
    {
        this.clock = clock;
        Heartbeat = new Heartbeat(this, clock);
    }

    public static IOsselSDK Instance => (inited ? instance : null) ?? throw new InvalidOperationException(NotInitedError);

    public IQuietableMessageSender MessageSender => messageSender;

    public Heartbeat Heartbeat { get; }

    public string Version => "0.0.1";

    public string? AccountId => accountId;

    public RoleInfo? Role
    {
        get
        {
            lock (roleLock)
            {
                return role;
            }
        }
    }

    /// <summary>The current role's attributes, copied whenever the role or its level changes; null without a role.</summary>
    public KeyValuePair<string, object?>[]? RoleSnapshot => roleSnapshot;

    public DateTime Now() => clock();

    public static IOsselSDK InitOsselSDK(OsselSDKConfig config)
    {
        lock (_lock)
        {
            if (inited)
            {
                throw new InvalidOperationException(OneTimeError);
            }

            // Create throws on a bad configuration before either field is set, so a failed start
            // can be tried again.
            var sdk = Create(config);
            instance = sdk;
            inited = true;
            return sdk;
        }
    }

    /// <summary>A core with its own chain, outside the one-per-process instance (tests and benches).</summary>
    public static OsselSDK Create(OsselSDKConfig config)
    {
        Validate(config);
        var sdk = new OsselSDK(config.Clock);
        InitMessageSender(sdk, config);
        return sdk;
    }

    /// <summary>The lower-case hex MD5 of the app id followed by the salt.</summary>
    public static string BuildKey(string appId, string salt) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(appId + salt)));

    /// <summary>
    /// Builds the chain from its far end back to the entry. A message then travels through proxy,
    /// attach, batch, resendable, adaptor, encrypt, sign and http. AppId, DataUrl and Salt must
    /// have passed Validate, because they are used here without a null check.
    /// </summary>
    public static void InitMessageSender(OsselSDK sdk, OsselSDKConfig config)
    {
        if (config.MessageSender is { } replacement)
        {
            sdk.messageSender = replacement;
            return;
        }

        var url = config.DataUrl!.TrimEnd('/') + "/bisdk/batchpush?appId=" + config.AppId;
        var httpSender = config.HttpSender ?? new SimpleHttpMessageSender(config.HttpTimeoutSeconds);
        var key = BuildKey(config.AppId!, config.Salt!);
        var signSender = new SignHttpMessageSender(httpSender, new HmacSha1Signer(key));
        var encryptSender = new EncryptHttpMessageSender(signSender, new DefaultMessageEncryptor(key));
        var adaptor = new AdaptorHttpMessageSender(url, encryptSender, new UTF8Encoding(false));
        var resendable = new QuietableResendableMessageSender(adaptor, config.MessageStoreDir,
            config.CheckIsQuietIntervalOverride ?? TimeSpan.FromSeconds(config.CheckIsQuietIntervalSeconds), config.MaxMsgCountInFile);
        var builder = new BatchMessageBuilder(sdk, config);
        var batch = new BatchMessageSender(resendable, builder, config.BatchSize,
            config.SendIntervalOverride ?? TimeSpan.FromSeconds(config.SendIntervalSeconds),
            config.CheckSendIntervalOverride ?? TimeSpan.FromSeconds(config.CheckSendIntervalSeconds), config.MaxMsgCountInBuffer, config.Clock);
        var attach = new AttachCommonAttributesSender(batch, sdk);
        var proxy = new QuietableProxyMessageSender(attach);
        // Registers the storing sender with the proxy so that Quiet called on the entry can reach
        // it past the senders between them.
        proxy.QuietableSenders.Add(resendable);
        sdk.messageSender = proxy;
        sdk.resendable = resendable;
        sdk.batchSender = batch;
    }

    /// <summary>
    /// The orderly end: the heartbeat stops, what is still queued is stored as batches for the next start, and both
    /// workers end. Messages sent afterwards are dropped.
    /// </summary>
    public void Shutdown()
    {
        // Quit and reset can both ask for a shutdown; the exchange lets only the first caller
        // through.
        if (Interlocked.Exchange(ref shutDown, 1) != 0)
        {
            return;
        }

        // The order matters: stop the source of new beats, quiet the sender so that drained
        // batches are stored, drain the batcher into it, and stop it last because the batcher
        // needs it until then.
        Heartbeat.Stop();
        resendable?.Quiet();
        batchSender?.StopAndDrain(TimeSpan.FromSeconds(10));
        resendable?.Stop(TimeSpan.FromSeconds(10));
    }

    /// <summary>Ends the process-wide instance (at quit) so that a later start begins afresh.</summary>
    public static void ShutdownInstance()
    {
        lock (_lock)
        {
            (instance as OsselSDK)?.Shutdown();
        }
    }

    private static void Reset()
    {
        // Unlike ShutdownInstance this clears both fields, which is what lets InitOsselSDK succeed
        // again.
        lock (_lock)
        {
            (instance as OsselSDK)?.Shutdown();
            instance = null;
            inited = false;
        }
    }

    public void OnDeviceConnect() => Send(new DeviceConnectEvent());

    public void OnAccountLogin(string? accountId) => OnAccountLogin(accountId, null);

    public void OnAccountLogin(string? accountId, OrderedDictionary<string, object?>? ext)
    {
        if (accountId is null)
        {
            return;
        }

        // Logging out also clears the role; without this the old account's role would stay in
        // force and block the new account's OnRoleLogin. The same id logged in twice goes this way
        // too.
        if (this.accountId is not null)
        {
            OnAccountLogout();
        }

        this.accountId = accountId;
        var e = new AccountLoginEvent();
        if (ext is not null)
        {
            e.Ext = ext;
        }

        Send(e);
    }

    public void OnAccountLogout()
    {
        SetRole(null);
        accountId = null;
    }

    public void OnRoleLogin(RoleInfo? role) => OnRoleLogin(role, null);

    public void OnRoleLogin(RoleInfo? role, OrderedDictionary<string, object?>? ext)
    {
        var current = Role;
        if (current is not null)
        {
            OsselLog.Warn("Role[" + role?.RoleId + "] has logined");
            return;
        }

        if (role is null)
        {
            return;
        }

        // The role is in place before the heartbeat starts, so the first beat can find it.
        SetRole(role);
        Heartbeat.Start();
        // A separate event takes a copy of the role's attributes, so ext and other login data stay
        // off the RoleInfo that is kept.
        var e = new RoleLoginEvent();
        e.AddAttributes(role.Attributes);
        if (ext is not null)
        {
            e.Ext = ext;
        }

        Send(e);
    }

    public void OnRoleLogout()
    {
        if (Role is null)
        {
            return;
        }

        Heartbeat.Stop();
        SetRole(null);
    }

    public void OnResume() => Heartbeat.ResumeBeating();

    public void OnPause() => Heartbeat.PauseBeating();

    public void OnEvent(string? eventId, string? eventDesc)
    {
        if (string.IsNullOrEmpty(eventId))
        {
            return;
        }

        OnEvent(new CustomEvent { EventId = eventId, EventDesc = eventDesc });
    }

    public void OnEvent(CustomEvent? customEvent)
    {
        if (customEvent is null)
        {
            return;
        }

        AddRole(customEvent);
        Send(customEvent);
    }

    public void OnRoleLevelUp(int roleLevel) => OnRoleLevelUp(roleLevel, null);

    public void OnRoleLevelUp(int roleLevel, OrderedDictionary<string, object?>? ext)
    {
        KeyValuePair<string, object?>[] snapshot;
        // The check, the level change and the new copy form one step under the lock, so a logout
        // on another thread cannot come between them; the record is built and sent after the lock
        // is released.
        lock (roleLock)
        {
            if (role is null)
            {
                return;
            }

            role.RoleLevel = roleLevel;
            snapshot = [.. role.Attributes];
            roleSnapshot = snapshot;
        }

        // A fresh RoleInfo is sent so that msgType and ext are not written into the live role,
        // whose attributes go into later records.
        var e = new RoleInfo();
        e.SetAttribute("msgType", "role.level");
        e.AddAttributes(snapshot);
        if (ext is not null)
        {
            e.Ext = ext;
        }

        Send(e);
    }

    public void OnPayFinish(PayInfo? payInfo) => SendTyped(payInfo, "role.recharge");

    public void OnMissionBegin(MissionInfo? missionInfo)
    {
        var id = missionInfo?.MissionId;
        // A repeated begin for a running mission is dropped, so the first begin keeps its time.
        if (missionInfo is null || string.IsNullOrEmpty(id) || timmers.ContainsKey(id))
        {
            return;
        }

        var timmer = new OsselSDKTimmer(clock);
        timmers[id] = timmer;
        timmer.init();
        timmer.resume();
        missionInfo.SetAttribute("msgType", "role.mission");
        missionInfo.SetAttribute("missionFlag", "enter");
        AddRole(missionInfo);
        Send(missionInfo);
    }

    public void OnMissionSuccess(MissionInfo? missionInfo) => OnMissionEndEvent("success", missionInfo);

    public void OnMissionFail(MissionInfo? missionInfo) => OnMissionEndEvent("failed", missionInfo);

    public void OnMissionEndEvent(string missionResult, MissionInfo? missionInfo)
    {
        var id = missionInfo?.MissionId;
        if (missionInfo is null || string.IsNullOrEmpty(id) || !timmers.TryGetValue(id, out var timmer))
        {
            return;
        }

        var ms = timmer.end();
        missionInfo.SetAttribute("msgType", "role.mission");
        missionInfo.SetAttribute("missionFlag", missionResult);
        // The stopwatch's reading is divided by 1000: 42000 goes out as 42.
        missionInfo.SetAttribute("missionDuration", ms / 1000);
        AddRole(missionInfo);
        Send(missionInfo);
        // Frees the id, so the mission can begin again; a second end for the same attempt is then
        // ignored.
        timmers.Remove(id);
    }

    public void OnVirtualCurrencyGain(VirtualCurrencyGainInfo? virtualCurrencyGainInfo) => SendTyped(virtualCurrencyGainInfo, "virtualcurrency.reward");

    public void OnVirtualCurrencyGainForPurchased(VirtualCurrencyInfo? virtualCurrencyInfo, string? tradeNo)
    {
        if (virtualCurrencyInfo is null || string.IsNullOrEmpty(tradeNo))
        {
            return;
        }

        virtualCurrencyInfo.SetAttribute("msgType", "virtualcurrency.purchase");
        virtualCurrencyInfo.SetAttribute("gameTradeNo", tradeNo);
        AddRole(virtualCurrencyInfo);
        Send(virtualCurrencyInfo);
    }

    public void OnVirtualCurrencyConsume(VirtualCurrencyConsumeInfo? virtualCurrencyConsumeInfo) =>
        SendTyped(virtualCurrencyConsumeInfo, "virtualcurrency.consume");

    public void OnItemGain(ItemGainInfo? itemGainInfo) => SendTyped(itemGainInfo, "item.change");

    /// <summary>
    /// Gains and uses share the type "item.change", so msgType alone does not tell them apart.
    /// </summary>
    public void OnItemConsume(ItemConsumeInfo? itemConsumeInfo) => SendTyped(itemConsumeInfo, "item.change");

    public void OnGameLoadResource() => OnEvent("osselsdk.gameresource.load", "游戏加载资源");

    public void OnGameLoadConfig() => OnEvent("osselsdk.gameconfig.load", "游戏加载配置");

    public void OnOpenAnnouncement() => OnEvent("osselsdk.announcement.open", "游戏打开公告");

    public void OnCloseAnnouncement() => OnEvent("osselsdk.announcement.close", "游戏关闭公告");

    public void OnNewUserMission() => OnEvent("osselsdk.newusermission.finish", "新手任务结束");

    public void OnPrivateFunCodeUse(FunCodeInfo? funCodeInfo) => OnFunCodeUse(funCodeInfo, "private");

    public void OnPublicFunCodeUse(FunCodeInfo? funCodeInfo) => OnFunCodeUse(funCodeInfo, "public");

    public void OnFunCodeUse(FunCodeInfo? funCodeInfo, string scope)
    {
        if (funCodeInfo is null)
        {
            return;
        }

        funCodeInfo.SetAttribute("msgType", "funcode.use");
        funCodeInfo.SetAttribute("funCodeScope", scope);
        AddRole(funCodeInfo);
        Send(funCodeInfo);
    }

    /// <summary>
    /// The last step of the other operations. It adds nothing itself, so the message type and role
    /// attributes must be on the record before the call.
    /// </summary>
    public void Send(BaseInfo? baseInfo)
    {
        if (baseInfo is not null)
        {
            messageSender.Send(baseInfo.Attributes);
        }
    }

    public void Quiet() => messageSender.Quiet();

    public void EndQuiet() => messageSender.EndQuiet();

    /// <summary>Whether plain http is acceptable for the address: only a loopback collector goes unencrypted.</summary>
    public static bool IsAcceptableUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip))));

    /// <summary>
    /// Each failed check throws ArgumentException, and Create runs them before building anything.
    /// The salt must be exactly 32 hex digits: 31 digits, or a letter beyond f, is refused.
    /// </summary>
    private static void Validate(OsselSDKConfig config)
    {
        if (string.IsNullOrEmpty(config.AppId))
        {
            throw new ArgumentException("The analytics app id is empty.");
        }

        if (string.IsNullOrEmpty(config.DataUrl) || !IsAcceptableUrl(config.DataUrl))
        {
            throw new ArgumentException("The collector address is empty or not https (plain http only for a loopback collector).");
        }

        if (config.Salt is null || config.Salt.Length != 32 || !config.Salt.All(Uri.IsHexDigit))
        {
            throw new ArgumentException("The analytics salt is not a 32-hex-digit text.");
        }
    }

    /// <summary>
    /// Shared path for records that need only a type and the role; it writes both into the caller's
    /// object.
    /// </summary>
    private void SendTyped(BaseInfo? record, string msgType)
    {
        if (record is null)
        {
            return;
        }

        record.SetAttribute("msgType", msgType);
        AddRole(record);
        Send(record);
    }

    private void AddRole(BaseInfo record)
    {
        // Read once into a local: a logout on another thread could set the field to null between
        // the test and the use.
        var snapshot = roleSnapshot;
        if (snapshot is not null)
        {
            record.AddAttributes(snapshot);
        }
    }

    private void SetRole(RoleInfo? value)
    {
        lock (roleLock)
        {
            role = value;
            // The copy is taken under the same lock as the role. Changes the game later makes to
            // its RoleInfo reach other records only after OnRoleLevelUp or a new login.
            roleSnapshot = value is null ? null : [.. value.Attributes];
        }
    }
}
