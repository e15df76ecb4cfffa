namespace Corvale.Game.Kernel.Events;

/// <summary>Another player's profile is known (cached or just received). Immediate: delivered when fired.</summary>
// The profile (PlayerInfo) joins the payload with the client's player records.
public sealed class GetPlayerInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetPlayerInfoResEventArgs Create()
    {
        var e = ReferencePool.Acquire<GetPlayerInfoResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
