namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides an arrow group. Immediate: delivered when fired.</summary>
// The arrow group (Group) joins the payload with the arrow-key mode's records.
public sealed class QuellanChangeArrowsActiveEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the group.</summary>
    public bool IsShow { get; private set; }

    /// <summary>Seconds per beat; 0 when hiding.</summary>
    public float OneBeatTime { get; private set; }

    public static QuellanChangeArrowsActiveEventArgs Create(bool isShow, float time)
    {
        var e = ReferencePool.Acquire<QuellanChangeArrowsActiveEventArgs>();
        e.IsShow = isShow;
        e.OneBeatTime = time;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
        OneBeatTime = 0f;
    }
}
