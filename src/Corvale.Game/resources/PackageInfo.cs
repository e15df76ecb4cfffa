using System.Text.Json;
using System.Text.Json.Serialization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>One edition's settings: the configuration asset's fields, then what the package-info document adds at run time.</summary>
public sealed class PackageInfo
{
    [JsonInclude] public PackageEnum package;
    [JsonInclude] public string pakageName = "";
    [JsonInclude] public string assetPath = "";
    [JsonInclude] public string txtFtpServer = "";
    [JsonInclude] public string ftpServer = "";
    [JsonInclude] public string photoServer = "";
    [JsonInclude] public string facebookPage = "";
    [JsonInclude] public string facebookShareUrl = "";
    [JsonInclude] public string facebookShareImage = "";

    /// <summary>The current resource folder on the file server ("folder" of the package info).</summary>
    [JsonIgnore] public string versionDay = "";

    [JsonIgnore] public string iosUrl = "";
    [JsonIgnore] public string androidUrl = "";

    /// <summary>The game-server list as JSON text.</summary>
    [JsonInclude] public string serverList = "";

    /// <summary>The app versions allowed to run; created empty on first use, only ever appended to.</summary>
    [JsonIgnore] public List<string>? parallelVersions;

    /// <summary>The text server's address; the file server's when none is configured.</summary>
    public string TxtFtpServer => string.IsNullOrEmpty(txtFtpServer) ? ftpServer : txtFtpServer;

    /// <summary>
    /// Reads the package-info document: "folder", "server" (kept as JSON text) and "parallelversion" (appended).
    /// Throws <see cref="JsonException"/> or <see cref="InvalidOperationException"/> when the document is not usable.
    /// </summary>
    public void InitWebPackageInfo(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException("The package info is not a JSON object.");
        }

        if (root.TryGetProperty("folder", out var folder))
        {
            versionDay = folder.GetString() ?? "";
        }

        if (root.TryGetProperty("server", out var server))
        {
            serverList = ServerListText(server);
        }

        parallelVersions ??= [];
        if (root.TryGetProperty("parallelversion", out var versions) && versions.ValueKind == JsonValueKind.Array)
        {
            foreach (var v in versions.EnumerateArray())
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    parallelVersions.Add(v.GetString()!);
                }
            }
        }
    }

    /// <summary>
    /// The server list of a package-info document: the "server" field, an array or a text holding one. Null when
    /// the document is not a JSON object or has no such field.
    /// </summary>
    public static string? ServerListText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("server", out var server)
                ? ServerListText(server)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string ServerListText(JsonElement server) =>
        server.ValueKind == JsonValueKind.String ? server.GetString() ?? "" : server.GetRawText();

    /// <summary>True when the running app's version is listed exactly (ordinal, case-sensitive).</summary>
    public bool SameVersion() => SameVersion(Application.Version);

    public bool SameVersion(string appVersion) =>
        parallelVersions is not null && parallelVersions.Contains(appVersion, StringComparer.Ordinal);
}
