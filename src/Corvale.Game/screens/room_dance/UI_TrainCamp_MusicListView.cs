/*
 * Shows the songs of the album chosen in the window's ClientTrainCamp. Show reads the song table,
 * fills a reused pool of cells and then asks the server for the player's records. The answer
 * arrives as the event subscribed in Awake and refreshes the marks of the cells already made. A
 * cell reports a choice through OnChooseMusic, which passes it to the window given to the last
 * Show.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The songs of the chosen album, one cell each (copies of "Cell_MusicInfo" of the camp's package) in one
/// column; the player's marks refresh when the album's records arrive.
/// </summary>
public sealed partial class UI_TrainCamp_MusicListView : Behaviour, ILayoutBound, UI_Cell_AlbumMusicInfo.IHandler
{
    public const string CellTemplate = "Cell_MusicInfo";

    [Link] public SceneObject? root { get; private set; }
    [Link] public SceneObject? albumRoot { get; private set; }
    [Link] public UiSprite? spDiff { get; private set; }
    [Link] public UiSprite? spIcon { get; private set; }
    [Link] public UiLabel? lblThemeName { get; private set; }
    [Link] public UiGrid? grid { get; private set; }
    public ClientTrainCamp? CTrainCamp;
    public UI_TrainCampWnd? trainCampWnd;
    public LoadingBundle? cellAsset;
    public SceneObject? cellTemplate;
    public List<UI_Cell_AlbumMusicInfo> cellList = [];
    public List<Item_t_traincamp_music> configList = [];

    public void Show(UI_TrainCampWnd wnd)
    {
        trainCampWnd = wnd;
        CTrainCamp = wnd.CTrainCamp;
        root?.SetActive(true);
        albumRoot?.SetActive(true);
        // Both roots are already active here, so without a camp the view still appears, with its
        // cells left as they were.
        if (CTrainCamp is null)
        {
            return;
        }

        if (cellAsset is null)
        {
            // Loaded once and reused by later calls; FillCells can add cells only after this
            // callback has set cellTemplate.
            cellAsset = UITemplates.Load(UIFlag.ui_traincamp.ToString(), CellTemplate, t => cellTemplate = t);
        }

        configList = Config_t_traincamp_music.Instance?.GetAllMusicInAlbum(CTrainCamp.ChooseAlbumID) ?? [];
        FillCells();
        var theme = Config_t_traincamp_theme.Instance?.GetConfig(CTrainCamp.ChooseThemeID);
        if (lblThemeName is not null)
        {
            lblThemeName.Text = theme?.f_ThemeName ?? "";
        }

        var album = Config_t_traincamp_album.Instance?.GetConfig(CTrainCamp.ChooseAlbumID);
        // Without an album row both sprites keep their previous picture, whereas the theme label
        // is emptied when its row is missing.
        if (album is not null)
        {
            if (spDiff is not null)
            {
                spDiff.SpriteName = string.Format(CultureInfo.InvariantCulture, "diff_{0}", album.f_AlbumCover);
            }

            if (spIcon is not null)
            {
                spIcon.SpriteName = string.Format(CultureInfo.InvariantCulture, "diff_{0}_s", album.f_AlbumCover);
            }
        }

        // Sent after FillCells, so the marks refreshed by the reply belong to cells that already
        // hold this album's songs.
        CTrainCamp.SendMsgGetMusicInfo((short)CTrainCamp.ChooseAlbumID);
    }

    public void Hide()
    {
        foreach (var cell in cellList)
        {
            cell.Hide();
        }

        root?.SetActive(false);
        albumRoot?.SetActive(false);
    }

    public void OnChooseMusic(ushort musicIndex) => trainCampWnd?.ChooseAlbumMusic(musicIndex);

    protected override void Awake() => AppInterface.EventModule?.Subscribe(GetAlbumMusicListResEventArgs.EventId, OnGetMusicListRes);

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(GetAlbumMusicListResEventArgs.EventId, OnGetMusicListRes);

        // The template is kept for the window's life and goes with it.
        cellAsset?.Destroy();
        cellAsset = null;
    }

    private void FillCells()
    {
        if (grid is null)
        {
            return;
        }

        // The pool grows but never shrinks: going from an album of 8 songs to one of 5 makes
        // nothing new and hides cells 5 to 7 below, and a later album of 10 adds only the cells
        // named "8" and "9".
        while (cellTemplate is not null && cellList.Count < configList.Count)
        {
            var obj = UiTools.AddChild(grid.SceneObject, cellTemplate);
            obj.Name = cellList.Count.ToString(CultureInfo.InvariantCulture);
            if (obj.GetComponent<UI_Cell_AlbumMusicInfo>() is not { } cell)
            {
                // A copy without the cell component never raises cellList.Count, so without the
                // break this loop would not end.
                SceneObject.Destroy(obj);
                break;
            }

            cellList.Add(cell);
        }

        for (var i = 0; i < cellList.Count; i++)
        {
            if (i < configList.Count)
            {
                cellList[i].Show(configList[i], this);
            }
            else
            {
                cellList[i].Hide();
            }
        }

        grid.Reposition();
    }

    private void OnGetMusicListRes(object? sender, GameEventArgs e)
    {
        // Runs over the whole pool, hidden cells included, and takes nothing from the event's
        // arguments.
        foreach (var cell in cellList)
        {
            cell.RefreshMarks();
        }
    }
}
