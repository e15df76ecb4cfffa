/*
 * Signals a brush change through a pooled object without payload, so handlers must read the new
 * state elsewhere.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>The brush consumable changed. Immediate: delivered when fired.</summary>
public sealed class RefreshBrushEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshBrushEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshBrushEventArgs>();
        return e;
    }

    /// <summary>
    /// Empty because the event has no instance data to reset.
    /// </summary>
    public override void Clear()
    {
    }
}
