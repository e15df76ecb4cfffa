/*
 * Wraps a list of messages into one object for sending.
 */
namespace Corvale.Game.Sdk;

public interface IBatchMessageBuilder
{
    object BuildBatchMessage(List<OrderedDictionary<string, object?>> msgs);
}
