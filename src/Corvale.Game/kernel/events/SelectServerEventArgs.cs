namespace Corvale.Game.Kernel.Events;

/// <summary>A server was chosen in the server list. Immediate: delivered when fired.</summary>
public sealed class SelectServerEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static SelectServerEventArgs Create()
    {
        var e = ReferencePool.Acquire<SelectServerEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
