namespace Corvale.Game.Kernel.Events;

/// <summary>All configuration tables have loaded after the patch step. Queued: delivered at the next event-module update.</summary>
public sealed class Analysers_OnGameLoadConfigEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static Analysers_OnGameLoadConfigEventArgs Create()
    {
        var e = ReferencePool.Acquire<Analysers_OnGameLoadConfigEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
