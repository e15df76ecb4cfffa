/*
 * Wraps another HTTP sender: the overrides encrypt the body, mark the address and hand both on.
 */
namespace Corvale.Game.Sdk;

/// <summary>Encrypts the body and marks the address with "crypto=1".</summary>
public sealed class EncryptHttpMessageSender(AbstractHttpMessageSender httpSender, IMessageEncryptor encryptor) : AbstractHttpMessageSender
{
    /// <summary>
    /// An empty body stays empty; EncryptUtil would pad it to 16 bytes, and DoSend could no longer
    /// drop it by its length.
    /// </summary>
    protected override byte[] DoMsg(byte[] msg) => msg.Length == 0 ? msg : encryptor.Encrypt(msg);

    protected override string DoUrl(string url, byte[] msg) => UrlUtil.AddUrlParam(url, "crypto", "1")!;

    protected override void DoSend(string url, byte[] msg)
    {
        if (msg.Length > 0)
        {
            httpSender.Send(url, msg);
        }
    }
}
