using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Corvale.Game.Sdk;

/// <summary>The analytics client's settings and the device facts of its batch head.</summary>
public sealed class OsselSDKConfig
{
    public OsselSDKConfig(OsselSDKEnvironment env)
    {
        Env = env;
        ReadDeviceFacts();
    }

    public OsselSDKEnvironment Env { get; }

    public string? AppId { get; set; }

    public string? AppVersion { get; set; }

    /// <summary>The collector's base address; plain http is accepted for a loopback collector only.</summary>
    public string? DataUrl { get; set; }

    public string? Channel { get; set; }

    public string? ChannelDesc { get; set; }

    public int BatchSize { get; set; } = 50;

    public int SendIntervalSeconds { get; set; } = 10;

    public int CheckIsQuietIntervalSeconds { get; set; } = 1;

    public int CheckSendIntervalSeconds { get; set; } = 1;

    public int MaxMsgCountInBuffer { get; set; } = 10000;

    public int MaxMsgCountInFile { get; set; } = 10000;

    public int HttpTimeoutSeconds { get; set; } = 3;

    public string? ClientIp { get; set; }

    public string? DeviceType { get; set; } = "";

    public string? DeviceScreen { get; set; } = "";

    public string? DeviceModel { get; set; } = "";

    public string? NetWork { get; set; } = "";

    public string? CPU { get; set; } = "";

    public string? Memory { get; set; } = "";

    public string? OsVersion { get; set; } = "";

    public string? ClientTimeZoneId { get; set; }

    /// <summary>The 32-hex-digit salt shared with the collector; the upload key is derived from it. Never logged.</summary>
    public string? Salt { get; set; }

    public string MessageStoreDir => Path.Combine(Env.WorkDir, "osselsdk-cs", AppId ?? "");

    /// <summary>Shorter waits than the whole seconds above (tests and benches); null uses the seconds.</summary>
    public TimeSpan? SendIntervalOverride { get; set; }

    public TimeSpan? CheckSendIntervalOverride { get; set; }

    public TimeSpan? CheckIsQuietIntervalOverride { get; set; }

    /// <summary>The plain HTTP step at the end of the chain; null posts with the shared HTTP client.</summary>
    public IHttpMessageSender? HttpSender { get; set; }

    /// <summary>
    /// In place of the whole sender chain (tests): the core hands every record's attribute map to it, and quiet
    /// mode; nothing is batched, stored or posted. Null builds the chain.
    /// </summary>
    public IQuietableMessageSender? MessageSender { get; set; }

    /// <summary>The local clock of the library.</summary>
    public Func<DateTime> Clock { get; set; } = static () => WallClock.Now;

    private void ReadDeviceFacts()
    {
        try
        {
            DeviceType = "Desktop";
            DeviceModel = RuntimeInformation.OSArchitecture.ToString();
            if (EngineLoop.HasCurrent)
            {
                DeviceScreen = EngineLoop.Current.ScreenHeight.ToString(CultureInfo.InvariantCulture) + "x"
                    + EngineLoop.Current.ScreenWidth.ToString(CultureInfo.InvariantCulture);
            }

            CPU = string.Format(CultureInfo.InvariantCulture, "{0}({1}核)", RuntimeInformation.ProcessArchitecture, Environment.ProcessorCount);
            Memory = string.Format(CultureInfo.InvariantCulture, "{0}M", GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            OsVersion = RuntimeInformation.OSDescription;
            NetWork = NetworkInterface.GetIsNetworkAvailable() ? "wifi" : "none";
        }
        catch (Exception)
        {
            // A fact the platform cannot give stays empty, as do the ones after it.
        }
    }
}
