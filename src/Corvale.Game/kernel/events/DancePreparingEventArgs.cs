using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>The server announced that the room's dance is being prepared. Immediate: delivered when fired.</summary>
public sealed class DancePreparingEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The dance about to start, as the server sent it.</summary>
    public DanceInfo? Info { get; private set; }

    public static DancePreparingEventArgs Create(DanceInfo? info)
    {
        var e = ReferencePool.Acquire<DancePreparingEventArgs>();
        e.Info = info;
        return e;
    }

    public override void Clear()
    {
        Info = null;
    }
}
