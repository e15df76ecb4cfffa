using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The lobby music: walks the songs one after the other on the background channel, lets the music player step,
/// pick and search, keeps the favourite songs in step with the server, and lends the channel to the room's song
/// selection for previews, putting the lobby song back afterwards.
/// </summary>
public sealed class ClientBGM : IClientSystem
{
    public const string NoSongFoundKey = "暂未查找到歌曲!";
    public const int MaxPreviews = 6;

    private bool loadPending;

    // Whether the lobby song played at the last update, so that one that stopped by itself since is told apart
    // from one held by a pause or left stopped by the song selection.
    private bool songWasPlaying;

    public List<SongItemData> allBGMDataList { get; } = [];

    public List<uint> collectIDList { get; private set; } = [];

    public SongItemData? currSongItemData { get; private set; }

    public Item_t_music? currMusicConfig { get; private set; }

    public IAudioAsset? CurrBGAudioAssetItem { get; private set; }

    public float currSongTimeLength { get; private set; }

    public bool recordIsPlayingBGM { get; set; }

    public float recordTime { get; set; }

    public bool isInRoomSelect { get; set; }

    public List<IAudioAsset> listSetRoomAudionAsset { get; } = [];

    public bool isUpdate { get; private set; }

    public uint sendID { get; private set; }

    public bool sendState { get; private set; }

    public NetworkMessage? Network { get; set; }

