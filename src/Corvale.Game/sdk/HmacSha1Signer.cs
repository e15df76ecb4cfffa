/*
 * Signs bytes as HMAC-SHA1 hex text; null input gives null.
 */
namespace Corvale.Game.Sdk;

public sealed class HmacSha1Signer(string key) : IMessageSigner
{
    public string? Sign(byte[]? context) => context is null ? null : TextUtil.ByteToHexString(HmacSha1Util.HmacSHA1Encrypt(context, key));
}
