using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvale.Engine.Assets;

/// <summary>One asset of a bundle: its name, its kind and the zip entry that holds its bytes.</summary>
public sealed record BundleManifestEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("entry")] string Entry);

/// <summary>The "manifest.json" of a bundle: {"assets":[{"name","kind","entry"}...]}.</summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";

    [JsonPropertyName("assets")]
    public List<BundleManifestEntry> Assets { get; init; } = [];

    public byte[] ToUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, BundleManifestJson.Default.BundleManifest);

    /// <summary>Reads and checks a manifest; returns null with a reason when it is unusable.</summary>
    public static BundleManifest? Parse(ReadOnlySpan<byte> utf8, out string? error)
    {
        BundleManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(utf8, BundleManifestJson.Default.BundleManifest);
        }
        catch (JsonException e)
        {
            error = "bad manifest: " + e.Message;
            return null;
        }

        if (manifest?.Assets is null)
        {
            error = "bad manifest: no asset list";
            return null;
        }

        foreach (var a in manifest.Assets)
        {
            if (a is null || string.IsNullOrEmpty(a.Name) || string.IsNullOrEmpty(a.Kind) || string.IsNullOrEmpty(a.Entry))
            {
                error = "bad manifest: an asset lacks its name, kind or entry";
                return null;
            }
        }

        error = null;
        return manifest;
    }
}
