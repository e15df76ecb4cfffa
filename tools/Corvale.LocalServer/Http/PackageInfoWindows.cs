using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvale.LocalServer.Http;

/// <summary>
/// Serves the package info with its maintenance windows applied. A server entry with "opensAfterFetches": n is
/// listed in maintenance (status 10) for the first n fetches this server answers and with its own status after
/// (0 when its own status is maintenance too), so a client that asks again finds it open; the key itself is
/// never sent. Any other file, or a package info that does not read, is sent as it is.
/// </summary>
public sealed class PackageInfoWindows(string packageInfoPath)
{
    public const string OpensAfterKey = "opensAfterFetches";
    private const int Maintain = 10;

    private int _fetches;

    /// <summary>How many times the package info was served.</summary>
    public int Fetches => Volatile.Read(ref _fetches);

    public byte[]? Serve(string requestPath, string filePath)
    {
        if (!requestPath.Equals(packageInfoPath, StringComparison.Ordinal))
        {
            return null;
        }

        var fetch = Interlocked.Increment(ref _fetches);
        try
        {
            return Apply(File.ReadAllBytes(filePath), fetch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Package info could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The package info as the <paramref name="fetch"/>-th fetch (from 1) sees it; null when it does not read.</summary>
    public static byte[]? Apply(byte[] json, int fetch)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine($"Package info is not JSON, sent as it is: {e.Message}");
            return null;
        }

        if (root is not JsonObject info || info["server"] is not JsonArray servers)
        {
            return null;
        }

        foreach (var entry in servers.OfType<JsonObject>())
        {
            if (!entry.Remove(OpensAfterKey, out var node))
            {
                continue;
            }

            var opensAfter = node is JsonValue v && v.TryGetValue(out int n) ? n : 0;
            if (fetch <= opensAfter)
            {
                entry["status"] = Maintain;
            }
            else if (entry["status"] is JsonValue s && s.TryGetValue(out int status) && status == Maintain)
            {
                entry["status"] = 0;
            }
        }

        return JsonSerializer.SerializeToUtf8Bytes(info, new JsonSerializerOptions { WriteIndented = true });
    }
}
