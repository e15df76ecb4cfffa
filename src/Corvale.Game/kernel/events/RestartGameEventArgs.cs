namespace Corvale.Game.Kernel.Events;

/// <summary>The client has been taken back to the login state. Queued: delivered at the next event-module update.</summary>
public sealed class RestartGameEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RestartGameEventArgs Create()
    {
        var e = ReferencePool.Acquire<RestartGameEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
