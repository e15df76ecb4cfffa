namespace Corvale.Game.Sdk;

/// <summary>A sender that takes a message with its common attributes still to be written (the batch queue).</summary>
public interface IStampedMessageSender
{
    void Send(OrderedDictionary<string, object?> msg, in CommonStamp stamp);
}
