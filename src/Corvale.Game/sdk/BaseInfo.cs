namespace Corvale.Game.Sdk;

/// <summary>
/// The base of every analytics record: an attribute map that keeps insertion order. A new key is appended; setting a
/// key already present replaces its value in place. The map object itself is what the sender chain carries.
/// </summary>
public class BaseInfo
{
    public const string RetainKeysError =
        "appId,appVersion,channel,deviceId,datasource,msgVersion,programLanguage,osselSDKVersion,os,platform Are Retain Keys";

    /// <summary>The fixed keys of the batch head, which an ext map may not use.</summary>
    public static readonly IReadOnlySet<string> retainKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "datasource", "msgVersion", "programLanguage", "osselSDKVersion", "appId", "appVersion", "channel", "deviceId", "os", "platform",
    };

    private readonly OrderedDictionary<string, object?> attributes = new(StringComparer.Ordinal);

    public OrderedDictionary<string, object?> Attributes => attributes;

    /// <summary>The "ext" map; setting one that holds a reserved key fails and leaves the record unchanged.</summary>
    public OrderedDictionary<string, object?>? Ext
    {
        get => GetAttribute("ext") as OrderedDictionary<string, object?>;
        set
        {
            if (value is not null)
            {
                foreach (var key in value.Keys)
                {
                    if (retainKeys.Contains(key))
                    {
                        throw new ArgumentException(RetainKeysError);
                    }
                }
            }

            SetAttribute("ext", value);
        }
    }

    public object? GetAttribute(string key) => attributes.TryGetValue(key, out var value) ? value : null;

    public void SetAttribute(string key, object? value) => attributes[key] = value;

    public void AddAttributes(IEnumerable<KeyValuePair<string, object?>>? added)
    {
        if (added is null)
        {
            return;
        }

        foreach (var (key, value) in added)
        {
            attributes[key] = value;
        }
    }

    protected string? GetText(string key) => GetAttribute(key) as string;

    /// <summary>A numeric attribute never set reads as 0.</summary>
    protected int GetInt(string key) => GetAttribute(key) is int v ? v : 0;

    protected double GetDouble(string key) => GetAttribute(key) is double v ? v : 0;
}
