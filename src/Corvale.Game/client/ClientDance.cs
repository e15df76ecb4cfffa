using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// Carries one room dance from the song choice to the results: sends the dance requests, takes the dance pushes,
/// keeps the room's dance setting and the dance's check code, stamps that code on every round report and turns
/// the end push into a <see cref="ClientDanceResult"/>.
/// </summary>
public sealed class ClientDance : IClientSystem, IDanceServer
{
    static ClientDance() => ResettableState.Register(static () => RunningDance = null);

    private GameMsg_S2C_DanceReward? tempRewardMsg;

    /// <summary>
    /// The mode, difficulty and song of the dance being danced, as the dance module started it; null while none runs.
    /// Filled at start-up (this room cannot see the module). The room's own setting names song 0 for a random song,
    /// which the wait room resolves only when the dance starts. Unset, the room's setting stands in.
    /// </summary>
    public static Func<(DanceModeType Mode, DanceDifficultyLevel Difficulty, uint MusicId)?>? RunningDance { get; set; }

    public ClientDanceData danceData { get; private set; } = new();

    public int SelfTotalScore { get; set; }

    public bool isSelfSendChange { get; private set; }

    public bool isSendStartDance { get; private set; }

    /// <summary>The result of the last end push.</summary>
    public ClientDanceResult? LastResult { get; private set; }

    /// <summary>The room member of a role; null for a role not in the room. The hub's room by default; without a room every role is kept.</summary>
    public Func<uint, PlayerBaseInfo?>? RoomMember { get; set; }

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    public uint CurrentMusicID { get => danceData.SongID; set => danceData.SongID = value; }

    public DanceModeType CurrentDanceMode { get => danceData.DanceMode; set => danceData.DanceMode = value; }

    public DanceDifficultyLevel CurrentDanceDiff { get => danceData.SongLevel; set => danceData.SongLevel = value; }

    public int CurrentSceneID { get => danceData.SceneID; set => danceData.SceneID = value; }

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    public void Init() => danceData = new ClientDanceData();

    /// <summary>The songs the room host picks from: every song of the table that is not hidden.</summary>
    public List<SongItemData> allSongDataList { get; } = [];

    public void InitAllSongData()
    {
        allSongDataList.Clear();
        allSongDataList.AddRange(SongItemData.BuildAll());
    }

    /// <summary>
    /// The room's song list for a mode, by language or favourites; for all languages a random entry leads. A
    /// mode piece that is not a number is logged and skipped.
    /// </summary>
    public List<SongItemData> GetSetRoomSongListByLanguage(MusicLanguage ml, DanceModeType mode, DanceDifficultyLevel diff)
    {
        _ = diff;
        var list = new List<SongItemData>();
        var bgm = AppInterface.ClientHub?.CBGM;
        foreach (var song in allSongDataList)
        {
            if (song.musicConfig is not { } row || !AllowsMode(row, (int)mode))
            {
                continue;
            }

            var take = ml == MusicLanguage.Collection
                ? bgm?.IsInCollect(song.musicId) == true
                : ml == MusicLanguage.All || (int)ml == row.f_Languages;
            if (take)
            {
                list.Add(song);
            }
        }

        if (ml == MusicLanguage.All)
        {
            list.Insert(0, new SongItemData { index = -1, isRandom = true });
        }

        return list;
    }

    /// <summary>Whether the song's row lists the mode among those it may be danced in.</summary>
    public static bool AllowsMode(Corvale.Game.Resources.Item_t_music row, int mode)
    {
        foreach (var piece in row.f_ModeLimit.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
            {
                Log.Warning($"t_music {row.f_MusicId}: mode \"{piece}\" is not a number; skipped.");
                continue;
            }

            if (value == mode)
            {
                return true;
            }
        }

        return false;
    }

    public void RegisterMessage()
    {
        InitAllSongData();
        var net = Net;
        net.RegPushMsgSyncDanceInfo(OnSyncDanceInfo);
        net.RegPushMsgDancePreparing(OnDancePreparing);
        net.RegPushMsgDancePreparingProgress(m => Now(DancePreparingProgressEventArgs.Create(m.m_nRoleID, m.m_nRate)));
        net.RegPushMsgEnterDancingScene(_ => Now(DanceEnterDancingSceneEventArgs.Create()));
        net.RegPushMsgStartDancing(_ => Now(DanceStartDancingEventArgs.Create()));
        net.RegPushMsgSyncEndDancing(OnEndDancing);
        net.RegPushMsgSyncQuitHalfway(m => Now(DanceQuitHalfwayEventArgs.Create(m.m_nRoleID)));
        net.RegPushMsgSyncNotifyDancingKick(m => Now(NotifyDancingKickEventArgs.Create([.. m.m_listPlayers])));
        net.RegPushMsgSyncDancingScore(m => AppInterface.EventModule?.Fire(this, SyncDanceScoreEventArgs.Create(m.m_nRoleID, m.m_nScore, m.m_nRound)));
        net.RegPushMsgSyncDanceReward(m => tempRewardMsg = m);
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
    }

    public void Update()
    {
    }

    public void SendMsgChangeDanceInfo(DanceInfo info)
    {
        isSelfSendChange = true;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendChangeDanceInfo(info, fail =>
        {
            isSelfSendChange = false;
            UIMessageMgr.ShowMsgWait(false, true);
            UIMessageMgr.ShowMessageTips(ClientText.Code(fail.m_nMsgCode));
            Now(ChangeDanceInfoResEventArgs.Create(false));
        });
    }

