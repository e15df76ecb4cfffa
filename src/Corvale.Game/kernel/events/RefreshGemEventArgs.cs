namespace Corvale.Game.Kernel.Events;

/// <summary>An attribute push changed the role's gems or total gems. Immediate: delivered when fired.</summary>
public sealed class RefreshGemEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshGemEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshGemEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
