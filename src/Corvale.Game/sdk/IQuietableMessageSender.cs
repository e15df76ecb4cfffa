/*
 * Adds a paired Quiet and EndQuiet to a chain link.
 */
namespace Corvale.Game.Sdk;

public interface IQuietableMessageSender : IMessageSender
{
    void Quiet();

    void EndQuiet();
}
