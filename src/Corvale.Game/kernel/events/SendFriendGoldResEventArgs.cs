namespace Corvale.Game.Kernel.Events;

/// <summary>Gold was sent to a friend. Queued: delivered at the next event-module update.</summary>
public sealed class SendFriendGoldResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The friend who received gold.</summary>
    public uint RoleID { get; private set; }

    public static SendFriendGoldResEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<SendFriendGoldResEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
