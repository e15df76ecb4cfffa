/*
 * Caches the server's training-camp answers and signals through events when windows can read them.
 * A request for the own rank, a theme's albums or an album's songs fires its event at once if it
 * was asked before; otherwise it is marked as asked, sent, and its reply stored before the same
 * event fires. The mark is set at send time, so a second ask before the reply sends nothing.
 * RegisterMessage and RemoveMessage bracket the role-creation subscription, which loads the
 * assisted roles. The static methods at the end use none of this state: they turn song and config
 * rows into grade scores.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The training camp as the camp windows see it: own rank and score, albums per theme and songs per album
/// (each fetched once until <see cref="ClearReqID"/>), who has assisted already, reward claims, starting a song
/// and the score each grade needs.
/// </summary>
public sealed class ClientTrainCamp : IClientSystem
{
    // Song-list replies carry no album id; they come back in the order asked, one TCP stream.
    private readonly Queue<short> pendingAlbums = new();

    public Dictionary<short, TrainCampAlbumInfo> dicAlbumInfo { get; } = [];

    /// <summary>
    /// Outer key is the album id, inner key the song's m_nOrderID, which is also the index
    /// GetAlbumMusicData takes.
    /// </summary>
    public Dictionary<short, Dictionary<byte, TrainCampMusicInfo>> dicMusicInfo { get; } = [];

    /// <summary>
    /// SendMsgGetAssisted and Reset put a new list here, while a started song appends in place;
    /// read the property afresh instead of keeping a reference.
    /// </summary>
    public List<uint> assistedIDList { get; private set; } = [];

    public List<byte> reqThemeID { get; } = [];

    public List<short> reqAlbumMusicID { get; } = [];

    /// <summary>
    /// Turns false when the rank is asked for, not when the reply arrives, and true again through
    /// ClearReqID or Reset.
    /// </summary>
    public bool isFirstGetScore { get; private set; } = true;

    public byte MyServerRank { get; private set; }

    public uint MyTotalScore { get; private set; }

    public uint MyScoreUpdateTime { get; private set; }

    public byte ChooseThemeID { get; set; }

    public uint ChooseAlbumID { get; set; }

    public ushort ChooseMusicIndex { get; set; }

    public short sendAlbumId { get; private set; }

    public byte sendIndex { get; private set; }

    public NetworkMessage? Network { get; set; }

    /// <summary>
    /// Looked up on each use, so a facade set in Network takes effect with the next send and wins
    /// over the shared instance.
    /// </summary>
    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    public void Init() => Reset();

    public void RegisterMessage()
    {
        // The empty handler takes the push without changing any state here.
        Net.RegPushMsg_TrainCamp_SyncThemeACCount(static _ => { });
        AppInterface.EventModule?.Subscribe(CreateRoleResEventArgs.EventId, OnCreateRole);
    }

    public void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(CreateRoleResEventArgs.EventId, OnCreateRole);

    public void Clear() => Reset();

    public void Update()
    {
    }

    public void SendMsgGetMyRank()
    {
        if (!isFirstGetScore)
        {
            Queue(GetMyScoreRankResEventArgs.Create());
            return;
        }

        // Cleared before the send, so asking again while the reply is under way does not send a
        // second request.
        isFirstGetScore = false;
        Net.SendMsg_TrainCamp_GetMyRank(res =>
        {
            MyServerRank = res.m_nMyServerRank;
            MyTotalScore = res.m_nTotalScore;
            MyScoreUpdateTime = res.m_nScoreUpdateTime;
            Queue(GetMyScoreRankResEventArgs.Create());
        });
    }

    public void SendMsgGetAlbumInfo(byte themeID)
    {
        if (reqThemeID.Contains(themeID))
        {
            Queue(GetAlbumInfoResEventArgs.Create());
            return;
        }

        reqThemeID.Add(themeID);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_TrainCamp_GetAlbumInfo(themeID, res =>
        {
            UIMessageMgr.ShowMsgWait(false, false);
            foreach (var album in res.m_listInfos)
            {
                // The indexer replaces an album already held, so fetching a theme again after
                // ClearReqID refreshes its records where Add would throw.
                dicAlbumInfo[album.m_nAlbumID] = album;
            }

            Queue(GetAlbumInfoResEventArgs.Create());
        });
    }

    public void SendMsgGetMusicInfo(short albumID)
    {
        if (reqAlbumMusicID.Contains(albumID))
        {
            Queue(GetAlbumMusicListResEventArgs.Create());
            return;
        }

        reqAlbumMusicID.Add(albumID);
        // Queued in the same order as the sends, and before the send, so the album is already
        // waiting when its reply comes.
        pendingAlbums.Enqueue(albumID);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_TrainCamp_GetMusicInfo(albumID, OnMusicInfo);
    }

    internal void OnMusicInfo(GameMsg_S2C_TrainCamp_GetMusicInfoRes res)
    {
        // Comes before the queue check so that an ignored reply also ends the wait.
        UIMessageMgr.ShowMsgWait(false, false);
        // The oldest waiting album owns this reply: after asking for 5 and then 9, the first list
        // is stored under 5 and the second under 9.
        if (!pendingAlbums.TryDequeue(out var album))
        {
            Log.Warning("ClientTrainCamp: a song list nobody asked for; ignored.");
            return;
        }

        // An existing map is reused, so a repeated fetch overwrites songs with the same order id
        // and keeps those the new reply leaves out.
        if (!dicMusicInfo.TryGetValue(album, out var songs))
        {
            dicMusicInfo[album] = songs = [];
        }

        foreach (var song in res.m_listInfos)
        {
            songs[song.m_nOrderID] = song;
        }

        Queue(GetAlbumMusicListResEventArgs.Create());
    }

    public void SendMsgGetAlbumReward(short id, byte index)
    {
        sendAlbumId = id;
        sendIndex = index;
        Net.SendMsg_TrainCamp_GetAlbumReward(id, index, res =>
        {
            // A refused claim shows only a tip; no success event fires and the album's claimed
            // rewards stay as they were.
            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageTips(ClientText.Code(res.m_nMsgCode));
                return;
            }

            // Records the claim in the cached album without another fetch, and at most once per
            // index. The success event fires even when the album is not cached.
            if (dicAlbumInfo.TryGetValue(sendAlbumId, out var album) && !album.m_gotReward.Contains(sendIndex))
            {
                album.m_gotReward.Add(sendIndex);
            }

            Queue(GetAlbumRewardSuccEventArgs.Create());
        });
    }

    public void SendMsgStartMusic(short albumID, byte orderID, Dictionary<uint, byte> assistPlayer)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        // The message gets its own copy of the assist map, so the caller may change or reuse its
        // dictionary after the call.
        var msg = new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = albumID, m_nOrderID = orderID, m_mapAssistPlayer = new Dictionary<uint, byte>(assistPlayer) };
        Net.SendMsg_TrainCamp_StartMusic(msg, res =>
        {
            UIMessageMgr.ShowMsgWait(false, false);
            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(res.m_nMsgCode), null);
                return;
            }

            foreach (var id in res.m_setAssistPlayer)
            {
                // The reply may name roles already listed; the check keeps them from being added
                // twice.
                if (!assistedIDList.Contains(id))
                {
                    assistedIDList.Add(id);
                }
            }

            Queue(TrainCampStartResEventArgs.Create());
        });
    }

    /// <summary>
    /// Replaces the whole list when the reply arrives and fires no event, so IsAssistedID answers
    /// from the old list until then.
    /// </summary>
    public void SendMsgGetAssisted() => Net.SendMsg_TrainCamp_GetAssisted(res => assistedIDList = [.. res.m_setRoleID]);

    public TrainCampAlbumInfo? GetAlbumInfo(short albumID) => dicAlbumInfo.GetValueOrDefault(albumID);

    public TrainCampMusicInfo? GetAlbumMusicData(short albumID, byte index) =>
        dicMusicInfo.TryGetValue(albumID, out var songs) ? songs.GetValueOrDefault(index) : null;

    public bool IsAssistedID(uint roleID) => assistedIDList.Contains(roleID);

    /// <summary>Forgets what was fetched, so the next camp opening asks the server again.</summary>
    public void ClearReqID()
    {
        // Only the marks go: cached records stay readable until new replies overwrite them, and
        // pendingAlbums is kept because replies under way still need their album.
        Log.Info("ClearReqID");
        reqThemeID.Clear();
        reqAlbumMusicID.Clear();
        isFirstGetScore = true;
    }

    /// <summary>The score a camp song needs for a grade; 0 where the tables give no value.</summary>
    public static int GetLevelScore(eDanceGradeLevel level, Item_t_traincamp_music row, SongScoreTotals music)
    {
        // The mode picks the song's score table; a mode outside 1 to 4 has none and ends in 0.
        var totals = row.f_MusicMode switch
        {
            1 => music.Vos,
            2 => music.Bubble,
            3 => music.Quellan,
            4 => music.Track,
            _ => null,
        };
        if (totals is null)
        {
            return 0;
        }

        // Stars count from 1 and the table from 0: star 1 reads entry 0, while star 0, or star 6
        // of a five-level song, is refused with a warning.
        var star = row.f_MusicStar - 1;
        if (star < 0 || star >= totals.Length)
        {
            Log.Warning($"ClientTrainCamp: star {row.f_MusicStar} is outside the song's {totals.Length} score levels.");
            return 0;
        }

        // The default arm can only mean mode 4 here, since other modes left with null totals
        // above.
        var percent = row.f_MusicMode switch
        {
            1 => GetVosScoreLevelParcent(level),
            2 => GetBubbleScoreLevelParcent(level),
            3 => GetQuScoreLevelParcent(level),
            _ => GetTrackScoreLevelParcent(level),
        };
        // Multiplies as long because 85 percent of 30,000,000 passes through 2,550,000,000, beyond
        // int. The division drops the fraction: 85 percent of 1,001 gives 850.
        return (int)((long)percent * totals[star] / 100);
    }

    /// <summary>
    /// The tuple must list the sections from S down to D, as LevelPercent unpacks them by position;
    /// all are strings, so a swapped pair would still compile.
    /// </summary>
    public static int GetVosScoreLevelParcent(eDanceGradeLevel level) => LevelPercent(Config_t_dance_vos.Instance?.Array, level,
        static r => (r.f_VSEvaluateSection, r.f_VAEvaluateSection, r.f_VBEvaluateSection, r.f_VCEvaluateSection, r.f_VDEvaluateSection));

    public static int GetBubbleScoreLevelParcent(eDanceGradeLevel level) => LevelPercent(Config_t_dance_bubble.Instance?.Array, level,
        static r => (r.f_SEvaluateSection, r.f_AEvaluateSection, r.f_BEvaluateSection, r.f_CEvaluateSection, r.f_DEvaluateSection));

    public static int GetQuScoreLevelParcent(eDanceGradeLevel level) => LevelPercent(Config_t_dance_qu.Instance?.Array, level,
        static r => (r.f_QUSEvaluateSection, r.f_QUAEvaluateSection, r.f_QUBEvaluateSection, r.f_QUCEvaluateSection, r.f_QUDEvaluateSection));

    public static int GetTrackScoreLevelParcent(eDanceGradeLevel level) => LevelPercent(Config_t_dance_tra.Instance?.Array, level,
        static r => (r.f_TrajectorySEvaluateSection, r.f_TrajectoryAEvaluateSection, r.f_TrajectoryBEvaluateSection,
            r.f_TrajectoryCEvaluateSection, r.f_TrajectoryDEvaluateSection));

    // A mode's share of a grade: the first number of the grade's section in the mode's first row; 0 without a row or for another grade.
    private static int LevelPercent<T>(T[]? rows, eDanceGradeLevel level, Func<T, (string S, string A, string B, string C, string D)> sections)
        where T : class
    {
        if (First(rows) is not { } row)
        {
            return 0;
        }

        var (s, a, b, c, d) = sections(row);
        return DecodePercent(level switch
        {
            eDanceGradeLevel.S => s,
            eDanceGradeLevel.A => a,
            eDanceGradeLevel.B => b,
            eDanceGradeLevel.C => c,
            eDanceGradeLevel.D => d,
            _ => null,
        });
    }

    /// <summary>The first integer of a "|" list; 0 for none.</summary>
    public static int DecodePercent(string? text)
    {
        var values = Utility.ConvertExcel.ParseIntArray(text);
        return values.Length > 0 ? values[0] : 0;
    }

    private static T? First<T>(T[]? rows) where T : class => rows is { Length: > 0 } ? rows[0] : null;

    private void OnCreateRole(object? sender, GameEventArgs e)
    {
        // Only code 0 asks for the assisted roles; any other code leaves the list alone.
        if (e is CreateRoleResEventArgs { } created && created.Code == 0)
        {
            SendMsgGetAssisted();
        }
    }

    private void Reset()
    {
        dicAlbumInfo.Clear();
        assistedIDList = [];
        reqThemeID.Clear();
        reqAlbumMusicID.Clear();
        // With the queue emptied, a song list that arrives before any new ask is ignored with a
        // warning.
        pendingAlbums.Clear();
        isFirstGetScore = true;
    }

    /// <summary>
    /// Without an event module the event is silently dropped, though the state change before it
    /// stands.
    /// </summary>
    private void Queue(GameEventArgs e) => AppInterface.EventModule?.Fire(this, e);
}
