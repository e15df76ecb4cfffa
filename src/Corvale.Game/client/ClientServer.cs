/*
 * Keeps the server list read from JSON, decides which server is chosen and tells whether the
 * player may log in to it. UpdateData replaces the list through Parse, and GetSelectServer settles
 * the choice on demand from memory, the saved preference or the list itself. A select event,
 * received between RegisterMessage and RemoveMessage, overrides the choice and saves its name.
 * CanLogin weighs the server's own lists and status against insideIP and PackageName.
 */
using System.Globalization;
using System.Text.Json;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>The list of game servers and the player's choice among them.</summary>
public sealed class ClientServer : IClientSystem
{
    /// <summary>
    /// Hands ResettableState a callback that puts PackageName back to the default after something
    /// has replaced it.
    /// </summary>
    static ClientServer() => ResettableState.Register(static () => PackageName = DefaultPackageName);

    public const string SelectServerNameKey = "SelectServerName";
    public const string RecommendKey = "推荐";
    public const string NewZoneKey = "新区";

    private List<ClientServerData> serverDataList = [];
    private ClientServerData? selectServer;
    private string insideIP = "";

    /// <summary>The running package's name, which a server's blacklist may refuse.</summary>
    public static Func<string> PackageName { get; set; } = DefaultPackageName;

    public IReadOnlyList<ClientServerData> ServerDataList => serverDataList;

    public string InsideIP => insideIP;

    public void Init()
    {
    }

    public void RegisterMessage() => AppInterface.EventModule.Subscribe(SelectServerEventArgs.EventId, OnServerSelect);

    public void RemoveMessage() => AppInterface.EventModule.Unsubscribe(SelectServerEventArgs.EventId, OnServerSelect);

    /// <summary>
    /// Drops the list and the choice in memory only. The saved preference stays, so GetSelectServer
    /// can find the same server again once a list is loaded, and insideIP is kept too.
    /// </summary>
    public void Clear()
    {
        serverDataList = [];
        selectServer = null;
    }

    public void Update()
    {
    }

    /// <summary>
    /// Rebuilds the list from its JSON text. An entry that does not read is logged and skipped; text that is not a
    /// JSON array gives an empty list. The choice survives when the new list has a server of the same id.
    /// </summary>
    public void UpdateData(string? text)
    {
        serverDataList = Parse(text);
        if (selectServer is not null)
        {
            // Looks the choice up again by id so that it points at the new object with its current
            // status and lists. If the id is gone the choice becomes null, and the next
            // GetSelectServer starts over from the saved name.
            uint chosen = selectServer.id;
            selectServer = serverDataList.FirstOrDefault(s => s.id == chosen);
        }
    }

    /// <summary>
    /// Line feeds are removed because CanLogin compares the whole text with the whitelist entries,
    /// and a trailing one would prevent a match. Null becomes empty, which turns the whitelist
    /// check off.
    /// </summary>
    public void UpdateInsideIP(string text) => insideIP = (text ?? "").Replace("\n", "", StringComparison.Ordinal);

    /// <summary>
    /// Tries the current choice, then the saved name, then the first server with a recommended or
    /// new zone label, then the first server. The result is remembered but not saved to the
    /// preferences. An empty list gives null, and the next call tries again.
    /// </summary>
    public ClientServerData? GetSelectServer()
    {
        if (selectServer is not null)
        {
            return selectServer;
        }

        var prefs = Preferences.Shared;
        if (prefs.HasKey(SelectServerNameKey))
        {
            string saved = prefs.GetString(SelectServerNameKey);
            selectServer = serverDataList.FirstOrDefault(s => s.name == saved);
            if (selectServer is not null)
            {
                return selectServer;
            }
        }

        // Labels are compared with the localised text of the two keys, not with the keys
        // themselves.
        string recommended = Localization.Get(RecommendKey);
        string newZone = Localization.Get(NewZoneKey);
        selectServer = serverDataList.FirstOrDefault(s => s.label == recommended || s.label == newZone)
            ?? serverDataList.FirstOrDefault();
        return selectServer;
    }

