namespace Corvale.Game.Kernel.Events;

/// <summary>A training-camp song was started. Queued: delivered at the next event-module update.</summary>
public sealed class TrainCampStartResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static TrainCampStartResEventArgs Create()
    {
        var e = ReferencePool.Acquire<TrainCampStartResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
