using System.Globalization;

namespace Corvale.Game.Sdk;

/// <summary>
/// Builds {"head": ..., "content": [...]}. The head's fixed part is read once per run; each batch gets its own copy
/// with a new "batchDataId" and "batchTimestamp", so a batch never changes after it was built.
/// </summary>
public sealed class BatchMessageBuilder(OsselSDK sdk, OsselSDKConfig config) : IBatchMessageBuilder
{
    /// <summary>The fixed text naming the client's programming language, agreed with the collector.</summary>
    public const string ProgramLanguage = "C#";

    private OrderedDictionary<string, object?>? header;

    public object BuildBatchMessage(List<OrderedDictionary<string, object?>> msgs)
    {
        header ??= initMessageHeader();
        var head = new OrderedDictionary<string, object?>(header, StringComparer.Ordinal)
        {
            ["batchDataId"] = Guid.NewGuid().ToString("D"),
            ["batchTimestamp"] = sdk.Now().ToString(CommonStamp.TimeFormat, CultureInfo.InvariantCulture),
        };
        return new OrderedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["head"] = head,
            ["content"] = new List<OrderedDictionary<string, object?>>(msgs),
        };
    }

    private OrderedDictionary<string, object?> initMessageHeader()
    {
        var env = config.Env;
        var head = new OrderedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["datasource"] = "client",
            ["msgVersion"] = "4.0",
            ["programLanguage"] = ProgramLanguage,
            ["osselSDKVersion"] = sdk.Version,
            ["appId"] = config.AppId,
            ["appVersion"] = config.AppVersion,
            ["channel"] = config.Channel,
            ["channelDesc"] = config.ChannelDesc,
            ["deviceId"] = env.DeviceId,
            ["os"] = env.OS,
            ["platform"] = env.OS,
            ["deviceBrand"] = config.DeviceType,
            ["deviceModel"] = config.DeviceModel,
            ["network"] = config.NetWork,
            ["deviceScreen"] = config.DeviceScreen,
            ["clientIp"] = config.ClientIp,
            ["CPU"] = config.CPU,
            ["memory"] = config.Memory,
            ["osversion"] = config.OsVersion,
        };
        foreach (var (key, value) in env.Attributes)
        {
            head[key] = value;
        }

        return head;
    }
}
