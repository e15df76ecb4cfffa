using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The training camp of the local server: the own total and rank, each theme's albums with the role's progress,
/// each album's songs with the role's best, album rewards by S grades, the players who have assisted, and the
/// start of a camp song, which becomes a dance of the player alone; its result is kept as the song's best
/// (score with the assistants' bonus) and the song's first-time or ordinary rewards are granted. Everything a
/// player earns is in the <see cref="TrainCampStore"/>.
/// </summary>
public sealed class TrainCampService
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NoSuchAlbum = 120;
    public const uint NoSuchSong = 121;
    public const uint BadReward = 122;
    public const uint RewardClaimed = 123;
    public const uint RewardNotReached = 124;
    public const uint BadAssistant = 125;
    public const uint Busy = 126;
    public const uint Locked = 127;
    public const int MaxAssistants = 3;

    private readonly GameServer _server;

    public TrainCampService(GameServer server)
    {
        _server = server;
        Store = new TrainCampStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_TrainCamp_GetMyRank>(GameMsgType.MSG_C2S_TrainCamp_GetMyRank, OnGetMyRank);
        server.Register<GameMsg_C2S_TrainCamp_GetAlbumInfo>(GameMsgType.MSG_C2S_TrainCamp_GetAlbumInfo, OnGetAlbums);
        server.Register<GameMsg_C2S_TrainCamp_GetMusicInfo>(GameMsgType.MSG_C2S_TrainCamp_GetMusicInfo, OnGetSongs);
        server.Register<GameMsg_C2S_TrainCamp_GetAlbumReward>(GameMsgType.MSG_C2S_TrainCamp_GetAlbumReward, OnGetReward);
        server.Register<GameMsg_C2S_TrainCamp_GetAssisted>(GameMsgType.MSG_C2S_TrainCamp_GetAssisted,
            (s, _) => s.Send(new GameMsg_S2C_TrainCamp_GetAssistedRes { m_setRoleID = s.RoleId is { } id ? Store.Assisted(id) : [] }));
        server.Register<GameMsg_C2S_TrainCamp_StartMusic>(GameMsgType.MSG_C2S_TrainCamp_StartMusic, OnStart);
        server.Register<GameMsg_C2S_TrainCamp_GetFriendScore>(GameMsgType.MSG_C2S_TrainCamp_GetFriendScore, OnGetFriendScores);
    }

    public TrainCampStore Store { get; }

    /// <summary>Whether the second role is a friend of the first: only friends assist. The friends service answers it.</summary>
    public Func<uint, uint, bool> IsFriend { get; set; } = static (_, _) => false;

    private ServerContent Content => _server.Content;

    /// <summary>The camp totals of the asker's friends, with the time each last grew.</summary>
    private void OnGetFriendScores(GameSession session, GameMsg_C2S_TrainCamp_GetFriendScore _)
    {
        var res = new GameMsg_S2C_TrainCamp_GetFriendScoreRes();
        if (session.RoleId is { } id)
        {
            foreach (var friend in _server.Friends.Store.Friends(id))
            {
                var (total, time) = Store.Total(friend.FriendId);
                res.m_listFriendScore.Add(new TrainCampScoreInfo { m_nRoleID = friend.FriendId, m_nTotalScore = (uint)Math.Min(total, uint.MaxValue), m_nUpdateTime = (uint)time });
            }
        }

        session.Send(res);
    }

    private void OnGetMyRank(GameSession session, GameMsg_C2S_TrainCamp_GetMyRank _)
    {
        var res = new GameMsg_S2C_TrainCamp_GetMyRankRes();
        if (session.RoleId is { } id)
        {
            var (total, time) = Store.Total(id);
            res.m_nTotalScore = (uint)Math.Min(total, uint.MaxValue);
            res.m_nScoreUpdateTime = (uint)time;
            res.m_nMyServerRank = Place(Store.RankOf(id));
        }

        session.Send(res);
    }

    /// <summary>A place as the wire carries it: 0 is "not ranked", for no score yet or beyond what one byte counts.</summary>
    private static byte Place(int place) => place is > 0 and <= byte.MaxValue ? (byte)place : (byte)0;

    private void OnGetAlbums(GameSession session, GameMsg_C2S_TrainCamp_GetAlbumInfo msg)
    {
        var res = new GameMsg_S2C_TrainCamp_GetAlbumInfoRes();
        var theme = Content.Themes.FirstOrDefault(t => t.f_ThemeID == msg.m_nThemeID);
        if (session.RoleId is { } id && theme is not null)
        {
            foreach (var albumId in theme.AlbumArray.Where(a => Content.Albums.ContainsKey(a) && a <= (uint)short.MaxValue))
            {
                var songs = Store.Songs(id, albumId).Values.ToList();
                res.m_listInfos.Add(new TrainCampAlbumInfo
                {
                    m_nAlbumID = (short)albumId,
                    m_nPassedCount = (byte)songs.Count(s => Passed(s.Grade)),
                    m_nSCount = (byte)songs.Count(s => s.Grade == 1),
                    m_nACCount = (byte)songs.Count(s => s.AllCombo),
                    m_gotReward = Store.Claimed(id, albumId),
                });
            }
        }

        session.Send(res);
    }

    private void OnGetSongs(GameSession session, GameMsg_C2S_TrainCamp_GetMusicInfo msg)
    {
        var res = new GameMsg_S2C_TrainCamp_GetMusicInfoRes();
        if (session.RoleId is { } id && msg.m_nAlbumID > 0)
        {
            foreach (var (order, song) in Store.Songs(id, (uint)msg.m_nAlbumID))
            {
                res.m_listInfos.Add(new TrainCampMusicInfo { m_nOrderID = order, m_bAllCombo = song.AllCombo, m_nMaxScore = song.MaxScore, m_nGrade = song.Grade });
            }
        }

        session.Send(res);
    }

    /// <summary>
    /// A reward tier is claimed once, when the album's S grades reach its target; the reward follows the role's sex
    /// and goes to the bag (or the role's currencies) in the claim's own transaction, pushed before the answer.
    /// </summary>
    private void OnGetReward(GameSession session, GameMsg_C2S_TrainCamp_GetAlbumReward msg)
    {
        uint code;
        ItemChanges? changes = null;
        var role = session.RoleId is { } id ? _server.Accounts.Store.FindRole(id) : null;
        if (role is null)
        {
            code = NotLoggedIn;
        }
        else if (msg.m_nAlbumID <= 0 || !Content.Albums.TryGetValue((uint)msg.m_nAlbumID, out var album))
        {
            code = NoSuchAlbum;
        }
        else if (msg.m_nRewardIndex >= album.TargetRewardArray.Length)
        {
            code = BadReward;
        }
        else
        {
            var tier = album.TargetRewardArray[msg.m_nRewardIndex];
            int sCount = Store.Songs(role.RoleId, album.f_AlbumID).Values.Count(s => s.Grade == 1);
            var item = role.Sex == 0 ? tier.maleRewardItem : tier.femaleRewardItem;
            code = sCount < tier.targetNumb ? RewardNotReached : _server.Items.Store.Change(role.RoleId, _server.Items.Now(), tx =>
            {
                if (!TrainCampStore.Claim(tx, album.f_AlbumID, msg.m_nRewardIndex, tx.Now))
                {
                    return RewardClaimed;
                }

                _server.Items.Grant(tx, item.m_nItemID, item.m_nCount, item.m_nMatune, $"album {album.f_AlbumID} reward {msg.m_nRewardIndex}");
                changes = tx.Changes;
                return 0u;
            }, static c => c == 0);
        }

        Log.Info($"Game server: album reward {msg.m_nAlbumID}/{msg.m_nRewardIndex} for session {session.Id}: code {code}.");
        if (code == 0 && changes is not null)
        {
            _server.Items.Push(session, changes);
        }

        session.Send(new GameMsg_S2C_TrainCamp_GetAlbumRewardRes { m_nMsgCode = code });
    }

    /// <summary>
    /// Starts a camp song: the song must be in the album, the role's level at least its theme's unlock level, the
    /// assistants (at most three) friends of the player who have not assisted him before. The player dances alone;
    /// the preparation push comes before the answer.
    /// </summary>
    private void OnStart(GameSession session, GameMsg_C2S_TrainCamp_StartMusic msg)
    {
        var assistants = msg.m_mapAssistPlayer.Keys.ToList();
        uint code = 0;
        Corvale.Game.Resources.Item_t_traincamp_music? song = null;
        if (session.RoleId is not { } roleId)
        {
            code = NotLoggedIn;
        }
        else if (msg.m_nAlbumID <= 0 || (song = Content.CampSong((uint)msg.m_nAlbumID, msg.m_nOrderID)) is null)
        {
            code = NoSuchSong;
        }
        else if (UnlockLevel(song.f_AlbumID) is var unlock && (_server.Accounts.Store.FindRole(roleId)?.Level ?? 0) < unlock)
        {
            code = Locked;
        }
        else if (assistants.Count > MaxAssistants || assistants.Any(a => a == roleId || !IsFriend(roleId, a) || _server.Accounts.Store.FindRole(a) is null)
            || assistants.Intersect(Store.Assisted(roleId)).Any())
        {
            code = BadAssistant;
        }
        else if (_server.Dance.IsDancing(roleId) || _server.Rooms.RoomOf(roleId) is not null)
        {
            code = Busy;
        }
        else
        {
            var info = new DanceInfo
            {
                m_nMusicID = song.f_MusicID,
                m_nMusicMode = song.f_MusicMode,
                m_nMusicLevel = song.f_MusicStar,
                m_nScene = Content.DanceStages.Count > 0 ? (int)Content.DanceStages[0] : 0,
            };
            uint bonus = (uint)assistants.Count * Content.AssistBonus;
            var albumId = song.f_AlbumID;
            var order = (byte)song.f_MusicIndex;
            code = _server.Dance.Start([new DanceSeat(session, roleId)], info, null, (id, result) => Finish(id, albumId, order, bonus, result));
        }

        if (code == 0)
        {
            Store.AddAssisted(session.RoleId!.Value, assistants);
        }

        Log.Info($"Game server: camp song {msg.m_nAlbumID}/{msg.m_nOrderID} for session {session.Id}: code {code}.");
        session.Send(new GameMsg_S2C_TrainCamp_StartMusicRes { m_nMsgCode = code, m_setAssistPlayer = code == 0 ? assistants : [] });
    }

    /// <summary>Keeps a camp result as the song's best and grants its rewards; the rewards are what the player is told.</summary>
    private List<ItemInfo> Finish(uint roleId, uint albumId, byte order, uint bonus, DancingResult result)
    {
        int score = (int)Math.Min(int.MaxValue, (long)result.m_nScore * (10000 + bonus) / 10000);
        bool allCombo = result.m_nMiss == 0 && result.m_nPerfect + result.m_nGreat + result.m_nCool + result.m_nBad > 0;
        long now = _server.Time.GetUtcNow().ToUnixTimeSeconds();
        var song = Passed(result.m_nGrade) ? Content.CampSong(albumId, order) : null;
        List<ItemInfo> rewards = [];
        // Gold from the camp counts against the day's gold cap, as a dance's does.
        var source = $"camp song {albumId}/{order}";
        ItemChanges? changes = null;
        var granted = Store.Finish(roleId, albumId, order, score, result.m_nGrade, allCombo, now, before =>
        {
            rewards = song is null ? [] : before is { } grade && Passed(grade) ? song.AwardArray : song.FirstAwardArray;
            return rewards.Select(r => (r.m_nItemID, r.m_nCount));
        }, source, _server.Dance.Today(), _server.Dance.DailyGoldCap, (tx, item, count) =>
        {
            _server.Items.Grant(tx, item, count, Duration(item), source);
            changes = tx.Changes;
        });
        List<ItemInfo> awarded = [.. granted.Select(g => new ItemInfo { m_nItemID = g.ItemId, m_nCount = g.Count, m_nMatune = Duration(g.ItemId) })];
        if (changes is { IsEmpty: false } && _server.SessionOfRole(roleId) is { } session)
        {
            _server.Items.Push(session, changes);
        }

        Log.Info($"Game server: camp song {albumId}/{order} finished by role {roleId}: grade {result.m_nGrade}, {awarded.Count} award(s).");
        return awarded;

        int Duration(uint item) => rewards.First(r => r.m_nItemID == item).m_nMatune;
    }

    /// <summary>The level a role needs for the songs of an album: the highest unlock level of the themes that list it.</summary>
    private uint UnlockLevel(uint albumId) =>
        Content.Themes.Where(t => t.AlbumArray.Contains(albumId)).Select(t => t.f_UnlockLevel).DefaultIfEmpty(0u).Max();

    /// <summary>Grades S to C pass a song; D and none do not.</summary>
    private static bool Passed(byte grade) => grade is >= 1 and <= 4;
}
