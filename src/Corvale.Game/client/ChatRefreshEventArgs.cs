using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>A chat line was added to the chat store. Queued for received lines and the too-frequent notice; immediate for the echo of an own whisper and for system announcements.</summary>
public sealed class ChatRefreshEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    /// <summary>The line; shared with the chat store, so a handler reads it and keeps it only as a line of the store.</summary>
    public ChatInfo? Info { get; private set; }

    public static ChatRefreshEventArgs Create(ChatInfo? info)
    {
        var e = ReferencePool.Acquire<ChatRefreshEventArgs>();
        e.Info = info;
        return e;
    }

    public override void Clear() => Info = null;
}
