/*
 * Turns a plain message body into its encrypted bytes.
 */
namespace Corvale.Game.Sdk;

public interface IMessageEncryptor
{
    byte[] Encrypt(byte[] data);
}
