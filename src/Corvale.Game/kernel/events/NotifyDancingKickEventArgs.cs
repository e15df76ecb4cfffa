namespace Corvale.Game.Kernel.Events;

/// <summary>Dancers were removed from the dance. Immediate: delivered when fired.</summary>
public sealed class NotifyDancingKickEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The removed role ids, as the push holds them. Owned by the publisher.</summary>
    public List<uint>? ListID { get; private set; }

    public static NotifyDancingKickEventArgs Create(List<uint>? listID)
    {
        var e = ReferencePool.Acquire<NotifyDancingKickEventArgs>();
        e.ListID = listID;
        return e;
    }

    public override void Clear()
    {
        ListID = null;
    }
}
