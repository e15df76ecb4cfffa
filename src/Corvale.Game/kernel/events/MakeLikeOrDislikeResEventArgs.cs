namespace Corvale.Game.Kernel.Events;

/// <summary>A like or dislike went through. Immediate: delivered when fired.</summary>
public sealed class MakeLikeOrDislikeResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>It was a like.</summary>
    public bool IsLike { get; private set; }

    public static MakeLikeOrDislikeResEventArgs Create(bool isLike)
    {
        var e = ReferencePool.Acquire<MakeLikeOrDislikeResEventArgs>();
        e.IsLike = isLike;
        return e;
    }

    public override void Clear()
    {
        IsLike = false;
    }
}
