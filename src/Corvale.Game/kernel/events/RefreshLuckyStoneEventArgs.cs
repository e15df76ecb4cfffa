namespace Corvale.Game.Kernel.Events;

/// <summary>The lucky stones changed after an exchange. Immediate: delivered when fired.</summary>
public sealed class RefreshLuckyStoneEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshLuckyStoneEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshLuckyStoneEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
