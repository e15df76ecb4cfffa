namespace Corvale.Game.Kernel.Events;

/// <summary>The role's head photo was changed. Immediate: delivered when fired.</summary>
public sealed class ChangeHeadPhotoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeHeadPhotoResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeHeadPhotoResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
