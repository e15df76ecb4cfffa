namespace Corvale.Game.Kernel.Events;

/// <summary>The player's training-camp total score and server rank are known. Queued: delivered at the next event-module update.</summary>
public sealed class GetMyScoreRankResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetMyScoreRankResEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetMyScoreRankResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