    public void SendMsgStartDance()
    {
        isSendStartDance = true;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgRequestStartDance(fail =>
        {
            isSendStartDance = false;
            UIMessageMgr.ShowMsgWait(false, true);
            if (fail.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(fail.m_nMsgCode), null);
            }
        });
    }

    /// <summary>
    /// Whether the local player only watches the room's dance (he sits in the audience): his client plays the dance
    /// as the dancers do but tells the server nothing of it, neither loading, rounds nor the end.
    /// </summary>
    public bool IsWatching => WatchingSource?.Invoke()
        ?? (AppInterface.ClientHub?.CRoom is { } room && room.CurrRoomData.RoomType == ERoomType.ERoomType_Common
            && room.SelfInfo?.m_nRoleType == (byte)ERoomRoleType.ERoomRoleType_Audience);

    /// <summary>Whether the player watches; the room manager's own record by default.</summary>
    public Func<bool>? WatchingSource { get; set; }

    public void SendMsgPreparingProgress(byte rate)
    {
        if (!IsWatching)
        {
            Net.SendMsgDancePreparingProgress(rate);
        }
    }

    public void SendMsgWaitToStart()
    {
        if (!IsWatching)
        {
            Net.SendMsgDanceWaitToStart();
        }
    }

    /// <summary>Stamps the dance's check code and hands the report over; the report is not touched again.</summary>
    public void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg)
    {
        if (IsWatching)
        {
            return;
        }

        msg.m_strMD5Code = danceData.CheckKey;
        Net.SendMsgDancingScore(msg);
    }

    public void SendMsgWaitToEnd()
    {
        if (IsWatching)
        {
            return;
        }

        Now(SendEndDanceEventArgs.Create());
        Net.SendMsgDanceWaitToEnd();
    }

    public void SendMsgQuitHalfway() => Net.SendMsgDanceQuitHalfway();

    private void OnSyncDanceInfo(GameMsg_S2C_ChangeDanceInfoSuc msg)
    {
        if (isSelfSendChange)
        {
            UIMessageMgr.ShowMsgWait(false, true);
            Now(ChangeDanceInfoResEventArgs.Create(true));
        }

        isSelfSendChange = false;
        danceData.ChangeDanceInfo(msg.m_danceInfo);
        Now(SyncDanceInfoEventArgs.Create());
    }

    private void OnDancePreparing(GameMsg_S2C_Preparing msg)
    {
        if (isSendStartDance)
        {
            UIMessageMgr.ShowMsgWait(false, true);
            isSendStartDance = false;
        }

        // A reward that came after the last dance's end belongs to that dance, not to this one.
        tempRewardMsg = null;
        danceData.CheckKey = msg.m_strCheckCode ?? "";
        Log.Info("DanceID:" + msg.m_info.m_nMusicID);
        Now(DancePreparingEventArgs.Create(msg.m_info));
    }

    private void OnEndDancing(GameMsg_S2C_EndDancing msg)
    {
        var result = new ClientDanceResult();
        foreach (var row in msg.m_listResult)
        {
            var member = MemberOf(row.m_nRoleID);
            if (member is not null)
            {
                result.playerList.Add(new ClientDanceResultPlayer(member, row));
                if (AppInterface.ClientHub?.CPlayer.IsSelf(row.m_nRoleID) == true && OSDKAnalysers.Singleton is { } analytics)
                {
                    if (Summary(member, row) is { } summary)
                    {
                        analytics.SendEvent_Dance(summary);
                    }
                    else
                    {
                        Log.Error("SendEvent_Dance: no dance is running; its summary is not sent.");
                    }
                }
            }
        }

        if (tempRewardMsg is { } reward)
        {
            result.dailyExp = reward.m_nDailyExp;
            result.dailyGold = reward.m_nDailyGold;
            result.rewardList = [.. reward.m_listDanceReward];
        }

        LastResult = result;
        Now(DanceEndDancingEventArgs.Create());
        tempRewardMsg = null;
    }

    /// <summary>What the dance summary event reports of one dancer's result in the running dance; null when none runs.</summary>
    public DanceSummary? Summary(PlayerBaseInfo dancer, DancingResult row)
    {
        var running = RunningDance is { } source ? source() : (danceData.DanceMode, danceData.SongLevel, danceData.SongID);
        if (running is not var (mode, difficulty, musicId))
        {
            return null;
        }

        return new DanceSummary((SexType)dancer.m_nSex, mode, difficulty, musicId, row.m_nMaxCombo,
            row.m_nPerfect, row.m_nGreat, row.m_nCool, row.m_nBad, row.m_nMiss, row.m_nScore, (eDanceGradeLevel)row.m_nGrade);
    }

    /// <summary>The results name their dancers by role id only: name, sex and head come from the room's member record.</summary>
    private PlayerBaseInfo? MemberOf(uint roleId)
    {
        if (RoomMember is { } lookup)
        {
            return lookup(roleId);
        }

        return AppInterface.ClientHub?.CRoom.CurrRoomData is { HasRoom: true } room
            ? room.GetRoomPlayerByID(roleId)
            : new PlayerBaseInfo { m_nRoleID = roleId };
    }

    private void Now(GameEventArgs e) => AppInterface.EventModule?.FireNow(this, e);
}
