/*
 * Shows the state of the lobby music and passes the player's choices on to CBGM, which holds the
 * current song. OnShowWnd loads the songs, prepares the rows and draws the header;
 * OnInitializeItem later gives a row its range of currBGMList. A clicked row and the previous and
 * next buttons all end in RefreshSongItemData, while OnRefreshBgmDataHandle redraws the header
 * when the refresh event comes. hadPassDuration and currSongDuration feed both the time text and
 * the seek bar, and the CountDown routine renews the first once a second while music plays.
 */
using System.Collections;
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The lobby music player: the current song with its artist, elapsed and total time and a seek bar; play and
/// pause, the previous and next song of the whole list (wrapping), the list of every song and a search by title
/// or artist, in a recycled list of rows. Long artist names scroll. It only steers the lobby music; closing it
/// leaves the music playing.
/// </summary>
[UIWindow(UIFlag.ui_music_player)]
public sealed partial class UI_MusicPlayerWnd : UIPanelBase, ILayoutBound
{
    public const string RowTemplate = "UI_Cell_MusicPlayerRow";
    public const string EmptySearchKey = "您还未输入任何内容";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UiSprite? btnPlay { get; private set; }
    [Link] public SceneObject? btnLeftSong { get; private set; }
    [Link] public SceneObject? btnRightSong { get; private set; }
    [Link] public SceneObject? btnFindSong { get; private set; }
    [Link] public UiInput? inputSong { get; private set; }
    [Link] public UiSlider? songSlider { get; private set; }
    [Link] public UiLabel? labSongName { get; private set; }
    [Link] public UILabelRoll? labSingerName { get; private set; }
    [Link] public UiLabel? labSongTime { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    public UIPrefabAssetItem? asset;

    /// <summary>
    /// A search replaces this list with the one it gets back, so OnInitializeItem hands over the
    /// current one at each fill.
    /// </summary>
    public List<SongItemData> currBGMList { get; private set; } = [];

    public List<UI_Cell_MusicPlayerRow> listMusicPlayerRow { get; } = [];

    public List<UI_Cell_MusicPlayerItem> listMusicPlayerItem { get; } = [];

    /// <summary>
    /// In seconds, from the song's config row. It is 0 when a refreshed song has no such row, and
    /// CountDown then leaves the seek bar where it is.
    /// </summary>
    public float currSongDuration;
    public float hadPassDuration;
    /// <summary>
    /// Set while the seek bar is held, so that CountDown does not pull the bar away from the
    /// player.
    /// </summary>
    public bool isPressSlider;
    private Corvale.Engine.Routines.Routine? countDown;

    private static ClientBGM? CBGM => AppInterface.ClientHub?.CBGM;

    public override SceneObject? BackButton => btnClose;

    public static void CreateWnd() => UIManager.ShowUISync(UIFlag.ui_music_player, null);

    /// <summary>"mm:ss" of whole seconds.</summary>
    public static string Clock(float seconds)
    {
        // Fractions are dropped and negative values count as 0: 65.9 gives 01:05. Minutes do not
        // roll over into hours, so 3725 gives 62:05.
        var s = (int)Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    /// <summary>The header's "elapsed/total".</summary>
    public static string HeaderTime(float elapsed, float total) => Clock(elapsed) + "/" + Clock(total);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_music_player;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnPlay?.SceneObject, OnPlayClick);
        // Without a hub the argument is null, and PlayPreNextSong then does nothing.
        MessageBoxOverlay.Bind(btnLeftSong, () => PlayPreNextSong(CBGM?.SwitchBGMConfig(true)));
        MessageBoxOverlay.Bind(btnRightSong, () => PlayPreNextSong(CBGM?.SwitchBGMConfig(false)));
        MessageBoxOverlay.Bind(btnFindSong, OnFindSongClick);
        if (songSlider is not null)
        {
            UiEventListener.Get(songSlider.SceneObject).PressHandler = (_, pressed) => OnPressSlider(pressed);
        }

        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitializeItem;
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        CBGM?.GetBGMDataListByLanguage(currBGMList, MusicLanguage.All);
        // The callback gives each row this window first and only then sizes the list.
        SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_music_player, RowTemplate, ref asset, listMusicPlayerRow, () =>
        {
            foreach (var row in listMusicPlayerRow)
            {
                row.SaveCellSongItem(this);
            }

            FillList();
        });
        // False, because the button is refreshed on the next line anyway. That call must stay
        // separate: RefreshSongInfo returns early when there is no current song, and the button
        // still has to match the player.
        RefreshSongInfo(false);
        RefreshPlayBtnState();
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(RefreshBgmDataEventArgs.EventId, OnRefreshBgmDataHandle);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(RefreshBgmDataEventArgs.EventId, OnRefreshBgmDataHandle);

