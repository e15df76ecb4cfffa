namespace Corvale.Game.Kernel.Events;

/// <summary>An attribute push changed the role's gold. Immediate: delivered when fired.</summary>
public sealed class RefreshGoldEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshGoldEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshGoldEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
