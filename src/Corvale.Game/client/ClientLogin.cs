using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// Account and account-SDK login, account creation, the heartbeat answer and the saved accounts. The password
/// is turned into its 16-byte digest (all a login sends) as soon as it is given, and only the digest is kept
/// for logging in again; saved accounts hold the digest encrypted.
/// </summary>
public sealed class ClientLogin : IClientSystem
{
    static ClientLogin() => ResettableState.Register(ResetStatics);

    public const string AccountsKey = "Accounts";
    public const string DeviceIdKey = "DeviceID";

    private string account = "";
    private byte[] passwordDigest = [];
    private List<Account> _AccountsList = [];
    private bool cleared;

    private static SDKLoginInfo? sdkLoginInfo;

    /// <summary>The account SDK's login data, copied from its answer.</summary>
    public sealed class SDKLoginInfo
    {
        public string cuid = "";
        public string cuname = "";
        public string pid = "";
        public string cpChannelid = "";
        public string token = "";
    }

    /// <summary>
    /// The placeholder password of account-SDK logins, whose digest the login server expects. A setting of the
    /// login layer, empty on the desktop (which has no account SDK).
    /// </summary>
    public static string SdkPlaceholderPassword { get; set; } = "";

    public static bool IsSDKLogin { get; private set; }

    public static string DeviceID { get; set; } = "";

    public static SDKLoginInfo? SdkLoginInfo => sdkLoginInfo;

    public bool IsLogined { get; set; }

    public string StrAccount => account;

    /// <summary>The digest of the last account login's password (empty before one).</summary>
    public byte[] PasswordDigest => passwordDigest;