    /// <summary>
    /// Ends the polling and destroys the row asset, but does not touch the player, so the song goes
    /// on. Clearing asset keeps a second hide from destroying it again.
    /// </summary>
    public override void OnHideWnd()
    {
        base.OnHideWnd();
        StopCountDown();
        asset?.Destroy();
        asset = null;
        foreach (var cell in listMusicPlayerItem)
        {
            cell.HideUI();
        }
    }

    public void RefreshSongInfo(bool isStartTime)
    {
        // Without a hub, a config row or a non-zero music id, the header keeps what it showed
        // before.
        if (CBGM is not { currSongItemData.musicConfig: { f_MusicId: not 0 } row } bgm)
        {
            return;
        }

        SetText(labSongName, row.f_Title);
        labSingerName?.SetContent(row.f_Artist);
        hadPassDuration = bgm.Player.Time;
        currSongDuration = row.f_Time;
        // The bar takes the played fraction, 45 of 180 seconds being 0.25; a length of 0 must not
        // reach the division.
        if (songSlider is not null && currSongDuration > 0)
        {
            songSlider.Value = hadPassDuration / currSongDuration;
        }

        ShowTimeDown();
        if (isStartTime)
        {
            RefreshPlayBtnState();
        }
    }

    /// <summary>
    /// Takes the state from the player itself, so it is called after each change to it. It also
    /// decides whether CountDown runs; no hub counts as not playing.
    /// </summary>
    public void RefreshPlayBtnState()
    {
        var playing = CBGM?.Player.IsPlaying ?? false;
        if (btnPlay is not null)
        {
            btnPlay.SpriteName = playing ? "btn_suspend" : "btn_play";
        }

        if (playing)
        {
            StartCountDown();
        }
        else
        {
            StopCountDown();
        }
    }

    public void OnItemSongClick(UI_Cell_MusicPlayerItem cell)
    {
        if (cell.songItemData is { } song)
        {
            RefreshSongItemData(song);
        }
    }

    /// <summary>
    /// PlaySelectSong comes before RefreshSongInfo, which reads the song and position back from
    /// CBGM. Cells are matched by music id, so a cell without a song is deselected.
    /// </summary>
    public void RefreshSongItemData(SongItemData song)
    {
        song.isSelected = true;
        CBGM?.PlaySelectSong(song);
        foreach (var cell in listMusicPlayerItem)
        {
            cell.SelectState(cell.songItemData?.musicId == song.musicId);
        }

        RefreshSongInfo(true);
    }

    public void PlayPreNextSong(SongItemData? song)
    {
        if (song is not null)
        {
            RefreshSongItemData(song);
        }
    }

    public void OnPlayClick()
    {
        if (CBGM is not { } bgm)
        {
            return;
        }

        if (bgm.Player.IsPlaying)
        {
            bgm.Player.Pause();
            // Read at the pause because RefreshPlayBtnState is about to stop the routine that
            // keeps it current.
            hadPassDuration = bgm.Player.Time;
        }
        else
        {
            bgm.Player.Resume();
        }

        RefreshPlayBtnState();
    }

    public void OnFindSongClick()
    {
        var text = inputSong?.Value ?? "";
        // An empty search only shows the hint and leaves the list alone; spaces count as text.
        if (text.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(EmptySearchKey));
            return;
        }

