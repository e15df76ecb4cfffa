using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>
/// Scripted players that sit in rooms on the server's side, so that one person can fill a room of four: a bot
/// takes a seat, gets ready at once and, once its dance runs, plays plausible round scores through
/// <see cref="RoundScore"/>.
/// </summary>
public sealed class BotPlayers(RoomService rooms)
{
    public const uint FirstBotId = 900_000;
    private uint _next = FirstBotId;

    /// <summary>Seats up to <paramref name="count"/> ready bots in the room of <paramref name="roleId"/>; how many sat.</summary>
    public int Fill(uint roleId, int count)
    {
        if (rooms.RoomOf(roleId) is not { } room)
        {
            return 0;
        }

        var seated = 0;
        for (int i = 0; i < count; i++)
        {
            var id = Interlocked.Increment(ref _next);
            var bot = new RoomPlayerInfo { m_nRoleID = id, m_strRoleName = "Bot" + (id - FirstBotId), m_nLevel = 10, m_nSex = (byte)(1 + (i % 2)) };
            if (!rooms.Seat(room, bot, null))
            {
                break;
            }

            rooms.SetState(id, (byte)ERoomRoleState.ERoomRoleState_Ready, null);
            seated++;
        }

        return seated;
    }

    public static bool IsBot(uint roleId) => roleId > FirstBotId;

    /// <summary>A bot's score for a round: steady with some spread, the same for the same bot and round.</summary>
    public static int RoundScore(uint botId, int round)
    {
        var spread = (int)((botId * 2654435761u + (uint)round * 40503u) % 400);
        return 800 + spread;
    }
}
