namespace Corvale.Game.Kernel.Events;

/// <summary>The other player's profile window closed. Immediate: delivered when fired.</summary>
public sealed class CloseOtherPlayerWndEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static CloseOtherPlayerWndEventArgs Create()
    {
        var e = ReferencePool.Acquire<CloseOtherPlayerWndEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
