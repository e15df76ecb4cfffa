using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The albums of the chosen theme with the chosen album's counts and its reward box.</summary>
public sealed class UI_TrainCamp_AlbumInfoView : Behaviour, ILayoutBound, UI_Cell_Album.IHandler
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_TrainCamp_AlbumInfoView>("UI_TrainCamp_AlbumInfoView")
            .Ref<SceneObject>("root", c => c.root, (c, v) => c.root = v)
            .Ref<UiLabel>("lblThemeName", c => c.lblThemeName, (c, v) => c.lblThemeName = v)
            .Ref<UiLabel>("lblMuiscNumb", c => c.lblMuiscNumb, (c, v) => c.lblMuiscNumb = v)
            .Ref<UiLabel>("lblSNumb", c => c.lblSNumb, (c, v) => c.lblSNumb = v)
            .Ref<UiLabel>("lblACNumb", c => c.lblACNumb, (c, v) => c.lblACNumb = v)
            .Ref<UiLabel>("lblBoxProgress", c => c.lblBoxProgress, (c, v) => c.lblBoxProgress = v)
            .Ref<UiSprite>("spBox", c => c.spBox, (c, v) => c.spBox = v)
            .RefList<UI_Cell_Album>("albumArray", c => c.albumArray);

    public SceneObject? root;
    public UiLabel? lblThemeName;
    public UiLabel? lblMuiscNumb;
    public UiLabel? lblSNumb;
    public UiLabel? lblACNumb;
    public UiLabel? lblBoxProgress;
    public UiSprite? spBox;
    public List<UI_Cell_Album?> albumArray = [];
    public ClientTrainCamp? CTrainCamp;
    public int targetRewardIndex;
    public bool CanReceived;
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

        var albums = theme?.AlbumArray ?? [];
        for (var i = 0; i < albums.Length && i < albumArray.Count; i++)
        {
            if (albumArray[i] is { } cell && Config_t_traincamp_album.Instance?.GetConfig(albums[i]) is { } row)
            {
                cell.Show(row, this);
            }
        }

        for (var i = albums.Length; i < albumArray.Count; i++)
        {
            albumArray[i]?.SceneObject.SetActive(false);
        }

        CTrainCamp.ChooseAlbumID = TrainCampRules.ChooseAlbumFor(CTrainCamp.ChooseAlbumID, albums);
        CTrainCamp.SendMsgGetAlbumInfo(CTrainCamp.ChooseThemeID);
    }

    public void Hide() => root?.SetActive(false);

    public void ChooseAlbum(uint albumID)
    {
        if (CTrainCamp is null)
        {
            return;
        }

        CTrainCamp.ChooseAlbumID = albumID;
        foreach (var cell in albumArray)
        {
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

    public void EnterAlbum(uint albumID)
    {
        if (CTrainCamp is not null && CTrainCamp.ChooseAlbumID == albumID)
        {
            trainCampWnd?.EnterMusicListView(albumID);
        }
    }

    public void RefreshRewardBox()
    {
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
