using System.Text.Json;

namespace Corvale.Game.Sdk;

/// <summary>Checks that a stored text is a batch: a JSON object with a "head" object and a "content" list.</summary>
public static class StoredBatch
{
    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("head", out var head) && head.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
