namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the left and right buttons. Immediate: delivered when fired.</summary>
public sealed class TrackShowButtonEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the buttons.</summary>
    public bool IsShow { get; private set; }

    /// <summary>Seconds of one beat; the button animation lasts half of it.</summary>
    public float OneBeatTime { get; private set; }

    public static TrackShowButtonEventArgs Create(bool isShow, float time)
    {
        var e = ReferencePool.Acquire<TrackShowButtonEventArgs>();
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
