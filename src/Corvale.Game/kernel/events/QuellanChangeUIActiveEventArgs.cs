namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the arrow bar. Immediate: delivered when fired.</summary>
public sealed class QuellanChangeUIActiveEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the bar.</summary>
    public bool IsShow { get; private set; }

    /// <summary>Seconds of the four-beat lead-in.</summary>
    public float BeatTime { get; private set; }

    /// <summary>Seconds: the music start time minus the lead-in.</summary>
    public float BeginTime { get; private set; }

    public static QuellanChangeUIActiveEventArgs Create(bool isShow, float beatTime, float beginTime)
    {
        var e = ReferencePool.Acquire<QuellanChangeUIActiveEventArgs>();
        e.IsShow = isShow;
        e.BeatTime = beatTime;
        e.BeginTime = beginTime;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
        BeatTime = 0f;
        BeginTime = 0f;
    }
}
