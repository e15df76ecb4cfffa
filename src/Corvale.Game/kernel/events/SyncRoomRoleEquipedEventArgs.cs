namespace Corvale.Game.Kernel.Events;

/// <summary>A room member's equipped items changed. Immediate: delivered when fired.</summary>
public sealed class SyncRoomRoleEquipedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The member.</summary>
    public uint RoleID { get; private set; }

    public static SyncRoomRoleEquipedEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<SyncRoomRoleEquipedEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
