namespace Corvale.Game.Kernel.Events;

/// <summary>A room member's face or model items changed. Immediate: delivered when fired.</summary>
public sealed class SyncRoomFaceInfoEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The member.</summary>
    public uint RoleID { get; private set; }

    /// <summary>The member's model items as received; may be empty. Owned by the publisher.</summary>
    public List<uint>? ListModelItem { get; private set; }

    /// <summary>Facial part to value (0 to 100) as received; may be empty. Owned by the publisher.</summary>
    public Dictionary<byte, byte>? MapFaceData { get; private set; }

    public static SyncRoomFaceInfoEventArgs Create(uint roleID, List<uint>? listModelItem, Dictionary<byte, byte>? mapFaceData)
    {
        var e = ReferencePool.Acquire<SyncRoomFaceInfoEventArgs>();
        e.RoleID = roleID;
        e.ListModelItem = listModelItem;
        e.MapFaceData = mapFaceData;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
        ListModelItem = null;
        MapFaceData = null;
    }
}
