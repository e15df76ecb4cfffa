namespace Corvale.Game.Kernel.Events;

/// <summary>An album's target reward was claimed. Queued: delivered at the next event-module update.</summary>
public sealed class GetAlbumRewardSuccEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetAlbumRewardSuccEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetAlbumRewardSuccEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
