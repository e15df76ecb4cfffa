/*
 * Shows one song of a training-camp album by joining the album's row with the song's row in
 * Config_t_music and the player's own record. Show stores the row in musicConfig, from which
 * RefreshMarks can later redraw the marks alone. The cell owns iconAsset and gives it back before
 * loading another, on Hide and on destruction.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A song of an album: number, title, artist, stars and the player's S and all-combo marks.</summary>
public sealed partial class UI_Cell_AlbumMusicInfo : Behaviour, ILayoutBound
{
    public const string SongIconFolder = "SongIcon/";

    public interface IHandler
    {
        void OnChooseMusic(ushort musicIndex);
    }

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblNumb { get; private set; }
    [Link] public UiLabel? lblSongName { get; private set; }
    [Link] public UiLabel? lblSinger { get; private set; }
    [Link] public SceneObject? starRoot { get; private set; }
    [Link] public SceneObject? sObj { get; private set; }
    [Link] public SceneObject? acObj { get; private set; }
    [Link] public SceneObject? noChallengeObj { get; private set; }
    public ImageAssetItem? iconAsset;
    public Item_t_traincamp_music? musicConfig;

    public void Show(Item_t_traincamp_music row, IHandler handler)
    {
        musicConfig = row;
        SceneObject.SetActive(true);
        // Null when the table or the song's row is missing; title, artist and icon name then fall
        // back to empty strings.
        var music = Config_t_music.Instance?.GetConfig(row.f_MusicID);
        UIImages.Release(ref iconAsset, txIcon);
        iconAsset = UIImages.Load(txIcon, SongIconFolder, music?.f_Icon ?? "");
        if (lblNumb is not null)
        {
            // Padded to two digits: 7 shows as 07 and 12 stays 12.
            lblNumb.Text = row.f_MusicIndex.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (lblSongName is not null)
        {
            lblSongName.Text = music?.f_Title ?? "";
        }

        if (lblSinger is not null)
        {
            lblSinger.Text = music?.f_Artist ?? "";
        }

        ShowStars(starRoot, Config_t_music.Instance?.GetMusicStar(music, row.f_MusicMode, row.f_MusicStar) ?? 0);
        MessageBoxOverlay.Bind(SceneObject, () => handler.OnChooseMusic(row.f_MusicIndex));
        // Comes after musicConfig is set and the cell is active, because RefreshMarks returns at
        // once without either.
        RefreshMarks();
    }

    /// <summary>The S and all-combo marks from the player's record of the song; "not tried" without one.</summary>
    public void RefreshMarks()
    {
        if (musicConfig is null || !SceneObject.ActiveSelf)
        {
            return;
        }

        // The casts narrow the ids to the types the lookup takes, so the album id has to fit a
        // short and the song index has to stay within 0 to 255. Without a ClientHub the record is
        // null, which shows as not tried.
        var record = AppInterface.ClientHub?.CTrainCamp.GetAlbumMusicData((short)musicConfig.f_AlbumID, (byte)musicConfig.f_MusicIndex);
        noChallengeObj?.SetActive(record is null);
        // A null record fails this pattern and the next, so both marks go off while the not-tried
        // mark is on.
        acObj?.SetActive(record is { m_bAllCombo: true });
        sObj?.SetActive(record is { m_nGrade: (byte)eDanceGradeLevel.S });
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        UIImages.Release(ref iconAsset, txIcon);
    }

    /// <summary>The sprites under <paramref name="root"/>: the first <paramref name="stars"/> lit.</summary>
    public static void ShowStars(SceneObject? root, int stars)
    {
        if (root is null)
        {
            return;
        }

        var sprites = root.GetComponentsInChildren<UiSprite>(true);
        for (var i = 0; i < sprites.Count; i++)
        {
            // The place in the child list decides which star is lit, so the sprites have to be in
            // display order under the root.
            sprites[i].SpriteName = TrainCampRules.StarSprite(i, stars);
        }
    }

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, null);
}
