namespace Corvale.Game.Kernel.Events;

/// <summary>A room member's name, level or VIP level changed. Immediate: delivered when fired.</summary>
public sealed class SyncRoomRoleInfoEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The member.</summary>
    public uint RoleID { get; private set; }

    public static SyncRoomRoleInfoEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<SyncRoomRoleInfoEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
