namespace Corvale.Game.Kernel.Events;

/// <summary>A room member moved between a dancer seat and the audience. Queued: delivered at the next event-module update.</summary>
public sealed class SyncRoomRoleTypeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The member who moved.</summary>
    public uint RoleID { get; private set; }

    public static SyncRoomRoleTypeEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<SyncRoomRoleTypeEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
