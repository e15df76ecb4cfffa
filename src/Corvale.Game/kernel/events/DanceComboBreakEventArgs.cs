/*
 * Tells handlers only that a combo ended; it holds no count, so a handler that needs the combo's
 * length must get it elsewhere.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>A running combo ended. Immediate: delivered when fired.</summary>
public sealed class DanceComboBreakEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static DanceComboBreakEventArgs Create()
    {
        var e = ReferencePool.Acquire<DanceComboBreakEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
