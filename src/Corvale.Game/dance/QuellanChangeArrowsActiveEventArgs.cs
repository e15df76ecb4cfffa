using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>Shows a group's row of arrows or hides it. Immediate: delivered when fired.</summary>
public sealed class QuellanChangeArrowsActiveEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the row.</summary>
    public bool IsShow { get; private set; }

    /// <summary>The group shown; none when hiding.</summary>
    public QuellanGroup? Group { get; private set; }

    /// <summary>Seconds per beat; 0 when hiding.</summary>
    public float OneBeatTime { get; private set; }

    public static QuellanChangeArrowsActiveEventArgs Create(bool isShow, QuellanGroup? group, float time)
    {
        var e = ReferencePool.Acquire<QuellanChangeArrowsActiveEventArgs>();
        e.IsShow = isShow;
        e.Group = group;
        e.OneBeatTime = time;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
        Group = null;
        OneBeatTime = 0f;
    }
}
