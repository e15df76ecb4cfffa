namespace Corvale.Game.Kernel.Events;

/// <summary>A player search found a player. Immediate: delivered when fired.</summary>
// The player found (PlayerData) joins the payload with the client's search records.
public sealed class FindPlayerResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static FindPlayerResEventArgs Create()
    {
        var e = ReferencePool.Acquire<FindPlayerResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
