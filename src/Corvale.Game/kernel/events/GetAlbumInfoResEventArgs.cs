namespace Corvale.Game.Kernel.Events;

/// <summary>A training-camp theme's album list is known. Queued: delivered at the next event-module update.</summary>
public sealed class GetAlbumInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetAlbumInfoResEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetAlbumInfoResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
