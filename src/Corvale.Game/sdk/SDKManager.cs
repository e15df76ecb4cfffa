using System.Text.Json;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Sdk;

/// <summary>
/// The account SDK bridge: forwards the game's requests to the SDK's native class and takes its answers, the
/// messages "LoginCallback" and "LogoutCallback" sent to the scene object "SDKManager". The login data goes to
/// the login manager through <see cref="LoginDataSink"/> (the login manager sits above this room and plugs in).
/// </summary>
public sealed partial class SDKManager : Behaviour
{
    public const string ObjectName = "SDKManager";
    public const string ClassPath = "com.tovani.sdk.SDKManager";
    public const string LoginCallbackName = "LoginCallback";
    public const string LogoutCallbackName = "LogoutCallback";

    private static SDKManager? singleton;

    static SDKManager() => ResettableState.Register(static () =>
    {
        singleton = null;
        Bridge = new DesktopNativeBridge();
        LoginDataSink = null;
        LogoutSink = null;
    });

    private INativeClass? javaObj;

    /// <summary>How the native SDK is reached; the desktop's reports that there is none.</summary>
    public static INativeBridge Bridge { get; set; } = new DesktopNativeBridge();

    /// <summary>Takes an accepted login answer (the login manager keeps it for the next account-SDK login).</summary>
    public static Action<SDKLoginRes>? LoginDataSink { get; set; }

    /// <summary>Told of a logout answer (the login manager drops its SDK login data).</summary>
    public static Action? LogoutSink { get; set; }

    public static SDKManager? Singleton => singleton is { IsDestroyed: false } ? singleton : null;

    /// <summary>Whether the bridge object has been made (on the first request).</summary>
    public bool HasBridgeObject => javaObj is not null;

    /// <summary>The manager of the scene, made on an object of its own when the scene has none.</summary>
    public static SDKManager Ensure()
    {
        if (Singleton is { } s)
        {
            return s;
        }

        var obj = new SceneObject(ObjectName);
        return obj.AddComponent<SDKManager>();
    }

    /// <summary>Hands a native answer to the object it is addressed to; answers to anyone else are logged and dropped.</summary>
    public static void Deliver(string objectName, string method, string param)
    {
        if (objectName != ObjectName || Singleton is not { } s)
        {
            Log.Warning($"Native message {method} for \"{objectName}\" has no receiver; dropped.");
            return;
        }

        switch (method)
        {
            case LoginCallbackName:
                s.LoginCallback(param);
                break;
            case LogoutCallbackName:
                s.LogoutCallback(param);
                break;
            default:
                Log.Warning($"Native message {method} is not known to {ObjectName}; dropped.");
                break;
        }
    }

    protected override void Awake()
    {
        singleton = this;
        SceneObject.Name = ObjectName;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(singleton, this))
        {
            singleton = null;
        }
    }

    public void Login() => Call("login");

    public void SwitchAccount() => Call("switchAccount");

    public void Logout() => Call("logout");

    public void Pay(string param) => Call("pay", param ?? "");

    public void SendEvent(string param) => Call("eventCreateRole", param ?? "");

    /// <summary>
    /// The SDK's login answer: the status texts "1" and "2" carry no data; otherwise a JSON object whose
    /// platform id must be a decimal number from 0 to 65535. Only a usable answer reaches the login manager.
    /// The token is never logged.
    /// </summary>
    public void LoginCallback(string param)
    {
        param ??= "";
        if (param is "1" or "2")
        {
            Log.Info($"SDK LoginCallback: status {param}");
            return;
        }

        var res = Parse(param);
        if (res is null)
        {
            Log.Warning($"SDK LoginCallback: not a login answer ({param.Length} characters); ignored.");
            return;
        }

        Log.Info($"SDK LoginCallback: cuid {res.cuid}, pid {res.pid}, accountType {res.accountType}, token ***");
        if (!IsPid(res.pid))
        {
            Log.Warning("SDK LoginCallback: the platform id is not a number from 0 to 65535; ignored.");
            return;
        }

        LoginDataSink?.Invoke(res);
        var events = AppInterface.EventModule;
        events?.FireNow(this, SDKLoginSucEventArgs.Create());
        events?.FireNow(this, Analysers_OnAccountLoginEventArgs.Create(res.cuid, res.accountType));
    }

    public void LogoutCallback(string param)
    {
        Log.Info($"SDK LogoutCallback: {((param ?? "").Length <= 2 ? param : $"{param!.Length} characters")}");
        LogoutSink?.Invoke();
    }

    /// <summary>Reads a login answer: a JSON object, the six fields by name when they are texts; null otherwise.</summary>
    public static SDKLoginRes? Parse(string param)
    {
        try
        {
            using var doc = JsonDocument.Parse(param);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var root = doc.RootElement;
            return new SDKLoginRes
            {
                cuid = Text(root, "cuid"),
                cuname = Text(root, "cuname"),
                pid = Text(root, "pid"),
                cpChannelid = Text(root, "cpChannelid"),
                token = Text(root, "token"),
                accountType = Text(root, "accountType"),
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsPid(string pid) =>
        pid.Length is > 0 and <= 5 && pid.All(char.IsAsciiDigit) && int.Parse(pid, System.Globalization.CultureInfo.InvariantCulture) <= ushort.MaxValue;

    private static string Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private void Call(string method, params string[] args)
    {
        javaObj ??= Bridge.Create(ClassPath);
        javaObj.CallStatic(method, args);
    }
}
