namespace Corvale.Game.Kernel.Events;

/// <summary>This client is about to tell the server that its own dance has ended. Immediate: delivered when fired.</summary>
public sealed class SendEndDanceEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static SendEndDanceEventArgs Create()
    {
        var e = ReferencePool.Acquire<SendEndDanceEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
