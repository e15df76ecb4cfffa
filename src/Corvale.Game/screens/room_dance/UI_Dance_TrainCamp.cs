using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The grade bar of a training-camp dance: the score against the thresholds of the grades S, A, B and C, with a
/// marker and a letter for each that light up once the score reaches it. Hiding it sends the capital's HUD back to
/// the training-camp window.
/// </summary>
public sealed partial class UI_Dance_TrainCamp : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Dance_TrainCamp>("UI_Dance_TrainCamp")
            .Float("maxWidth", c => c.maxWidth, (c, v) => c.maxWidth = v);

    public static readonly Color Unlit = Color.Black;
    public static readonly Color Lit = Color.White;
    public const string MarkerUnlit = "traincamp/point_1";
    public const string MarkerLit = "traincamp/point_2";

    /// <summary>The markers of S, A, B and C along the bar.</summary>
    [Link] public List<UiSprite?> nodes { get; private set; } = [];

    /// <summary>The letters S, A, B and C.</summary>
    [Link] public List<UiLabel?> letters { get; private set; } = [];

    [Link] public UiProgressBar? bar { get; private set; }
    public float maxWidth = 598;

    public int sScore;
    public int aScore;
    public int bScore;
    public int cScore;
    public int currentScore;
    public eDanceGradeLevel currentLevel = eDanceGradeLevel.D;

    private readonly EventHandler<GameEventArgs> onScore;

    public UI_Dance_TrainCamp() => onScore = (_, e) => OnSyncScore(((SyncDanceScoreEventArgs)e).Score);

    public static void Create(MusicData music) =>
        UIManager.ShowUISync(UIFlag.ui_dance, UIFlag.ui_dance_traincamp, UIFlag.none, false, music, UIFlag.none);

    /// <summary>Where a grade's marker stands: its share of the S threshold along the bar, within the bar.</summary>
    public static float MarkerX(int threshold, int sThreshold, float width) =>
        sThreshold <= 0 ? 0 : Math.Clamp(width * threshold / sThreshold, 0, width);

    /// <summary>The highest grade whose threshold the score has reached; D below them all.</summary>
    public static eDanceGradeLevel LevelOf(int score, int s, int a, int b, int c) =>
        score >= s ? eDanceGradeLevel.S : score >= a ? eDanceGradeLevel.A : score >= b ? eDanceGradeLevel.B
            : score >= c ? eDanceGradeLevel.C : eDanceGradeLevel.D;

    /// <summary>The bar's fill: the score's share of the S threshold; empty while there is no threshold.</summary>
    public static float Fill(int score, int sThreshold) => sThreshold <= 0 ? 0 : Math.Clamp((float)score / sThreshold, 0, 1);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var music = wndData.exData as MusicData ?? new MusicData();
        var camp = AppInterface.ClientHub?.CTrainCamp;
        var row = camp is null ? null : Config_t_traincamp_music.Instance?.GetMusic(camp.ChooseAlbumID, camp.ChooseMusicIndex);
        if (row is null)
        {
            Log.Warning($"Training-camp grade bar: no song {camp?.ChooseMusicIndex} in album {camp?.ChooseAlbumID}; the bar stays empty.");
            SetThresholds(0, 0, 0, 0);
            return;
        }

        var totals = new SongScoreTotals(music.TotalScoreVos, music.TotalScoreBubble, music.TotalScoreQuellan, music.TotalScoreTrack);
        SetThresholds(ClientTrainCamp.GetLevelScore(eDanceGradeLevel.S, row, totals), ClientTrainCamp.GetLevelScore(eDanceGradeLevel.A, row, totals),
            ClientTrainCamp.GetLevelScore(eDanceGradeLevel.B, row, totals), ClientTrainCamp.GetLevelScore(eDanceGradeLevel.C, row, totals));
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (AppInterface.ClientHub is { } hub)
        {
            hub.CHUD.NeedOpenUI = UIFlag.ui_traincamp;
        }
    }

    /// <summary>Places the markers for the thresholds, all unlit, and shows the current score against them.</summary>
    public void SetThresholds(int s, int a, int b, int c)
    {
        (sScore, aScore, bScore, cScore) = (s, a, b, c);
        currentScore = 0;
        currentLevel = eDanceGradeLevel.D;
        int[] thresholds = [s, a, b, c];
        for (int i = 0; i < nodes.Count && i < thresholds.Length; i++)
        {
            if (nodes[i] is { } node)
            {
                var x = i == 0 ? maxWidth : MarkerX(thresholds[i], s, maxWidth);
                node.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
                node.SpriteName = MarkerUnlit;
            }
        }

        foreach (var letter in letters)
        {
            letter?.Color = Unlit;
        }

        Refresh();
    }

    public void OnSyncScore(int score)
    {
        currentScore = score;
        Refresh();
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(SyncDanceScoreEventArgs.EventId, onScore);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(SyncDanceScoreEventArgs.EventId, onScore);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_traincamp;

    private void Refresh()
    {
        // Without thresholds (no camp row, or no score totals) no grade can be reached.
        var level = sScore > 0 ? LevelOf(currentScore, sScore, aScore, bScore, cScore) : eDanceGradeLevel.D;
        if (level != currentLevel)
        {
            currentLevel = level;

            // Only the grade reached lights; one passed over on the way stays as it was.
            int index = (int)level - (int)eDanceGradeLevel.S;
            if (index is >= 0 and < 4)
            {
                if (index < letters.Count && letters[index] is { } letter)
                {
                    letter.Color = Lit;
                }

                if (index < nodes.Count && nodes[index] is { } node)
                {
                    node.SpriteName = MarkerLit;
                }
            }
        }

        bar?.Value = Fill(currentScore, sScore);
    }
}
