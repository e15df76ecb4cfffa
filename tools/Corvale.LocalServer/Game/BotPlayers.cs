using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>
/// Scripted players that sit in rooms on the server's side, so that one person can fill a room of four: a bot
/// takes a free seat and gets ready at once; in the dance it plays each round as soon as a person of the dance
/// reports that round (<see cref="Round"/>), so the room sees a live ranking; it is ready again when the room
/// waits after the dance. A room's host calls bots in through the invitation list (the entry
/// <see cref="InviteId"/>), or the server seats <see cref="RoomService.BotsPerNewRoom"/> in every new room.
/// </summary>
public sealed class BotPlayers(RoomService rooms)
{
    public const uint FirstBotId = 900_000;

    /// <summary>The invitation list's entry that stands for "a bot": each one invited seats one bot.</summary>
    public const uint InviteId = FirstBotId;
    public const string InviteName = "Bot";
    public const ushort Level = 10;

    private uint _next = FirstBotId;

    /// <summary>Seats up to <paramref name="count"/> ready bots in the room of <paramref name="roleId"/>; how many sat.</summary>
    public int Fill(uint roleId, int count) => rooms.RoomOf(roleId) is { } room ? Fill(room, count) : 0;

    /// <summary>Seats up to <paramref name="count"/> ready bots in <paramref name="room"/>; how many sat.</summary>
    public int Fill(ServerRoom room, int count)
    {
        var seated = 0;
        for (int i = 0; i < count; i++)
        {
            var id = Interlocked.Increment(ref _next);
            var bot = new RoomPlayerInfo { m_nRoleID = id, m_strRoleName = InviteName + (id - FirstBotId), m_nLevel = Level, m_nSex = (byte)(id % 2), m_nHeadPhoto = 1 };
            if (!rooms.Seat(room, bot, null))
            {
                break;
            }

            rooms.SetState(room, bot, (byte)ERoomRoleState.ERoomRoleState_Ready);
            seated++;
        }

        return seated;
    }

    public static bool IsBot(uint roleId) => roleId > FirstBotId;

    /// <summary>A bot's base score for a round: steady with some spread, the same for the same bot and round.</summary>
    public static int RoundScore(uint botId, int round)
    {
        var spread = (int)((botId * 2654435761u + (uint)round * 40503u) % 400);
        return 800 + spread;
    }

    /// <summary>
    /// A bot's report of a round of <paramref name="notes"/> notes beside a person who scored
    /// <paramref name="personScore"/>: mostly perfect and great notes, a score within about a quarter of the
    /// person's, the same for the same bot and round.
    /// </summary>
    public static GameMsg_C2S_SyncRoundScore Round(uint botId, ushort round, int notes, int personScore)
    {
        var msg = new GameMsg_C2S_SyncRoundScore { m_nRound = round };
        for (int i = 0; i < notes; i++)
        {
            uint roll = (botId * 2246822519u ^ (uint)round * 3266489917u ^ (uint)i * 668265263u) % 100;
            byte rank = roll switch { < 55 => 5, < 80 => 4, < 92 => 3, < 97 => 2, _ => 1 };
            msg.m_vectRanks.Add(new RankInfo { m_nNodeType = 1, m_nRank = rank });
        }

        int factor = 75 + RoundScore(botId, round) % 41;
        int basis = Math.Max(personScore, notes * 300);
        msg.m_nScore = (int)Math.Min(int.MaxValue, (long)basis * factor / 100);
        return msg;
    }
}
