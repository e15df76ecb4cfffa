using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>Another player's profile is known (cached or just received). Immediate: delivered when fired.</summary>
public sealed class GetPlayerInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public ClientPlayerData? PlayerData { get; private set; }

    public static GetPlayerInfoResEventArgs Create(ClientPlayerData? playerData)
    {
        var e = ReferencePool.Acquire<GetPlayerInfoResEventArgs>();
        e.PlayerData = playerData;
        return e;
    }

    public override void Clear() => PlayerData = null;
}
