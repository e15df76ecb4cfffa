using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Scripted players that sit in rooms on the server's side, so that one person can fill a room of four: a bot
/// takes a free seat and gets ready at once; in the dance it plays each round as soon as a person of the dance
/// reports that round (<see cref="Round"/>), so the room sees a live ranking; it is ready again when the room
/// waits after the dance. A room's host calls bots in through the invitation list (the entry
/// <see cref="InviteId"/>), or the server seats <see cref="RoomService.BotsPerNewRoom"/> in every new room.
/// A bot is dressed as a new player is: a hair, coat, trousers and shoes of its sex from the item table, the
/// body's skin and face items, and face values, chosen by its id, so the same bot always looks the same.
/// </summary>
public sealed class BotPlayers(RoomService rooms, ServerContent content)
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
            var sex = (byte)(id % 2);
            var bot = new RoomPlayerInfo
            {
                m_nRoleID = id,
                m_strRoleName = InviteName + (id - FirstBotId),
                m_nLevel = Level,
                m_nSex = sex,
                m_nHeadPhoto = RoleService.FirstPortrait(sex),
                m_listClothes = Outfit(content, id, sex),
                m_mapFaceData = Face(id),
            };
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

    /// <summary>Whether the id is one this server has given a bot (not merely one in the bots' range).</summary>
    public bool Seated(uint roleId) => IsBot(roleId) && roleId <= Volatile.Read(ref _next);

    /// <summary>
    /// One costume per part a dressed character wears, picked by the bot's id among those of its sex (parts
    /// without costumes stay bare), and the body's skin and face items, as a new player's list holds them.
    /// </summary>
    public static List<uint> Outfit(ServerContent content, uint botId, byte sex)
    {
        var outfit = new List<uint>();
        foreach (var part in ServerContent.OutfitParts)
        {
            var choice = content.Clothes(sex, part);
            if (choice.Count > 0)
            {
                outfit.Add(choice[(int)(Mix(botId, part) % (uint)choice.Count)]);
            }
        }

        // Worn as a new player's are: the costumes, then the skin and face of the body.
        outfit.AddRange(content.BodyItems(sex));
        return outfit;
    }

    /// <summary>A face as the creation window makes one: each of a few parts somewhere around the middle (0.3 to 0.8), by the bot's id.</summary>
    public static Dictionary<byte, float> Face(uint botId)
    {
        var face = new Dictionary<byte, float>();
        foreach (var part in FaceParts)
        {
            face[part] = (30 + (Mix(botId, (byte)(part + 16)) % 51)) / 100f;
        }

        return face;
    }

    // The face parts the creation presets set.
    private static readonly byte[] FaceParts =
        [(byte)FacialGroupType.EyebrowUpDown, (byte)FacialGroupType.EyeBigSmall, (byte)FacialGroupType.NoseUpDown, (byte)FacialGroupType.MouthBigSmall];

    private static uint Mix(uint botId, byte salt)
    {
        uint h = (botId * 2654435761u) ^ ((uint)salt * 2246822519u);
        h ^= h >> 15;
        h *= 2246822519u;
        return h ^ (h >> 13);
    }

    /// <summary>A bot's base score for a round: steady with some spread, the same for the same bot and round.</summary>
    public static int RoundScore(uint botId, int round)
    {
        var spread = (int)((botId * 2654435761u + (uint)round * 40503u) % 400);
        return 800 + spread;
    }

    /// <summary>
    /// A bot's report of the round a person reported: a judgement of its own for each of the person's, of the same
    /// kind (note kind, group size, show time, so any mode scores it), mostly Perfect and Great, with some spread down
    /// to a Miss, the same for the same bot and round; the score claimed is about the person's (the server scores the
    /// judgements itself where it has the chart). A crit hit of the person's is one of the bot's unless the bot missed or
    /// played it Bad, and a round that ends a crit chain ends it for the bot too.
    /// </summary>
    public static GameMsg_C2S_SyncRoundScore Round(uint botId, GameMsg_C2S_SyncRoundScore person)
    {
        var round = person.m_nRound;
        var msg = new GameMsg_C2S_SyncRoundScore { m_nRound = round };
        for (int i = 0; i < person.m_vectRanks.Count; i++)
        {
            var like = person.m_vectRanks[i];
            uint roll = (botId * 2246822519u ^ (uint)round * 3266489917u ^ (uint)i * 668265263u) % 100;
            byte rank = roll switch { < 55 => 5, < 80 => 4, < 92 => 3, < 97 => 2, _ => 1 };
            // A note the person missed carries no combo units; a bot that hits it counts the one unit of its head.
            byte units = like.m_nRank == 1 && like.m_nNoteLevel == 0 && rank > 1 ? (byte)1 : like.m_nNoteLevel;
            msg.m_vectRanks.Add(new RankInfo { m_nNodeType = like.m_nNodeType, m_nNoteLevel = units, m_bShowTime = like.m_bShowTime, m_nRank = rank, m_bBurst = like.m_bBurst && rank > 1 });
        }

        int factor = 75 + RoundScore(botId, round) % 41;
        int basis = Math.Max(person.m_nScore, person.m_vectRanks.Count * 300);
        msg.m_nScore = (int)Math.Min(int.MaxValue, (long)basis * factor / 100);
        return msg;
    }
}
