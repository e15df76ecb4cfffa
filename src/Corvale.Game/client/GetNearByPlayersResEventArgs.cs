using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The nearby-players reply arrived: the players who are not friends. Immediate: delivered when fired.</summary>
public sealed class GetNearByPlayersResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The players; a new list the receiver may keep.</summary>
    public List<ClientSearchPlayerData>? PlayerList { get; private set; }

    public static GetNearByPlayersResEventArgs Create(List<ClientSearchPlayerData> playerList)
    {
        var e = ReferencePool.Acquire<GetNearByPlayersResEventArgs>();
        e.PlayerList = playerList;
        return e;
    }

    public override void Clear() => PlayerList = null;
}
