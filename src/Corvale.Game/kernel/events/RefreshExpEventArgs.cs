namespace Corvale.Game.Kernel.Events;

/// <summary>An attribute push changed the role's experience. Nothing handles it yet. Immediate: delivered when fired.</summary>
public sealed class RefreshExpEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshExpEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshExpEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
