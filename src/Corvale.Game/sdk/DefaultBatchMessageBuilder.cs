namespace Corvale.Game.Sdk;

/// <summary>A batch that is just the list of messages (not used by the chain).</summary>
public sealed class DefaultBatchMessageBuilder : IBatchMessageBuilder
{
    public object BuildBatchMessage(List<OrderedDictionary<string, object?>> msgs) => msgs;
}
