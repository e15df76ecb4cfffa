namespace Corvale.Game.Kernel.Events;

/// <summary>An attribute push changed the role's points. Immediate: delivered when fired.</summary>
public sealed class RefreshPtEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshPtEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshPtEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