    public bool CanLogin(ClientServerData? server)
    {
        if (server is null)
        {
            return false;
        }

        // Comes first so that a whitelisted address gets in even during maintenance or with a
        // blacklisted package.
        if (insideIP.Length > 0 && server.whiteList.Contains(insideIP))
        {
            return true;
        }

        if (server.serverStatus == ServerStatus.maintain)
        {
            return false;
        }

        string package = PackageName();
        // An empty package name matches no blacklist check and passes.
        return package.Length == 0 || !server.blackList.Contains(package);
    }

    public void OnServerSelect(object? sender, GameEventArgs e)
    {
        if (e is not SelectServerEventArgs { ServerData: { } server })
        {
            return;
        }

        selectServer = server;
        // The choice is stored by name, so a server renamed in a later list is not found from the
        // preference.
        Preferences.Shared.SetString(SelectServerNameKey, server.name);
        Preferences.Shared.Save();
    }

    /// <summary>Reads a server list; bad entries are logged and skipped, bad JSON is logged and gives no servers.</summary>
    public static List<ClientServerData> Parse(string? text)
    {
        var list = new List<ClientServerData>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return list;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"The server list is not valid JSON ({e.Message}); no server is listed.");
            return list;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"The server list is a JSON {document.RootElement.ValueKind}, not an array; no server is listed.");
                return list;
            }

            // Counts skipped entries as well, so the logged number is the zero-based position in
            // the JSON array.
            int index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (TryRead(element, out var server, out string why))
                {
                    list.Add(server);
                }
                else
                {
                    Log.Warning($"Server list entry {index} skipped: {why}.");
                }

                index++;
            }
        }

        return list;
    }

    private static bool TryRead(JsonElement element, out ClientServerData server, out string why)
    {
        server = new ClientServerData();
        // This check must come before the reads below, because TryGetProperty throws on an element
        // that is not an object.
        if (element.ValueKind != JsonValueKind.Object)
        {
            why = $"a JSON {element.ValueKind}, not an object";
            return false;
        }

        // The range is checked before the cast to uint: 4294967295 passes, while 4294967296 would
        // wrap to 0 and is refused. Port and status are guarded the same way.
        if (!TryNumber(element, "id", out long id) || id is < 0 or > uint.MaxValue)
        {
            why = "\"id\" is missing or not an unsigned number";
            return false;
        }

        if (!TryNumber(element, "port", out long port) || port is < 0 or > 65535)
        {
            why = "\"port\" is missing or not a port number";
            return false;
        }

        if (!TryNumber(element, "status", out long status) || status is < 0 or > byte.MaxValue)
        {
            why = "\"status\" is missing or not a number";
            return false;
        }

        server.id = (uint)id;
        server.port = (int)port;
        server.serverStatus = (ServerStatus)(byte)status;
        server.name = Text(element, "name");
        server.ip = Text(element, "ip");
        server.label = Text(element, "label");
        server.whiteList = Texts(element, "whitelist");
        server.blackList = Texts(element, "blacklist");
        why = "";
        return true;
    }

    // Numbers are read from their text, so 7000 and "7000" are the same.
    private static bool TryNumber(JsonElement element, string key, out long value)
    {
        value = 0;
        if (!element.TryGetProperty(key, out var member))
        {
            return false;
        }

        string? digits = member.ValueKind switch
        {
            JsonValueKind.Number => member.GetRawText(),
            JsonValueKind.String => member.GetString(),
            _ => null,
        };
        // Only digits with an optional leading sign are read, so 7000.0, 7e3 and text with spaces
        // all fail.
        return digits is not null && long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static string Text(JsonElement element, string key) =>
        element.TryGetProperty(key, out var member) && member.ValueKind == JsonValueKind.String ? member.GetString() ?? "" : "";

    /// <summary>
    /// Items that are not strings are dropped without a log entry. A missing or wrongly typed
    /// member gives an empty list, never null, so CanLogin can search it directly.
    /// </summary>
    private static List<string> Texts(JsonElement element, string key)
    {
        var list = new List<string>();
        if (element.TryGetProperty(key, out var member) && member.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in member.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String)
                {
                    list.Add(item.GetString() ?? "");
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Gives an empty name when there is no package info or reading it fails with an I/O or access
    /// error. Other exceptions reach the caller.
    /// </summary>
    private static string DefaultPackageName()
    {
        try
        {
            return PackageConfig.Singleton.currentPackageInfo?.pakageName ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
