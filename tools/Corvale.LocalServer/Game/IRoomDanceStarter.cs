using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Where a room hands its dance over once the host has started it: the dance itself (the preparation push,
/// loading progress, rounds, the end) is the dance service's. The room hears the results to go back to waiting.
/// </summary>
public interface IRoomDanceStarter
{
    /// <summary>
    /// Starts the dance of the seats in room order, watched by <paramref name="watchers"/> (the room's audience,
    /// told of the dance as it goes but not dancing); 0, or the failure code the host is told.
    /// </summary>
    uint StartDance(IReadOnlyList<DanceSeat> dancers, DanceInfo dance, Action<IReadOnlyList<DancingResult>> ended, IReadOnlyList<GameSession> watchers);
}

/// <summary>One dancer of a dance: a person's connection with its role, or a bot (no session) with its id.</summary>
public readonly record struct DanceSeat(GameSession? Session, uint RoleId);
