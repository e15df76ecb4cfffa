namespace Corvale.Game.Kernel.Events;

/// <summary>A training-camp album's songs are known. Queued: delivered at the next event-module update.</summary>
public sealed class GetAlbumMusicListResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetAlbumMusicListResEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetAlbumMusicListResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
