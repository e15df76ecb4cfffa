/*
 * Signals by its type alone: the event carries no payload, so a handler must read the new
 * signature elsewhere.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>The role's signature was changed. Immediate: delivered when fired.</summary>
public sealed class ChangeSingatureResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeSingatureResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeSingatureResEventArgs>();
        return e;
    }

    /// <summary>
    /// Empty because the class declares no instance state to reset.
    /// </summary>
    public override void Clear()
    {
    }
}
