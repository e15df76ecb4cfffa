using System.Security.Cryptography;
using System.Text;

namespace Corvale.Game.Sdk;

public static class HmacSha1Util
{
    /// <summary>HMAC-SHA1 keyed with the UTF-8 bytes of the whole key text.</summary>
    public static byte[] HmacSHA1Encrypt(byte[] data, string key) => HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), data);
}
