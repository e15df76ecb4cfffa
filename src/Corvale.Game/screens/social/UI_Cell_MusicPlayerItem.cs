using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One song of the music player's list: icon, "new" tag, title, artist (scrolling when it is longer than its place), length and the mark of the song playing.</summary>
public sealed class UI_Cell_MusicPlayerItem : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_MusicPlayerItem>("UI_Cell_MusicPlayerItem")
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<SceneObject>("tagNew", c => c.tagNew, (c, v) => c.tagNew = v)
            .Ref<UILabelRoll>("labSinger", c => c.labSinger, (c, v) => c.labSinger = v)
            .Ref<UiLabel>("labSongName", c => c.labSongName, (c, v) => c.labSongName = v)
            .Ref<UiLabel>("labTime", c => c.labTime, (c, v) => c.labTime = v)
            .Ref<SceneObject>("spriteSelect", c => c.spriteSelect, (c, v) => c.spriteSelect = v);

    public UiTexture? txIcon;
    public SceneObject? tagNew;
    public UILabelRoll? labSinger;
    public UiLabel? labSongName;
    public UiLabel? labTime;
    public SceneObject? spriteSelect;
    public SongItemData? songItemData;
    public Action<UI_Cell_MusicPlayerItem>? OnItemMusicClick;
    public bool isSelect;
    private readonly WindowImage iconAsset = new();

    public SongItemData? SongData => songItemData;

    protected override void Awake() => UiEventListener.Get(SceneObject).ClickHandler = _ => OnClick();

    /// <summary>A click plays the song, unless it is the one marked already.</summary>
    public void OnClick()
    {
        if (!isSelect && songItemData is not null)
        {
            OnItemMusicClick?.Invoke(this);
        }
    }

    public void ShowUI(SongItemData song, Action<UI_Cell_MusicPlayerItem> onClick)
    {
        songItemData = song;
        OnItemMusicClick = onClick;
        var row = song.musicConfig;
        tagNew?.SetActive(row?.f_IsNew == 1);
        labSinger?.SetContent(row?.f_Artist ?? "");
        SetText(labSongName, row?.f_Title ?? "");
        SetText(labTime, UI_MusicPlayerWnd.Clock(row?.f_Time ?? 0));
        iconAsset.Load("SongIcon/", row?.f_Icon ?? "", txIcon);
        var current = AppInterface.ClientHub?.CBGM.currSongItemData;
        SelectState(current is not null && current.musicId == song.musicId);
        SceneObject.SetActive(true);
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        iconAsset.Release(txIcon);
        songItemData = null;
        OnItemMusicClick = null;
    }

    public void SelectState(bool selected)
    {
        isSelect = selected;
        spriteSelect?.SetActive(selected);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
