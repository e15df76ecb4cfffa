namespace Corvale.Game.Kernel.Events;

/// <summary>The selected server may be logged into. Immediate: delivered when fired.</summary>
public sealed class StartLoginEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static StartLoginEventArgs Create()
    {
        var e = ReferencePool.Acquire<StartLoginEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