        if (CBGM is { } bgm)
        {
            currBGMList = bgm.GetBGMListByName(currBGMList, text);
        }

        FillList();
    }

    /// <summary>Pressing or releasing the seek bar moves the music to the bar's place.</summary>
    public void OnPressSlider(bool pressed)
    {
        // Set before the early return, so the flag follows the finger even when there is no music
        // to move.
        isPressSlider = pressed;
        if (CBGM is not { } bgm || songSlider is null)
        {
            return;
        }

        // The bar's value is a fraction of the song: 0.5 of 200 seconds moves the music to 100.
        hadPassDuration = songSlider.Value * bgm.currSongTimeLength;
        bgm.Player.Time = hadPassDuration;
        ShowTimeDown();
    }

    public void ShowTimeDown() => SetText(labSongTime, HeaderTime(hadPassDuration, currSongDuration));

    /// <summary>
    /// Unlike RefreshSongInfo, this accepts a song without a config row: title and artist go blank
    /// and the length becomes 0. The seek bar is not set here; while music plays, the next
    /// CountDown step moves it.
    /// </summary>
    private void OnRefreshBgmDataHandle(object? sender, GameEventArgs e)
    {
        if (CBGM is not { currSongItemData: { } song } bgm)
        {
            return;
        }

        currSongDuration = song.musicConfig?.f_Time ?? 0;
        hadPassDuration = bgm.Player.Time;
        Log.Info($"Music player: song {song.musicId} plays.");
        foreach (var cell in listMusicPlayerItem)
        {
            cell.SelectState(cell.songItemData?.musicId == song.musicId);
        }

        SetText(labSongName, song.musicConfig?.f_Title ?? "");
        labSingerName?.SetContent(song.musicConfig?.f_Artist ?? "");
        RefreshPlayBtnState();
    }

    private void StartCountDown()
    {
        // Stopping the former routine first keeps repeated calls from leaving two of them polling.
        StopCountDown();
        countDown = StartRoutine(CountDown());
    }

    private void StopCountDown()
    {
        if (countDown is not null)
        {
            StopRoutine(countDown);
            countDown = null;
        }
    }

    /// <summary>
    /// Reads the position from the player instead of adding up seconds, so seeks and pauses cannot
    /// make it drift. It waits before the first reading, as the callers have just taken one.
    /// </summary>
    private IEnumerator CountDown()
    {
        while (CBGM is { } bgm)
        {
            yield return new WaitForSeconds(1);
            hadPassDuration = bgm.Player.Time;
            ShowTimeDown();
            if (!isPressSlider && songSlider is not null && currSongDuration > 0)
            {
                songSlider.Value = hadPassDuration / currSongDuration;
            }

            // At the end of the song the field is cleared first, so RefreshPlayBtnState does not
            // stop the routine it is being called from. If the player still plays, that call
            // starts a new routine, and this one ends.
            if (hadPassDuration >= currSongDuration)
            {
                countDown = null;
                RefreshPlayBtnState();
                yield break;
            }
        }
    }

    public void OnInitializeItem(SceneObject row, int wrapIndex, int firstIndex, int lastIndex)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both -1
        // and an index past the last row.
        if ((uint)wrapIndex < (uint)listMusicPlayerRow.Count)
        {
            listMusicPlayerRow[wrapIndex].InitData(firstIndex, lastIndex, currBGMList, this);
        }
    }

    /// <summary>A cell is registered once, however often its row is filled.</summary>
    public void AddSongItem(UI_Cell_MusicPlayerItem cell)
    {
        // Rows are refilled as the list scrolls; without this check a cell would be entered again
        // and handled twice in the selection and hide loops.
        if (!listMusicPlayerItem.Contains(cell))
        {
            listMusicPlayerItem.Add(cell);
        }
    }

    // The list sized for the songs listed, from the top.
    private void FillList() => SocialRows.Refill(wrapContentHelp, currBGMList.Count, toTop: true);

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
