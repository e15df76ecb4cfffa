namespace Corvale.Game.Kernel.Events;

/// <summary>The cosmetic liquid consumable changed. Immediate: delivered when fired.</summary>
public sealed class RefreshCometoloEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshCometoloEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshCometoloEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
