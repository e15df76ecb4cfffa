namespace Corvale.Game.Kernel.Events;

/// <summary>An attribute push changed the role's level. Immediate: delivered when fired.</summary>
public sealed class RefreshLevelEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshLevelEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshLevelEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
