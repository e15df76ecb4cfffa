using System.Text;

namespace Corvale.Game.Resources;

/// <summary>MD5 digests (RFC 1321) for request fields and file checks.</summary>
public static class MD5
{
    /// <summary>The 16-byte digest of <paramref name="text"/> encoded as UTF-8.</summary>
    public static byte[] GetMd5Hash(string text) =>
        System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>The digest of <paramref name="bytes"/> as 32 lower-case hex digits; "" for no array.</summary>
    public static string GetByteMd5String(byte[]? bytes) =>
        bytes is null ? "" : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));

    /// <summary>The digest of a file's contents as lower-case hex; "" when the file does not exist or cannot be read.</summary>
    public static string GetFileMd5String(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return "";
            }

            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read file for its digest: {path}, error: {e.Message}");
            return "";
        }
    }
}
