namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the invisible input-blocking mask. Immediate: delivered when fired.</summary>
public sealed class ShowEmptyMaskEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the mask.</summary>
    public bool IsShow { get; private set; }

    public static ShowEmptyMaskEventArgs Create(bool isShow)
    {
        var e = ReferencePool.Acquire<ShowEmptyMaskEventArgs>();
        e.IsShow = isShow;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
    }
}
