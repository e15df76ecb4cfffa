namespace Corvale.Game.Kernel.Events;

/// <summary>The next big-horn message is due. Queued: delivered at the next event-module update.</summary>
// The horn message (Info) joins the payload with the client's chat records.
public sealed class ChatHornPushEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    public static ChatHornPushEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChatHornPushEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
