namespace Corvale.Game.Kernel.Events;

/// <summary>The connection to the game server reported a disconnect. Immediate: delivered when fired.</summary>
public sealed class ServerDisconnecrResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ServerDisconnecrResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ServerDisconnecrResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
