namespace Corvale.Game.Sdk;

/// <summary>
/// Encrypts with the upload key. An empty key is an error: passing the batch on as delivered would silently drop it.
/// </summary>
public sealed class DefaultMessageEncryptor(string? key) : IMessageEncryptor
{
    public byte[] Encrypt(byte[] data)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new InvalidOperationException("The upload key is empty.");
        }

        return EncryptUtil.Encrypt(data, key);
    }
}