    /// <summary>The background channel; the audio manager's by default.</summary>
    public IBgmPlayer Player { get; set; } = new AudioManagerBgmPlayer();

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgSyncCollectMusic(m => collectIDList = [.. m.m_setMusic.Distinct()]);
        allBGMDataList.Clear();
        allBGMDataList.AddRange(SongItemData.BuildAll());
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
        collectIDList = [];
        recordIsPlayingBGM = false;
        recordTime = 0;
        currSongTimeLength = 0;
    }

    /// <summary>Auto-play: the next song when the channel is empty or the current song is about to end.</summary>
    public void Update()
    {
        if (!isUpdate || isInRoomSelect || loadPending)
        {
            songWasPlaying = false;
            return;
        }

        // A song can end before its table length less a tenth is heard: the length is whole seconds while the
        // clip need not be, and the time heard lags the mix by what the sound device holds. Waiting for that time
        // would leave the lobby silent for good, so a song that stopped by itself moves on as well.
        var ended = songWasPlaying && !Player.IsPlaying && !Player.IsPaused;
        songWasPlaying = Player.IsPlaying;

        // With no lobby song chosen yet the first one starts at once, even when the login music on the channel
        // has stopped or never started.
        if (!Player.HasClip || currSongItemData is null || ended || (Player.IsPlaying && Player.Time >= currSongTimeLength - 0.1f))
        {
            PlaySelectSong(SwitchBGMConfig(false));
        }
    }

    public void SetDataState(bool state) => isUpdate = state;

    public bool IsInCollect(uint id) => collectIDList.Contains(id);

    public void SendMsgChangeCollectMusic(uint musicID, bool isCollect)
    {
        sendID = musicID;
        sendState = isCollect;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgCollectMusicModify(musicID, isCollect, res =>
        {
            UIMessageMgr.ShowMsgWait(false, false);
            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageTips(ClientText.Code(res.m_nMsgCode));
                return;
            }

            // A favourite is a set: adding one twice keeps it once, so removing it once removes it.
            if (sendState)
            {
                if (!collectIDList.Contains(sendID))
                {
                    collectIDList.Add(sendID);
                }
            }
            else
            {
                collectIDList.Remove(sendID);
            }

            AppInterface.EventModule?.Fire(this, CollectMusicModifyEventArgs.Create());
        });
    }

    public void GetBGMDataListByLanguage(List<SongItemData> res, MusicLanguage ml)
    {
        res.Clear();
        foreach (var song in allBGMDataList)
        {
            song.isSelected = false;
            if (ml == MusicLanguage.All || song.musicConfig?.f_Languages == (byte)ml)
            {
                res.Add(song);
            }
        }
    }

    /// <summary>The songs whose title or artist holds <paramref name="name"/>; none found keeps the caller's list.</summary>
    public List<SongItemData> GetBGMListByName(List<SongItemData> songData, string name)
    {
        var found = allBGMDataList.Where(s => s.musicConfig is { } row && (row.f_Title.Contains(name, StringComparison.Ordinal) || row.f_Artist.Contains(name, StringComparison.Ordinal))).ToList();
        if (found.Count == 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(NoSongFoundKey));
            return songData;
        }

        songData.Clear();
        return found;
    }

    public SongItemData? SwitchBGMConfig(bool isLeft)
    {
        var count = allBGMDataList.Count;
        if (count == 0)
        {
            return null;
        }

        int target;
        if (currSongItemData is null)
        {
            target = 0;
        }
        else if (isLeft)
        {
            target = currSongItemData.index - 1 < 0 ? count - 1 : currSongItemData.index - 1;
        }
        else
        {
            target = currSongItemData.index + 1 >= count ? 0 : currSongItemData.index + 1;
        }

        var song = allBGMDataList.Find(s => s.index == target);
        if (song is null)
        {
            return null;
        }

        currSongItemData = song;
        currMusicConfig = song.musicConfig;
        return song;
    }

    public void PlaySelectSong(SongItemData? songData)
    {
        if (isInRoomSelect)
        {
            if (songData?.musicConfig is { } preview)
            {
                Player.Stop();
                Player.Play(preview.f_Resources, SaveListeningAudioRes);
            }

            return;
        }

        if (songData is not null)
        {
            currSongItemData = songData;
            currMusicConfig = songData.musicConfig;
        }

        if (currMusicConfig is not { } row)
        {
            return;
        }

        Player.Stop();
        loadPending = true;
        Player.Play(row.f_Resources, SaveCurrBGMRes);

        // A clip the channel already held plays at once and calls nothing back.
        if (Player.IsPlaying)
        {
            loadPending = false;
        }

        recordTime = 0;
        currSongTimeLength = row.f_Time;
    }

    public void ReplayMucicBG()
    {
        if (isInRoomSelect && Player.IsPlaying)
        {
            Player.Pause();
        }
        else
        {
            Player.Resume();
        }
    }

    public void RecoverBGMState()
    {
        if (currSongItemData is not null)
        {
            if (currMusicConfig is { } row)
            {
                Player.ChangeClip(row.f_Resources);
            }

            Player.Time = recordTime;
            if (recordIsPlayingBGM)
            {
                ReplayMucicBG();
            }
        }
    }

    public void ClearListeningAudioRes()
    {
        foreach (var item in listSetRoomAudionAsset)
        {
            Player.Release(item.Name);
        }

        listSetRoomAudionAsset.Clear();
    }

    /// <summary>Opening the song selection: remember the lobby song's state and pause it.</summary>
    public void EnterRoomSelect()
    {
        isInRoomSelect = true;
        recordIsPlayingBGM = Player.IsPlaying;
        recordTime = Player.Time;
        if (recordIsPlayingBGM)
        {
            ReplayMucicBG();
        }
    }

    /// <summary>Closing the song selection: previews released, the lobby song back where it was.</summary>
    public void LeaveRoomSelect()
    {
        isInRoomSelect = false;
        RecoverBGMState();
        ClearListeningAudioRes();
        Player.StopLooping();
    }

    private void SaveCurrBGMRes(IAudioAsset item)
    {
        loadPending = false;
        if (CurrBGAudioAssetItem is { } old && old.Name != item.Name)
        {
            Player.Release(old.Name);
        }

        CurrBGAudioAssetItem = item;
        AppInterface.EventModule?.Fire(this, RefreshBgmDataEventArgs.Create());
    }

    private void SaveListeningAudioRes(IAudioAsset item)
    {
        if (listSetRoomAudionAsset.Count >= MaxPreviews)
        {
            Player.Release(listSetRoomAudionAsset[0].Name);
            listSetRoomAudionAsset.RemoveAt(0);
        }

        listSetRoomAudionAsset.Add(item);
    }
}
