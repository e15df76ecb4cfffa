namespace Corvale.Game.Sdk;

/// <summary>One link of the sender chain: does one thing with a message and hands it on.</summary>
public interface IMessageSender
{
    void Send(object? msg);
}
