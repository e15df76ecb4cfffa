namespace Corvale.Game.Kernel.Events;

/// <summary>The nearby-players reply arrived. Immediate: delivered when fired.</summary>
// The nearby players (PlayerList) join the payload with the client's search records.
public sealed class GetNearByPlayersResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetNearByPlayersResEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetNearByPlayersResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
