using System.Security.Cryptography;
using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>
/// AES-128 in ECB mode with PKCS#7 padding, the collector's fixed upload form. The key bytes are the first 16 UTF-8
/// bytes of the key text, zero-filled when shorter. Not to be reused for anything else.
/// </summary>
public static class EncryptUtil
{
    public const int AES_KEY_LENGTH = 128;

    public static byte[] Encrypt(byte[] toEncrypt, string key)
    {
        using var aes = Aes.Create();
        aes.Key = GetSecretKey(key);
        return aes.EncryptEcb(toEncrypt, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] toDecrypt, string key)
    {
        using var aes = Aes.Create();
        aes.Key = GetSecretKey(key);
        return aes.DecryptEcb(toDecrypt, PaddingMode.PKCS7);
    }

    public static byte[] GetSecretKey(string key)
    {
        var bytes = new byte[AES_KEY_LENGTH / 8];
        var text = Encoding.UTF8.GetBytes(key);
        Array.Copy(text, bytes, Math.Min(text.Length, bytes.Length));
        return bytes;
    }
}
