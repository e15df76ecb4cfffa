namespace Corvale.Game.Kernel.Events;

/// <summary>The star lucky stones changed after an exchange. Immediate: delivered when fired.</summary>
public sealed class RefreshStarLuckyStoneEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshStarLuckyStoneEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshStarLuckyStoneEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
