using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>The end of a dance as the server sent it: one row per dancer still in the room, and this player's rewards.</summary>
public sealed class ClientDanceResult
{
    public List<ClientDanceResultPlayer> playerList = [];
    public List<ItemInfo> rewardList = [];
    public uint dailyExp;
    public uint dailyGold;
}

/// <summary>One dancer's row of the results.</summary>
public sealed class ClientDanceResultPlayer(PlayerBaseInfo playerInfo, DancingResult result)
{
    public PlayerBaseInfo PlayerInfo { get; } = playerInfo;

    public DancingResult Result { get; } = result;
}
