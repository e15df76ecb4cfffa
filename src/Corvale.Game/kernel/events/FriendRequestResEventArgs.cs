namespace Corvale.Game.Kernel.Events;

/// <summary>Answering friend requests succeeded. Immediate: delivered when fired.</summary>
public sealed class FriendRequestResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The requests were accepted rather than refused.</summary>
    public bool Accept { get; private set; }

    public static FriendRequestResEventArgs Create(bool accept)
    {
        var e = ReferencePool.Acquire<FriendRequestResEventArgs>();
        e.Accept = accept;
        return e;
    }

    public override void Clear()
    {
        Accept = false;
    }
}
