using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>A player search found a player. Immediate: delivered when fired.</summary>
public sealed class FindPlayerResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The player found.</summary>
    public ClientSearchPlayerData? PlayerData { get; private set; }

    public static FindPlayerResEventArgs Create(ClientSearchPlayerData playerData)
    {
        var e = ReferencePool.Acquire<FindPlayerResEventArgs>();
        e.PlayerData = playerData;
        return e;
    }

    public override void Clear() => PlayerData = null;
}
