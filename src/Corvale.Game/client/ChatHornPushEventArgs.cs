using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The next big-horn message is due. Queued: delivered at the next event-module update.</summary>
public sealed class ChatHornPushEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    public ChatInfo? Info { get; private set; }

    public static ChatHornPushEventArgs Create(ChatInfo? info)
    {
        var e = ReferencePool.Acquire<ChatHornPushEventArgs>();
        e.Info = info;
        return e;
    }

    public override void Clear() => Info = null;
}
