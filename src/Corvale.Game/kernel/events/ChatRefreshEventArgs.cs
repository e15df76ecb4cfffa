namespace Corvale.Game.Kernel.Events;

/// <summary>A chat line was added to the chat store. Queued for received lines and the too-frequent notice; immediate for the echo of an own whisper and for system announcements.</summary>
// The chat line (Info) joins the payload with the client's chat records.
public sealed class ChatRefreshEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    public static ChatRefreshEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChatRefreshEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