    private static NetworkMessage Net => AppInterface.NetworkModule.Message;

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgLoginHeartBeatRequest(PushMsgHeartBeatHandle);
        SDKManager.LoginDataSink = SetSDKLoginData;
        SDKManager.LogoutSink = ClearLoginData;
    }

    public void RemoveMessage()
    {
        SDKManager.LoginDataSink = null;
        SDKManager.LogoutSink = null;
    }

    public void Clear()
    {
        IsLogined = false;
        cleared = true;
    }

    public void Update()
    {
    }

    public static byte[] Digest(string password) => MD5.GetMd5Hash(password ?? "");

    public void TovaniLogin(string name, string password) => TovaniLogin(name, Digest(password));

    /// <summary>Account login with the password's digest (a saved account, or the re-login).</summary>
    public void TovaniLogin(string name, byte[] digest)
    {
        account = name ?? "";
        passwordDigest = [.. digest];
        var msg = new GameMsg_C2S_Login
        {
            m_nPID = 1,
            m_strAccountName = account,
            m_arPwd = [.. digest],
        };
        Net.SendMsgLoginSystemReqLogin(msg, LoginResultHandle);
        UIMessageMgr.ShowMsgWait(true, false);
    }

    public void TovaniCreateAccount(string name, string password)
    {
        var msg = new GameMsg_C2S_CreateAccount
        {
            m_strAccount = name ?? "",
            m_arPwd = Digest(password),
        };
        Net.SendMsgLoginSystemCreateAccount(msg, CreateAccountHandle);
        UIMessageMgr.ShowMsgWait(true, false);
    }

    /// <summary>Account-SDK login with the data the SDK delivered; false (nothing sent) when that data is unusable.</summary>
    public bool ThirdLogin()
    {
        var info = sdkLoginInfo;
        if (info is null)
        {
            Log.Error("Account-SDK login asked for, but the SDK has delivered no login data.");
            return false;
        }

        if (!ushort.TryParse(info.pid, NumberStyles.None, CultureInfo.InvariantCulture, out ushort pid))
        {
            Log.Error("Account-SDK login data has a platform id that is not a 16-bit number; login not sent.");
            return false;
        }

        if (string.IsNullOrEmpty(DeviceID))
        {
            DeviceID = LoadDeviceId();
        }

        var msg = new GameMsg_C2S_Login
        {
            m_nPUID = info.cuid,
            m_nPID = pid,
            m_strAccountName = info.cuname,
            m_strToken = info.token,
            m_idfa = info.cpChannelid,
            m_arPwd = Digest(SdkPlaceholderPassword),
            m_strDeviceId = DeviceID,
        };
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgLoginSystemReqLogin(msg, LoginResultHandle);
        return true;
    }

    public static void SetSDKLoginData(SDKManager.SDKLoginRes res)
    {
        sdkLoginInfo ??= new SDKLoginInfo();
        IsSDKLogin = true;
        sdkLoginInfo.cuid = res.cuid;
        sdkLoginInfo.cuname = res.cuname;
        sdkLoginInfo.pid = res.pid;
        sdkLoginInfo.cpChannelid = res.cpChannelid;
        sdkLoginInfo.token = res.token;
    }

    public static void ClearLoginData()
    {
        IsSDKLogin = false;
        sdkLoginInfo = null;
    }

    public void LoginResultHandle(GameMsg_S2C_LoginResult msg)
    {
        if (cleared)
        {
            Log.Info("A login reply arrived for a login made before the client state was rebuilt; ignored.");
            UIMessageMgr.ShowMsgWait(false, false);
            return;
        }

        if (msg.m_nMsgCode == 0)
        {
            if (account.Length > 0)
            {
                SaveAccount(account, passwordDigest);
            }

            // A player who is in plays the lobby music from here on.
            AppInterface.ClientHub?.CBGM.SetDataState(true);
        }

        UIMessageMgr.ShowMsgWait(false, false);
        AppInterface.EventModule.FireNow(this, LoginResEventArgs.Create(msg.m_nMsgCode));
    }

    public void CreateAccountHandle(GameMsg_S2C_CreateAccountResult msg)
    {
        if (cleared)
        {
            UIMessageMgr.ShowMsgWait(false, false);
            return;
        }

        AppInterface.EventModule.FireNow(this, CreateAccountResEventArgs.Create(msg.m_nMsgCode == 0, msg.m_nMsgCode.ToString(CultureInfo.InvariantCulture)));
        UIMessageMgr.ShowMsgWait(false, false);
    }

    public void PushMsgHeartBeatHandle(GameMsg_HeartBeatRequest msg) => SendHeartBeat();

    public void SendHeartBeat() => Net.SendMsgLoginHeartBeatResponse(new GameMsg_HeartBeatResponse());

    public List<Account> GetSaveAccountList()
    {
        if (_AccountsList.Count == 0)
        {
            _AccountsList = LoadAccounts(out _);
        }

        return _AccountsList;
    }

    public Account? GetSaveAccount()
    {
        var prefs = Preferences.Shared;
        if (!prefs.HasKey(AccountsKey) || string.IsNullOrEmpty(prefs.GetString(AccountsKey)))
        {
            return null;
        }

        _AccountsList = LoadAccounts(out bool rewrite);
        if (rewrite)
        {
            WriteAccounts(_AccountsList);
        }

        return _AccountsList.Count > 0 ? _AccountsList[0] : null;
    }

    public void SaveAccount(string name, byte[] digest)
    {
        if (_AccountsList.Count == 0)
        {
            _AccountsList = LoadAccounts(out _);
        }

        var entry = _AccountsList.FirstOrDefault(a => a.name == name);
        if (entry is null)
        {
            entry = new Account(name, [.. digest]);
        }
        else
        {
            _AccountsList.Remove(entry);
            entry.passwordDigest = [.. digest];
        }

        _AccountsList.Insert(0, entry);
        WriteAccounts(_AccountsList);
    }

    /// <summary>
    /// Reads "Accounts". A readable (older) password is turned into its digest and marks the list for writing back
    /// protected; an entry that does not decrypt is dropped with a log line. While the key store cannot be used,
    /// protected entries are passed over and nothing is written back, so they are there again once it works.
    /// </summary>
    private static List<Account> LoadAccounts(out bool rewrite)
    {
        rewrite = false;
        var list = new List<Account>();
        string text = Preferences.Shared.GetString(AccountsKey);
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            Log.Warning("The saved accounts are not JSON; no saved account is used.");
            return list;
        }

        if (root is not JsonArray array)
        {
            return list;
        }

        foreach (var node in array)
        {
            if (node is not JsonObject item || !TryString(item["name"], out string name))
            {
                Log.Warning("A saved account without a name was dropped.");
                rewrite = true;
                continue;
            }

            TryString(item["password"], out string stored);
            byte[]? digest;
            if (SavedPasswordCipher.IsProtected(stored))
            {
                if (!SavedPasswordCipher.IsAvailable)
                {
                    // Without the key nothing can tell a damaged entry from a good one: all are kept for a later run.
                    continue;
                }

                digest = SavedPasswordCipher.Unprotect(stored);
                if (digest is not { Length: 16 })
                {
                    Log.Warning("A saved account's password does not decrypt (damaged or changed); the entry was dropped.");
                    rewrite = true;
                    continue;
                }
            }
            else
            {
                digest = Digest(stored);
                rewrite = true;
            }

            list.Add(new Account(name, digest));
        }

        rewrite &= SavedPasswordCipher.IsAvailable;
        return list;
    }

    /// <summary>Writes the saved accounts; without a usable key store nothing is written (logged by the key store).</summary>
    private static void WriteAccounts(List<Account> accounts)
    {
        if (!SavedPasswordCipher.IsAvailable)
        {
            return;
        }

        var array = new JsonArray();
        foreach (var a in accounts)
        {
            array.Add((JsonNode)new JsonObject
            {
                ["name"] = a.name,
                ["password"] = SavedPasswordCipher.Protect(a.passwordDigest) ?? "",
            });
        }

        Preferences.Shared.SetString(AccountsKey, array.ToJsonString());
        Preferences.Shared.Save();
    }

    private static bool TryString(JsonNode? node, out string value)
    {
        if (node is JsonValue v && v.TryGetValue(out string? s))
        {
            value = s;
            return true;
        }

        value = "";
        return false;
    }

    // The desktop has no device identifier to hand out; a random id made once stands for the install.
    private static string LoadDeviceId()
    {
        var prefs = Preferences.Shared;
        string id = prefs.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(DeviceIdKey, id);
            prefs.Save();
        }

        return id;
    }

    private static void ResetStatics()
    {
        IsSDKLogin = false;
        sdkLoginInfo = null;
        DeviceID = "";
        SdkPlaceholderPassword = "";
    }
}
