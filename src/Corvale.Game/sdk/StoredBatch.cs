using System.Text.Json;

namespace Corvale.Game.Sdk;

/// <summary>
/// Checks that a stored text is a batch the collector can take: a JSON object with a "head" object that has a text
/// "batchDataId" and a "content" list of messages, each an object with a text "msgId". The collector refuses
/// anything less every time, so such a file would be posted again at every start and never leave the store.
/// </summary>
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
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("head", out var head) || head.ValueKind != JsonValueKind.Object
                || !head.TryGetProperty("batchDataId", out var id) || id.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("content", out var content) || content.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var msg in content.EnumerateArray())
            {
                if (msg.ValueKind != JsonValueKind.Object || !msg.TryGetProperty("msgId", out var msgId) || msgId.ValueKind != JsonValueKind.String)
                {
                    return false;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
