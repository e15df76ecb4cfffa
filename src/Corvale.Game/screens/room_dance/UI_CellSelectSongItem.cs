/*
 * Fills one cell of the song wheel from a SongItemData and keeps its favourite mark and its spin
 * up to date. Awake wires the clicks and subscribes to CollectMusicModifyEventArgs; ShowUI then
 * stores the song that SetCollectState, OnCollectClick and SetRotation read later. A favourite
 * click only sends a request through ClientBGM, and the mark is redrawn when the event is raised
 * or ShowUI runs again. Dispose hides the cell and gives back its icon, while the subscription
 * lasts until OnDestroy.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One song of the selection wheel: icon, title, artist, BPM, stars, new or hot tag, favourite mark, and the random face.</summary>
public sealed partial class UI_CellSelectSongItem : Behaviour, ILayoutBound
{
    public const string IconFolder = "SongIcon/";

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? spTagNew { get; private set; }
    [Link] public SceneObject? spTagHot { get; private set; }
    [Link] public UiLabel? labSongName { get; private set; }
    [Link] public UiLabel? labSinger { get; private set; }
    [Link] public UiLabel? labBpm { get; private set; }
    [Link] public List<UiSprite?> spStar { get; private set; } = [];
    [Link] public UiGrid? starGrid { get; private set; }
    [Link] public TweenRotation? twRotation { get; private set; }
    [Link] public UiSprite? spriteCollect { get; private set; }
    [Link] public SceneObject? infoRoot { get; private set; }
    [Link] public SceneObject? randomRoot { get; private set; }

    public SongItemData? SongData;
    public Action<SceneObject>? OnClickItemSong;
    public bool isCollect;

    private readonly WindowImage iconAsset = new();
    private EventHandler<GameEventArgs>? onCollect;

    public ClientBGM? CBGM { get; set; }

    /// <summary>
    /// A ClientBGM set on the cell wins over the hub's. It is looked up at each use, so a hub that
    /// appears after Awake is still found; null means there is neither.
    /// </summary>
    private ClientBGM? Bgm => CBGM ?? AppInterface.ClientHub?.CBGM;

    /// <summary>The new and hot tags for a row's f_IsNew: null leaves a tag as it is.</summary>
    public static (bool? New, bool? Hot) Tags(byte isNew) => isNew switch
    {
        0 => (false, false),
        1 => (true, false),
        2 => (false, true),
        _ => (null, null),
    };

    protected override void Awake()
    {
        UiEventListener.Get(SceneObject).ClickHandler = _ => OnClickItemSong?.Invoke(SceneObject);
        if (spriteCollect is not null)
        {
            UiEventListener.Get(spriteCollect.SceneObject).ClickHandler = _ => OnCollectClick();
        }

        // The delegate is kept in onCollect because OnDestroy has to pass the same instance to
        // Unsubscribe; a new lambda would not match it.
        AppInterface.EventModule?.Subscribe(CollectMusicModifyEventArgs.EventId, onCollect = (_, _) => SetCollectState());
    }

    protected override void OnDestroy()
    {
        if (onCollect is not null)
        {
            AppInterface.EventModule?.Unsubscribe(CollectMusicModifyEventArgs.EventId, onCollect);
        }

        iconAsset.Release(txIcon);
    }

    /// <summary>
    /// Zero covers three cases: nothing shown yet, the random cell, and a song without a music row.
    /// </summary>
    public uint MusicId => SongData is { isRandom: false, musicConfig: { } row } ? row.f_MusicId : 0;

    public void ShowUI(SongItemData songData, DanceModeType mode, DanceDifficultyLevel diff)
    {
        SongData = songData;
        SceneObject.Name = songData.musicId.ToString(CultureInfo.InvariantCulture);
        SceneObject.SetActive(true);
        // A song whose musicConfig is null takes the random face too. Its labels, tags and stars
        // are then not written and keep their earlier content.
        var row = songData.isRandom ? null : songData.musicConfig;
        infoRoot?.SetActive(row is not null);
        randomRoot?.SetActive(row is null);
        if (row is not null)
        {
            if (labSongName is not null)
            {
                labSongName.Text = row.f_Title;
            }

            if (labBpm is not null)
            {
                labBpm.Text = string.Format(CultureInfo.InvariantCulture, "BPM:{0}", row.f_BPM);
            }

            if (labSinger is not null)
            {
                labSinger.Text = row.f_Artist;
            }

            SetTag(row.f_IsNew);
            // Reads SongData, so the assignment at the top of ShowUI has to come before this call.
            SetCollectState();
            var stars = Config_t_music.Instance?.GetMusicStar(row, (int)mode, (int)diff) ?? 0;
            // With 3 stars and 5 sprites, indexes 0 to 2 are switched on and 3 and 4 off. Without
            // the music table the count is 0 and all go off.
            for (var i = 0; i < spStar.Count; i++)
            {
                spStar[i]?.SceneObject.SetActive(i < stars);
            }

            if (starGrid is not null)
            {
                starGrid.RepositionNow = true;
            }
        }

        iconAsset.Load(IconFolder, row is null ? "Random" : row.f_Icon, txIcon);
    }

    public void SetTag(byte index)
    {
        // A value of 1 switches new on and hot off, and 2 does the reverse. A value of 3 gives two
        // nulls, so both tags keep the state they had before the call.
        var (isNew, hot) = Tags(index);
        if (isNew is { } n)
        {
            spTagNew?.SetActive(n);
        }

        if (hot is { } h)
        {
            spTagHot?.SetActive(h);
        }
    }

    public void SetCollectState()
    {
        if (SongData is not { isRandom: false } song)
        {
            return;
        }

        // Without a ClientBGM the song counts as not collected. The random cell has returned
        // above, leaving isCollect and the sprite untouched.
        isCollect = Bgm?.IsInCollect(song.musicId) ?? false;
        if (spriteCollect is not null)
        {
            spriteCollect.SpriteName = isCollect ? "collect" : "uncollect";
        }
    }

    public void OnCollectClick()
    {
        if (SongData is { isRandom: false } song)
        {
            // Sends the opposite of the state last drawn and leaves isCollect alone, so the mark
            // waits for SetCollectState.
            Bgm?.SendMsgChangeCollectMusic(song.musicId, !isCollect);
        }
    }

    public void SetRotation(uint currMusicId)
    {
        if (twRotation is null)
        {
            return;
        }

        // MusicId is also 0 for the random cell, so a currMusicId of 0 spins that one; the null
        // check keeps a cell that was never filled from matching as well.
        if (SongData is not null && MusicId == currMusicId)
        {
            twRotation.Enabled = true;
            twRotation.PlayForward();
        }
        else
        {
            // Rewound before it is disabled, so the cell stops at its starting angle and not
            // partway through a turn.
            twRotation.ResetToBeginning();
            twRotation.Enabled = false;
        }
    }

    public void Dispose()
    {
        SceneObject.SetActive(false);
        iconAsset.Release(txIcon);
    }
}
