/*
 * Shows one song and hands a click on it to the callback given with it. ShowUI stores the song,
 * fills the labels and icon from its config row and asks the client's music player which song is
 * current, so a refilled cell gets the right mark at once. SelectState moves the mark afterwards,
 * and HideUI gives the icon back and drops both song and callback.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One song of the music player's list: icon, "new" tag, title, artist (scrolling when it is longer than its place), length and the mark of the song playing.</summary>
public sealed partial class UI_Cell_MusicPlayerItem : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? tagNew { get; private set; }
    [Link] public UILabelRoll? labSinger { get; private set; }
    [Link] public UiLabel? labSongName { get; private set; }
    [Link] public UiLabel? labTime { get; private set; }
    [Link] public SceneObject? spriteSelect { get; private set; }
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
        // The row may be null: the texts then become empty, the time is formatted from 0 and the
        // "new" tag stays off, since null does not equal 1.
        var row = song.musicConfig;
        tagNew?.SetActive(row?.f_IsNew == 1);
        labSinger?.SetContent(row?.f_Artist ?? "");
        SetText(labSongName, row?.f_Title ?? "");
        SetText(labTime, UI_MusicPlayerWnd.Clock(row?.f_Time ?? 0));
        iconAsset.Load("SongIcon/", row?.f_Icon ?? "", txIcon);
        var current = AppInterface.ClientHub?.CBGM.currSongItemData;
        // Songs are matched by musicId, not by object, so another SongItemData with the same id
        // still counts as the one playing. No current song means no mark.
        SelectState(current is not null && current.musicId == song.musicId);
        SceneObject.SetActive(true);
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        iconAsset.Release(txIcon);
        // OnClick tests this field, so clearing it stops an emptied cell from reporting a song.
        songItemData = null;
        OnItemMusicClick = null;
    }

    public void SelectState(bool selected)
    {
        // OnClick reads this flag to ignore the marked song, so flag and sprite must change
        // together here.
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
