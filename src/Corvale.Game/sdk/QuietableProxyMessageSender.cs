namespace Corvale.Game.Sdk;

/// <summary>The head of the chain: forwards messages, and quiet mode to its quietable members.</summary>
public sealed class QuietableProxyMessageSender(IMessageSender messageSender) : IQuietableMessageSender
{
    public List<IQuietableMessageSender> QuietableSenders { get; } = [];

    public void Quiet()
    {
        foreach (var sender in QuietableSenders)
        {
            sender.Quiet();
        }
    }

    public void EndQuiet()
    {
        foreach (var sender in QuietableSenders)
        {
            sender.EndQuiet();
        }
    }

    public void Send(object? msg) => messageSender.Send(msg);
}
