namespace Corvale.Game.Kernel.Events;

/// <summary>A showtime began or ended. Immediate: delivered when fired.</summary>
public sealed class ChangeShowtimeStateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>A showtime begins (true) or ends (false).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Seconds the showtime lasts when it begins; 0 when it ends.</summary>
    public float Time { get; private set; }

    public static ChangeShowtimeStateEventArgs Create(bool isOpen, float time)
    {
        var e = ReferencePool.Acquire<ChangeShowtimeStateEventArgs>();
        e.IsOpen = isOpen;
        e.Time = time;
        return e;
    }

    public override void Clear()
    {
        IsOpen = false;
        Time = 0f;
    }
}
