namespace Corvale.Game.Kernel.Events;

/// <summary>A room member's state changed. Queued: delivered at the next event-module update.</summary>
public sealed class ChangeRoomRoleStateResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The member whose state changed.</summary>
    public uint RoleID { get; private set; }

    public static ChangeRoomRoleStateResEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<ChangeRoomRoleStateResEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
