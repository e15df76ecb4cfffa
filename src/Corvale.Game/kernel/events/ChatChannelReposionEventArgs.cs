namespace Corvale.Game.Kernel.Events;

/// <summary>Asks the chat list to lay itself out again. Nothing fires it yet; handlers may already subscribe.</summary>
public sealed class ChatChannelReposionEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    public static ChatChannelReposionEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChatChannelReposionEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
