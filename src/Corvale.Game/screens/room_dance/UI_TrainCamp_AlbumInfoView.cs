/*
 * Shows the albums of the chosen theme and the progress in one of them. Show fills the cells and
 * asks the server for the theme's records; the answer runs ChooseAlbum, which marks the cell,
 * writes the counts and ends in RefreshRewardBox. The chosen album is kept in CTrainCamp, so it is
 * shared with the window and the song views. A taken reward redraws the box alone.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The albums of the chosen theme with the chosen album's counts and its reward box.</summary>
public sealed partial class UI_TrainCamp_AlbumInfoView : Behaviour, ILayoutBound, UI_Cell_Album.IHandler
{
    [Link] public SceneObject? root { get; private set; }
    [Link] public UiLabel? lblThemeName { get; private set; }
    [Link] public UiLabel? lblMuiscNumb { get; private set; }
    [Link] public UiLabel? lblSNumb { get; private set; }
    [Link] public UiLabel? lblACNumb { get; private set; }
    [Link] public UiLabel? lblBoxProgress { get; private set; }
    [Link] public UiSprite? spBox { get; private set; }
    [Link] public List<UI_Cell_Album?> albumArray { get; private set; } = [];
    public ClientTrainCamp? CTrainCamp;
    /// <summary>
    /// Set together with CanReceived by RefreshRewardBox from the same rule, so the two belong to
    /// one album.
    /// </summary>
    public int targetRewardIndex;
    public bool CanReceived;
    /// <summary>
    /// The row of the album last passed to ChooseAlbum, null before that or when the table has
    /// none; RefreshRewardBox works from it.
    /// </summary>
    public Item_t_traincamp_album? albumConfig;
    public UI_TrainCampWnd? trainCampWnd;

    public void Show(UI_TrainCampWnd wnd)
    {
        trainCampWnd = wnd;
        CTrainCamp = wnd.CTrainCamp;
        root?.SetActive(true);
        if (CTrainCamp is null)
        {
            return;
        }

        var theme = Config_t_traincamp_theme.Instance?.GetConfig(CTrainCamp.ChooseThemeID);
        if (lblThemeName is not null)
        {
            lblThemeName.Text = theme?.f_ThemeName ?? "";
        }

        // An unknown theme counts as one without albums: the name is empty and the loop below
        // hides every cell.
        var albums = theme?.AlbumArray ?? [];
        for (var i = 0; i < albums.Length && i < albumArray.Count; i++)
        {
            if (albumArray[i] is { } cell && Config_t_traincamp_album.Instance?.GetConfig(albums[i]) is { } row)
            {
                cell.Show(row, this);
            }
        }

        // Cells beyond the theme's albums are hidden, as they may still show another theme's: with
        // 3 albums and 5 cells, cells 3 and 4 go.
        for (var i = albums.Length; i < albumArray.Count; i++)
        {
            albumArray[i]?.SceneObject.SetActive(false);
        }

        // The kept album may belong to another theme, so the choice is settled against this
        // theme's albums before the request; OnGetAlbumInfoRes then shows whatever is stored here.
        CTrainCamp.ChooseAlbumID = TrainCampRules.ChooseAlbumFor(CTrainCamp.ChooseAlbumID, albums);
        CTrainCamp.SendMsgGetAlbumInfo(CTrainCamp.ChooseThemeID);
    }

    public void Hide() => root?.SetActive(false);

    /// <summary>
    /// Makes an album the current one and redraws what depends on it. albumConfig has to be set
    /// before RefreshRewardBox, which reads it.
    /// </summary>
    public void ChooseAlbum(uint albumID)
    {
        if (CTrainCamp is null)
        {
            return;
        }

        CTrainCamp.ChooseAlbumID = albumID;
        foreach (var cell in albumArray)
        {
            // A cell that was never filled has no config; the comparison with null is false, so it
            // is simply not marked.
            cell?.SetSelected(cell.config?.f_AlbumID == albumID);
        }

        albumConfig = Config_t_traincamp_album.Instance?.GetConfig(albumID);
        var record = CTrainCamp.GetAlbumInfo((short)albumID);
        var songs = Config_t_traincamp_music.Instance?.GetAllMusicInAlbum(albumID).Count ?? 0;
        var (passed, s, ac) = TrainCampRules.AlbumCounts(record, songs);
        SetText(lblMuiscNumb, passed);
        SetText(lblSNumb, s);
        SetText(lblACNumb, ac);
        RefreshRewardBox();
    }

    /// <summary>
    /// Opens the songs only of the album that is already chosen; for another id nothing happens, so
    /// choosing comes first.
    /// </summary>
    public void EnterAlbum(uint albumID)
    {
        if (CTrainCamp is not null && CTrainCamp.ChooseAlbumID == albumID)
        {
            trainCampWnd?.EnterMusicListView(albumID);
        }
    }

    public void RefreshRewardBox()
    {
        // Reset before the checks, so an early return does not leave the reward of the album shown
        // before.
        targetRewardIndex = 0;
        CanReceived = false;
        if (albumConfig is null || CTrainCamp is null)
        {
            return;
        }

        var (index, can, progress) = TrainCampRules.RewardBox(albumConfig.TargetRewardArray, CTrainCamp.GetAlbumInfo((short)albumConfig.f_AlbumID));
        (targetRewardIndex, CanReceived) = (index, can);
        if (spBox is not null)
        {
            spBox.SpriteName = can ? "box_1" : "box_2";
        }

        SetText(lblBoxProgress, progress);
    }

    /// <summary>
    /// The subscriptions last until OnDestroy, not until Hide, so answers are handled while the
    /// view is hidden too.
    /// </summary>
    protected override void Awake()
    {
        AppInterface.EventModule?.Subscribe(GetAlbumInfoResEventArgs.EventId, OnGetAlbumInfoRes);
        AppInterface.EventModule?.Subscribe(GetAlbumRewardSuccEventArgs.EventId, OnGetRewardSucc);
        if (spBox is not null)
        {
            MessageBoxOverlay.Bind(spBox.SceneObject, () =>
            {
                if (CTrainCamp is not null)
                {
                    // The album is read at the click, not at binding, so the reward window opens
                    // for the current choice.
                    UI_AlbumRewardWnd.Create(CTrainCamp.ChooseAlbumID);
                }
            });
        }
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(GetAlbumInfoResEventArgs.EventId, OnGetAlbumInfoRes);
        AppInterface.EventModule?.Unsubscribe(GetAlbumRewardSuccEventArgs.EventId, OnGetRewardSucc);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private void OnGetAlbumInfoRes(object? sender, GameEventArgs e)
    {
        if (CTrainCamp is not null)
        {
            ChooseAlbum(CTrainCamp.ChooseAlbumID);
        }
    }

    private void OnGetRewardSucc(object? sender, GameEventArgs e) => RefreshRewardBox();
}
