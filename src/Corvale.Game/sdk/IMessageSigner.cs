/*
 * Computes a text signature over bytes; the result may be null.
 */
namespace Corvale.Game.Sdk;

public interface IMessageSigner
{
    string? Sign(byte[]? context);
}
