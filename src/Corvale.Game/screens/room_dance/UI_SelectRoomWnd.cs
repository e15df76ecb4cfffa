/*
 * Gathers a song, stage, mode and difficulty from two tabs and sends them as one setting.
 * InitWndOnAwake hooks up the handlers and builds the wheel's cells, OnShowWnd takes over the
 * room's song and hands the managers down, and OnReadShow fills the open tab. Tab choices end in
 * ShowCurrentTypeItem, which rebuilds currSongList for the song tab; OnInitItem draws cells from
 * that list, and OnChildCenter turns the centred cell into currSelectSong. Stage, mode and
 * difficulty are not stored here but read from stageCtrl whenever they are needed.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The host's choice of the room's next dance: a stage tab (stage, mode, difficulty) and a song tab, a wheel of
/// the songs of the chosen mode by language or favourites, whose centred song plays as a looping preview.
/// The lobby music is recorded when the song tab first opens and put back when the window goes. Confirming
/// sends the new setting; the window closes on the server's answer.
/// </summary>
public sealed partial class UI_SelectRoomWnd : UIPanelBase, ILayoutBound
{
    /// <summary>
    /// The values double as tab positions: tagManagerOne's index is cast to this type and back, so
    /// the numbers must follow the order of the tabs.
    /// </summary>
    public enum SetType
    {
        Stage = 0,
        Song = 1,
    }

    public const string BackgroundFolder = UIDefined.Str_BGTxFolderName;
    public const string BackgroundName = UIDefined.Bg_SelectRoom;

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnComplete { get; private set; }
    [Link] public UI_TagManager? tagManagerOne { get; private set; }
    [Link] public UI_TagManager? tagManagerTwo { get; private set; }
    [Link] public UiScrollView? scrollViewSong { get; private set; }
    [Link] public SceneObject? cellSelectSong { get; private set; }
    [Link] public UIWrapContentEyHelper? wrapContentEyHelper { get; private set; }
    [Link] public UI_SetStageCtrl? stageCtrl { get; private set; }
    [Link] public UiCenterOnChild? centerChild { get; private set; }

    public readonly List<UI_CellSelectSongItem> cellSelectSongList = [];
    public MusicLanguage musicType = MusicLanguage.All;
    public SetType setType = SetType.Stage;
    /// <summary>
    /// Id of the song that confirming will send; 0 stands for the random entry.
    /// </summary>
    public uint currSelectSong;
    public List<SongItemData> currSongList = [];
    /// <summary>
    /// True until the song tab is first chosen. The change to false marks that EnterRoomSelect was
    /// called, and OnHideWnd relies on it to decide whether to call LeaveRoomSelect.
    /// </summary>
    public bool isRecordBgm = true;
    /// <summary>
    /// Id last handled by OnChildCenter, kept apart from currSelectSong so that the room's own song
    /// still gets its preview. With room song 57, OnShowWnd sets currSelectSong to 57 while this is
    /// still 0, so the first centring of 57 plays it and a second one returns early.
    /// </summary>
    public uint tempIndex;

    private readonly WindowImage bgAsset = new();
    /// <summary>
    /// Kept in a field because RemoveMessage has to pass the same delegate that was subscribed.
    /// </summary>
    private EventHandler<GameEventArgs>? onChangeRes;

    public ClientDance? CDance { get; set; }

    public ClientBGM? CBGM { get; set; }

    private ClientDance? DanceManager => CDance ?? AppInterface.ClientHub?.CDance;

    private ClientBGM? Bgm => CBGM ?? AppInterface.ClientHub?.CBGM;

    /// <summary>Opens the window; the wait room's music button does, for the host.</summary>
    public static void Open() => UIManager.ShowUISync(UIFlag.ui_select_room, UIFlag.ui_select_room, UIFlag.none, false, null, UIFlag.none);

    /// <summary>Whether a choice is the room's setting as it stands, so confirming sends nothing.</summary>
    public static bool IsUnchanged(ClientDance dance, uint song, DanceDifficultyLevel diff, DanceModeType mode, int scene) =>
        song == dance.CurrentMusicID && diff == dance.CurrentDanceDiff && mode == dance.CurrentDanceMode && scene == dance.CurrentSceneID;

    /// <summary>
    /// Level and mode are narrowed to one byte each, so their enum values must stay within 0 to
    /// 255.
    /// </summary>
    public static DanceInfo BuildDanceInfo(uint song, DanceDifficultyLevel diff, DanceModeType mode, int scene) => new()
    {
        m_nMusicID = song,
        m_nMusicLevel = (byte)diff,
        m_nMusicMode = (byte)mode,
        m_nScene = scene,
        m_nReverseKey = 0,
    };

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_select_room;

    protected override void InitWndOnAwake()
    {
        if (centerChild is not null)
        {
            centerChild.OnCenter = OnChildCenter;
        }

        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnComplete, OnCompleteClick);
        if (tagManagerOne is not null)
        {
            tagManagerOne.onChooseHandle += OnChooseTagManagerOneHandle;
        }

        if (tagManagerTwo is not null)
        {
            tagManagerTwo.onChooseHandle += OnChooseTagManagerTwoHandle;
        }

        if (wrapContentEyHelper is not null)
        {
            wrapContentEyHelper.onInitItem = OnInitItem;
            if (!wrapContentEyHelper.WasInitPrefab && cellSelectSong is not null)
            {
                // The list keeps the order in which PrepareCell returns the cells; OnInitItem
                // depends on it when it uses wrapIndex as a position in cellSelectSongList.
                var cells = wrapContentEyHelper.PrepareCell(cellSelectSong);
                for (var i = 0; i < cells.Count; i++)
                {
                    cells[i].Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (cells[i].GetComponent<UI_CellSelectSongItem>() is { } cell)
                    {
                        cell.OnClickItemSong = OnClickItem;
                        cellSelectSongList.Add(cell);
                    }
                }
            }
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Starting from the room's song means that confirming without touching the wheel keeps it.
        currSelectSong = DanceManager?.CurrentMusicID ?? 0;
        if (!bgAsset.IsLoaded)
        {
            bgAsset.Load(BackgroundFolder, BackgroundName, txBg);
        }

        // The control reads CDance in its Start, so a manager given to the window has to be passed
        // on before that runs. Without one the control falls back to the hub's by itself.
        if (stageCtrl is not null && CDance is not null)
        {
            stageCtrl.CDance = CDance;
        }

        foreach (var cell in cellSelectSongList)
        {
            cell.CBGM = CBGM;
        }
    }

    public override void OnReadShow()
    {
        base.OnReadShow();
        tagManagerOne?.SetSelectedIndex((int)setType);
        // Called directly so that the tab's content is filled whether or not setting the index
        // raises the choose handler.
        ShowCurrentTypeItem();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // The two calls release different pictures: Dispose the stage icon, ClearTxIcon the mode
        // icon.
        stageCtrl?.Dispose();
        stageCtrl?.ClearTxIcon();
        foreach (var cell in cellSelectSongList)
        {
            cell.Dispose();
        }

        bgAsset.Release(txBg);

        // Only a window that took the channel for previews gives it back.
        if (!isRecordBgm)
        {
            Bgm?.LeaveRoomSelect();
        }
    }

    protected override void RegisterMessage() =>
        AppInterface.EventModule?.Subscribe(ChangeDanceInfoResEventArgs.EventId, onChangeRes ??= (_, _) => Close());

    protected override void RemoveMessage()
    {
        if (onChangeRes is not null)
        {
            AppInterface.EventModule?.Unsubscribe(ChangeDanceInfoResEventArgs.EventId, onChangeRes);
        }
    }

    public void OnChooseTagManagerOneHandle(int index)
    {
        setType = (SetType)index;
        // The flag lets EnterRoomSelect run on the first switch to the song tab and not on later
        // ones. It comes before ShowCurrentTypeItem because recentring the wheel there can lead to
        // a preview, which would replace the music to be recorded.
        if (setType == SetType.Song && isRecordBgm)
        {
            isRecordBgm = false;
            Bgm?.EnterRoomSelect();
        }

        ShowCurrentTypeItem();
    }

    public void OnChooseTagManagerTwoHandle(int index)
    {
        // The tab's position is used as the language value, so the tabs must stand in the order of
        // MusicLanguage.
        musicType = (MusicLanguage)index;
        ShowCurrentTypeItem();
    }

    public void ShowCurrentTypeItem()
    {
        if (wrapContentEyHelper is null)
        {
            return;
        }

        // The stage tab needs no song list. A mode or difficulty changed there reaches the list
        // when the song tab is chosen again, since that rebuilds it.
        if (setType == SetType.Stage)
        {
            wrapContentEyHelper.SetScrollBarValue(0);
            return;
        }

        var mode = stageCtrl?.currModeType ?? DanceModeType.VOS;
        var diff = stageCtrl?.currDifficultyType ?? DanceDifficultyLevel.Easy;
        currSongList = DanceManager?.GetSetRoomSongListByLanguage(musicType, mode, diff) ?? [];
        var current = DanceManager?.CurrentMusicID ?? 0;
        // Random entries compare as 0, so a room set to random finds its row. The lookup uses the
        // room's saved song, not the one last centred.
        var at = currSongList.FindIndex(s => (s.isRandom ? 0 : s.musicId) == current);
        wrapContentEyHelper.SetItemRange(currSongList.Count);
        wrapContentEyHelper.SetScrollBarIsShow(true);
        wrapContentEyHelper.ResetPanelAndClildPos();
        // The position is a fraction of the list: row 3 of 12 gives 0.25. A song missing from the
        // list (-1) starts at the top, and the empty list is handled apart to avoid dividing by
        // zero.
        wrapContentEyHelper.SetScrollBarValue(currSongList.Count == 0 ? 0 : Math.Max(0, at) / (float)currSongList.Count);
        centerChild?.Recenter();
        foreach (var cell in cellSelectSongList)
        {
            cell.SetRotation(currSelectSong);
        }
    }

    /// <summary>
    /// Called by the wrap helper for a cell that is to show another row: wrapIndex picks the cell,
    /// minIndex the song. Rows outside currSongList are skipped, leaving the cell as it was.
    /// </summary>
    private void OnInitItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        if (go.GetComponent<UI_CellSelectSongItem>() is null || minIndex < 0 || minIndex >= currSongList.Count || wrapIndex >= cellSelectSongList.Count)
        {
            return;
        }

        cellSelectSongList[wrapIndex].ShowUI(currSongList[minIndex], stageCtrl?.currModeType ?? DanceModeType.VOS, stageCtrl?.currDifficultyType ?? DanceDifficultyLevel.Easy);
    }

    /// <summary>
    /// A click only asks the wheel to centre the row; the selection itself is made in
    /// OnChildCenter.
    /// </summary>
    public void OnClickItem(SceneObject go) => centerChild?.CenterOn(go.Transform);

    public void OnChildCenter(SceneObject? go)
    {
        if (go?.GetComponent<UI_CellSelectSongItem>() is not { SongData: { } song } cell)
        {
            return;
        }

        var id = cell.MusicId;
        if (id == currSelectSong && id == tempIndex)
        {
            return;
        }

        foreach (var c in cellSelectSongList)
        {
            c.SetRotation(id);
        }

        // Stored before the music manager is looked up, so the choice counts even when no preview
        // can be played.
        currSelectSong = tempIndex = id;
        if (Bgm is not { } bgm)
        {
            return;
        }

        // The random entry has no song of its own to preview, so the previous preview is stopped.
        if (id == 0)
        {
            bgm.Player.Stop();
            return;
        }

        bgm.PlaySelectSong(song);
        if (AudioManager.Instance.BgmAudioSource is { } source)
        {
            source.loop = true;
        }
    }

    public void OnCompleteClick()
    {
        var dance = DanceManager;
        var diff = stageCtrl?.currDifficultyType ?? DanceDifficultyLevel.Easy;
        var mode = stageCtrl?.currModeType ?? DanceModeType.VOS;
        var scene = stageCtrl?.currSceneId ?? 0;
        // With nothing to send no answer would arrive to close the window, so it closes here.
        // After a send it stays open until ChangeDanceInfoResEventArgs comes in.
        if (dance is null || IsUnchanged(dance, currSelectSong, diff, mode, scene))
        {
            Close();
            return;
        }

        dance.SendMsgChangeDanceInfo(BuildDanceInfo(currSelectSong, diff, mode, scene));
    }
}
