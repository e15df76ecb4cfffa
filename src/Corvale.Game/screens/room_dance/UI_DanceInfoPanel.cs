using System.Globalization;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>What the song-info panel is opened with: the song, and what runs once the panel is over.</summary>
public sealed class UIDanceInfoParam(MusicData music, uint musicId, DanceModeType mode, DanceDifficultyLevel level, Action? callback)
{
    public MusicData Music { get; } = music;

    public uint MusicId { get; } = musicId;

    public DanceModeType Mode { get; } = mode;

    public DanceDifficultyLevel Level { get; } = level;

    public Action? callback { get; } = callback;
}

/// <summary>
/// The song-info panel before a dance: counts down 3, 2, 1 with the song's title, singer, mode and difficulty, then
/// closes and starts the dance.
/// </summary>
public sealed partial class UI_DanceInfoPanel : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_DanceInfoPanel>("UI_DanceInfoPanel")
            .Float("step", c => c.step, (c, v) => c.step = v);

    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblSinger { get; private set; }
    [Link] public UiLabel? lblMode { get; private set; }
    [Link] public UiLabel? lblDiff { get; private set; }
    [Link] public UiLabel? lblCount { get; private set; }

    /// <summary>The stars of the song at this mode and difficulty: its width is 28 per star.</summary>
    [Link] public UiSprite? spStar { get; private set; }

    public const int StarWidth = 28;

    /// <summary>The light over the song's info, under <see cref="effectRoot"/>.</summary>
    public const string LightName = "UIFX_SongInfo";

    /// <summary>Holds the light effect of the panel.</summary>
    [Link] public SceneObject? effectRoot { get; private set; }

    /// <summary>The light while the panel is shown.</summary>
    public SceneObject? lightAsset;

    /// <summary>Seconds per number of the count-down; the info then stays one more step.</summary>
    public float step = 0.8f;

    private Action? callback;
    private float elapsed = -1;

    public static void Create(UIDanceInfoParam param) =>
        UIManager.ShowUISync(UIFlag.ui_dance, UIFlag.ui_dance_info, UIFlag.none, false, param, UIFlag.none);

    /// <summary>The number shown after <paramref name="elapsed"/> seconds (3, 2, 1), 0 once the count-down is over.</summary>
    public static int CountAt(float elapsed, float step) => step <= 0 || elapsed >= 3 * step ? 0 : 3 - (int)(elapsed / step);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var param = wndData.exData as UIDanceInfoParam;
        callback = param?.callback;
        var row = param is null ? null : Config_t_music.Instance?.GetConfig(param.MusicId);
        SetText(lblName, row?.f_Title ?? param?.Music.Name ?? "");
        SetText(lblSinger, row?.f_Artist ?? "");
        SetText(lblMode, param is null ? "" : DanceCommonDefine.GetNameByMode(param.Mode));
        SetText(lblDiff, param is null ? "" : DanceCommonDefine.GetNameByDanceDiff(param.Level));
        var stars = param is null ? 0 : Config_t_music.Instance?.GetMusicStar(row, (int)param.Mode, (int)param.Level) ?? 0;
        spStar?.SceneObject.SetActive(stars > 0);
        spStar?.Width = StarWidth * Math.Max(1, (int)stars);
        lightAsset = effectRoot?.Transform.Find(LightName)?.SceneObject;
        lightAsset?.SetActive(true);
        elapsed = 0;
        ShowCount(3);
        PlayCountDownAudio(3);
    }

    /// <summary>The sound of a count-down number: "countdown_2" for the last one, "countdown_1" before; the panel's own sound after it.</summary>
    public static string CountDownSound(int number) => number switch
    {
        0 => "show_dance_panel",
        1 => "countdown_2",
        _ => "countdown_1",
    };

    private static void PlayCountDownAudio(int number) => AppInterface.DanceModule?.Dance?.Sounds?.PlayEffect(CountDownSound(number));

    protected override void Update()
    {
        if (elapsed < 0)
        {
            return;
        }

        int before = CountAt(elapsed, step);
        elapsed += GameTime.DeltaTime;
        int now = CountAt(elapsed, step);
        if (now != before)
        {
            ShowCount(now);
            PlayCountDownAudio(now);
        }

        if (elapsed >= 4 * step)
        {
            elapsed = -1;
            var done = callback;
            callback = null;
            Close();
            done?.Invoke();
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        lightAsset?.SetActive(false);
        lightAsset = null;
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_info;

    // The number and the disc it stands on go once the count-down is over.
    private void ShowCount(int n)
    {
        SetText(lblCount, n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "");
        lblCount?.SceneObject.SetActive(n > 0);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
