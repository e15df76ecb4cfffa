namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the track dance's window root. Immediate: delivered when fired.</summary>
public sealed class TrackUIRootActiveEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show the root.</summary>
    public bool IsShow { get; private set; }

    public static TrackUIRootActiveEventArgs Create(bool isShow)
    {
        var e = ReferencePool.Acquire<TrackUIRootActiveEventArgs>();
        e.IsShow = isShow;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
    }
}
