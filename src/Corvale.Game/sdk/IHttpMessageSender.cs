/*
 * Sends a finished byte body to the given address.
 */
namespace Corvale.Game.Sdk;

public interface IHttpMessageSender
{
    void Send(string url, byte[] msg);
}
