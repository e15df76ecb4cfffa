using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>
/// Where a room hands a dance over once every member is ready and the preparation push has gone out: the
/// dance itself (loading progress, rounds, the end) is the dance service's. Null keeps the room at the push.
/// </summary>
public interface IRoomDanceStarter
{
    void StartDance(ServerRoom room, DanceInfo dance, string checkCode);
}
