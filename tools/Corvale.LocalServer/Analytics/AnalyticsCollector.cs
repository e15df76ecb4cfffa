/*
 * Takes one uploaded analytics batch, decides whether it may be stored and answers with an HTTP
 * status number. Handle passes the post to Accept, which checks in a fixed order: path, query
 * parameters, body length, signature, decryption, JSON shape. The first check that fails gives the
 * status and the logged reason, and the store is called last, so a refused post leaves no rows.
 * The refusal count is the one field changed between posts.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Corvale.LocalServer.Analytics;

/// <summary>
/// The analytics upload endpoint ("/bisdk/batchpush"). The body is the raw AES-128-ECB ciphertext of the batch JSON;
/// the "sign" parameter is the HMAC-SHA1 of that body. Both use the key derived from the app id and the salt
/// shared with the client. A bad signature, bad padding or a body that is not a batch is refused and nothing is
/// stored. Neither the key, the salt nor the signature is written to the log.
/// </summary>
public sealed class AnalyticsCollector(string salt, AnalyticsStore store)
{
    public const string Path = "/bisdk/batchpush";
    public const string SaltVariable = "CORVALE_ANALYTICS_SALT";

    public AnalyticsStore Store => store;

    /// <summary>Posts refused so far (any reason).</summary>
    public int Refused => _refused;

    private int _refused;

    /// <summary>
    /// Null and any length but 32 give false. Digits of either case pass, but DeriveKey hashes the
    /// text as it stands, so another case gives another key.
    /// </summary>
    public static bool IsValidSalt(string? s) => s is { Length: 32 } && s.All(Uri.IsHexDigit);

    /// <summary>
    /// MD5 gives 16 bytes, so the key is a text of 32 lowercase hex characters; callers use the
    /// characters, not the bytes they spell.
    /// </summary>
    public static string DeriveKey(string appId, string salt) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(appId + salt)));

    public int Handle(string target, byte[] body)
    {
        var status = Accept(target, body, out var why);
        if (status != 200)
        {
            // Atomic, so refusals on several threads at once are all counted.
            Interlocked.Increment(ref _refused);
            Console.Error.WriteLine($"analytics: refused a post ({status}): {why}");
        }

        return status;
    }

    private int Accept(string target, byte[] body, out string why)
    {
        var q = target.IndexOf('?');
        if ((q < 0 ? target : target[..q]) != Path)
        {
            why = "unknown path";
            return 404;
        }

        var query = Query(q < 0 ? "" : target[(q + 1)..]);
        if (!query.TryGetValue("appId", out var appId) || appId.Length == 0 || !query.TryGetValue("sign", out var sign)
            || !query.TryGetValue("crypto", out var crypto) || crypto != "1")
        {
            why = "missing appId, crypto=1 or sign";
            return 400;
        }

        // PKCS7 padding fills up to a whole 16-byte block and adds one to an already full text, so
        // a real ciphertext has 16, 32, 48... bytes, never 0 or 17.
        if (body.Length == 0 || body.Length % 16 != 0)
        {
            why = "the body is not whole cipher blocks";
            return 400;
        }

        var key = DeriveKey(appId, salt);
        var keyText = Encoding.UTF8.GetBytes(key);
        var expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(HMACSHA1.HashData(keyText, body)));
        // Checked over the ciphertext before anything is decrypted. The expected text is 40
        // lowercase hex characters; a sign of another length or in uppercase does not match.
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(sign)))
        {
            why = "bad signature";
            return 403;
        }

        byte[] plain;
        try
        {
            using var aes = Aes.Create();
            // The HMAC takes all 32 key characters, AES just the first 16, which makes it AES-128.
            aes.Key = keyText[..16];
            plain = aes.DecryptEcb(body, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            why = "bad padding";
            return 400;
        }

        if (!TryParse(plain, out var batchId, out var messages, out why))
        {
            return 400;
        }

        // The result is not looked at: a batch posted again also gets 200.
        store.AddBatch(appId, batchId, messages);
        why = "";
        return 200;
    }

    /// <summary>
    /// All or nothing: one message without a string msgId refuses the whole batch. On false the out
    /// values may be half filled, and Accept drops them.
    /// </summary>
    private static bool TryParse(byte[] plain, out string batchId, out List<AnalyticsStore.Message> messages, out string why)
    {
        batchId = "";
        messages = [];
        try
        {
            using var doc = JsonDocument.Parse(plain);
            var root = doc.RootElement;
            // Each kind is tested before its properties are read, because TryGetProperty throws on
            // an element that is not an object, and that exception is not a JsonException.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("head", out var head) || head.ValueKind != JsonValueKind.Object
                || !head.TryGetProperty("batchDataId", out var id) || id.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("content", out var content) || content.ValueKind != JsonValueKind.Array)
            {
                why = "not a batch";
                return false;
            }

            batchId = id.GetString()!;
            foreach (var msg in content.EnumerateArray())
            {
                if (msg.ValueKind != JsonValueKind.Object || !msg.TryGetProperty("msgId", out var msgId) || msgId.ValueKind != JsonValueKind.String)
                {
                    why = "a message without msgId";
                    return false;
                }

                // The type is optional: absent or not a string, it becomes null. The body is kept
                // as the message's own JSON text, which outlives the disposed document.
                var type = msg.TryGetProperty("msgType", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                messages.Add(new AnalyticsStore.Message(msgId.GetString()!, type, msg.GetRawText()));
            }

            why = "";
            return true;
        }
        catch (JsonException)
        {
            why = "bad JSON";
            return false;
        }
    }

    /// <summary>
    /// Splits at the first '=' and does no percent-decoding: "a=1&amp;b=&amp;c&amp;=d&amp;a=x=y"
    /// gives a as "x=y" and b as empty, since the last of a repeated name wins and parts without a
    /// name or '=' are skipped.
    /// </summary>
    private static Dictionary<string, string> Query(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0)
            {
                result[part[..eq]] = part[(eq + 1)..];
            }
        }

        return result;
    }
}
