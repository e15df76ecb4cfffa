/*
 * Shows and drives the arrow-key part of a dance: a cursor sweeping a bar, a row of arrows, and
 * the effects and sounds that answer key presses and judgements. Showing the window builds the
 * arrow cells, then the effects, then hands the window to the caller's callback. From there, three
 * bus events open the bar, change the row and show a judgement, while keys come in through
 * OnDrumDown. The judge decides what each key did, and this class only turns the answer into
 * visuals and sound. Update runs a private clock that puts out expired effects and moves the
 * cursor.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The arrow-key window: the bar with its sweeping cursor, the row of arrows of the group shown, the group's level,
/// the judgement effects and the perfect streak, with their sounds. Keys reach it at the moment each was pressed:
/// direction keys enter the row's arrows, the Beat key is judged by where the cursor stood in the bar at that moment
/// (<see cref="QuellanBarJudge"/>). The effect templates are part of the layout; each effect lights for its life.
/// </summary>
public sealed partial class UI_DanceQuellan : UIPanelBase, ILayoutBound, IQuellanDrumDown
{
    /// <summary>
    /// Upper limit of arrows a row can show. It also keeps the cell names at one digit, "0" to "9",
    /// so sorting by name gives the same order as sorting by index; a cell named "10" would come
    /// right after "1" in a plain text sort.
    /// </summary>
    public const int CellCount = 10;

    /// <summary>The effect templates, in the order they are taken: judgements, key clicks, an arrow's hit, a group's judged look.</summary>
    public static readonly string[] EffectNames = ["UIFX_QU_RankLevel", "UIFX_QU_Click", "UIFX_QU_Note_Boom_Blue", "UIFX_QU_Note_Boom_Yellow"];

    /// <summary>How long a judgement effect stays lit, and a click or hit effect, in seconds.</summary>
    public const float RankLife = 0.6f;

    /// <summary>
    /// Used for the click effect, the blue effect of a hit arrow and the yellow effects of a judged
    /// group.
    /// </summary>
    public const float HitLife = 0.2f;

    /// <summary>
    /// Pairs each level with the child to look up under the first effect template. A level whose
    /// child is not found gets no entry in rankObjs, so its judgement still sounds but lights
    /// nothing.
    /// </summary>
    private static readonly (eNoteJudgeLevel Level, string Child)[] RankChildren =
    [
        (eNoteJudgeLevel.Miss, "UIFX_QU_Miss"), (eNoteJudgeLevel.Bad, "UIFX_QU_Bad"), (eNoteJudgeLevel.Cool, "UIFX_QU_Cool"),
        (eNoteJudgeLevel.Great, "UIFX_QU_Great"), (eNoteJudgeLevel.Perfect, "UIFX_QU_Perfect"),
    ];

    /// <summary>
    /// Same idea for the second template: the child found here is later moved onto the button that
    /// has the same key.
    /// </summary>
    private static readonly (QuellanBeatType Key, string Child)[] ClickChildren =
    [
        (QuellanBeatType.Beat, "Beat"), (QuellanBeatType.Up, "Up"), (QuellanBeatType.Down, "Down"), (QuellanBeatType.Left, "Left"), (QuellanBeatType.Right, "Right"),
    ];

    /// <summary>
    /// Ready-made texts "0" to "11", so showing a level builds no new string. Indexes are capped at
    /// the last entry, so level 12 would read "11". The arrow cells take their names from here too.
    /// </summary>
    private static readonly string[] LevelTexts = [.. Enumerable.Range(0, 12).Select(i => i.ToString(CultureInfo.InvariantCulture))];
    /// <summary>
    /// Ready-made texts "0" to "999" for the streak; a streak of 1000 or more reads "999".
    /// </summary>
    private static readonly string[] StreakTexts = [.. Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    [Link] public SceneObject? prefabArrows { get; private set; }
    /// <summary>
    /// Switched by OnChangeUIActive. Its active state also decides whether Update moves the cursor.
    /// </summary>
    [Link] public SceneObject? hideRoot { get; private set; }
    [Link] public UICenterGrid? arrowGrid { get; private set; }
    [Link] public TweenAlpha? taBeatBG { get; private set; }
    [Link] public Transform? beginCursor { get; private set; }
    [Link] public Transform? endCursor { get; private set; }
    [Link] public Transform? transCursor { get; private set; }
    [Link] public SceneObject? effRoot { get; private set; }
    [Link] public UiLabel? lbl_Level { get; private set; }
    [Link] public UiLabel? lbl_LevelValue { get; private set; }
    [Link] public UiLabel? lbl_PerfectCount { get; private set; }
    [Link] public TweenAlpha? ta_Perfect { get; private set; }
    /// <summary>
    /// The on-screen buttons. Each one's BeatType serves twice: it picks the click effect placed on
    /// the button, and it is the key DrumAt returns for a touch.
    /// </summary>
    [Link] public List<UI_QuellanDrumBeat?> arryDrumBeat { get; private set; } = [];

    /// <summary>The effect templates by <see cref="EffectNames"/>; they stand for the effect items the window would load.</summary>
    [Link] public List<SceneObject?> effectTemplates { get; private set; } = [];

    /// <summary>
    /// Index i here, in boomBlueObjList and in boomYellowObjList means the same cell, and also
    /// arrow i of the group shown. Keep the three lists in step.
    /// </summary>
    public readonly List<UI_QuellanArrows> arrowsList = new(CellCount);
    public readonly List<SceneObject> boomBlueObjList = new(CellCount);
    public readonly List<SceneObject> boomYellowObjList = new(CellCount);
    /// <summary>
    /// Effects now lit, with the value of clock at which each goes off. Light keeps at most one
    /// entry per effect.
    /// </summary>
    private readonly List<(SceneObject Fx, float Until)> lit = new(32);

    // A window is copied from its template with the template's field values: what an instance keeps for itself (maps,
    // the judging, the handlers bound to it) is made when the instance wakes, not by its template.
    private Dictionary<eNoteJudgeLevel, SceneObject> rankObjs = [];
    private Dictionary<QuellanBeatType, SceneObject> clickObjs = [];
    private QuellanBarJudge judge = new();
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegate that was
    /// subscribed; a lambda written anew in RemoveMessage would be a different one.
    /// </summary>
    private EventHandler<GameEventArgs>? onChangeUIActive;
    private EventHandler<GameEventArgs>? onChangeArrowsActive;
    private EventHandler<GameEventArgs>? onShowJudgeLevel;
    /// <summary>
    /// Set only at the end of LoadUIEff, so effects are created once however often the window is
    /// shown.
    /// </summary>
    private bool isLoadFinished;
    /// <summary>
    /// Seconds added up from the frame times in Update; the Until values in lit are measured on it,
    /// not on the music time.
    /// </summary>
    private float clock;

    /// <summary>One judgement effect per level.</summary>
    public IReadOnlyDictionary<eNoteJudgeLevel, SceneObject> rankObjDic => rankObjs;

    /// <summary>One click effect per key.</summary>
    public IReadOnlyDictionary<QuellanBeatType, SceneObject> arrowBtnObjDic => clickObjs;

    /// <summary>
    /// Gives this instance its own maps, judge and handlers. The three handlers are set together,
    /// which is why RegisterMessage and RemoveMessage test only the first for null.
    /// </summary>
    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        rankObjs = [];
        clickObjs = new(DanceCommonDefine.QuellanBeatTypeComparer);
        judge = new QuellanBarJudge();
        onChangeUIActive = (_, e) =>
        {
            var a = (QuellanChangeUIActiveEventArgs)e;
            OnChangeUIActive(a.IsShow, a.BeatTime, a.BeginTime);
        };
        onChangeArrowsActive = (_, e) =>
        {
            var a = (QuellanChangeArrowsActiveEventArgs)e;
            OnChangeArrowsActive(a.IsShow, a.Group, a.OneBeatTime);
        };
        onShowJudgeLevel = (_, e) =>
        {
            var a = (QuellanShowJudgeLevelEventArgs)e;
            OnShowJudgeLevel(a.Level, a.ComboNumb);
        };
    }

    /// <summary>The bar's judging (for the tests and the window scene).</summary>
    public QuellanBarJudge Judge => judge;

    public QuellanGroup? curGroup => judge.curGroup;

    /// <summary>The cursor's place in the bar in the last frame: 0 at the bar's start, 1 at its end.</summary>
    public float moveRate { get; private set; }

    /// <summary>
    /// World position of the cursor as last placed; it keeps its old value while one of the three
    /// cursor transforms is missing.
    /// </summary>
    public Vector3 nowPos { get; private set; }

    /// <summary>
    /// The music time given to the latest UpdateCursor call.
    /// </summary>
    public float audioTime { get; private set; }

    /// <summary>
    /// The callback travels as the window's exData, and OnShowWnd calls it with this window once
    /// everything is set up.
    /// </summary>
    public static void Create(Action<IQuellanDrumDown?> ready) =>
        UIManager.ShowUISync(UIFlag.ui_dance_quellan, UIFlag.ui_dance_quellan, UIFlag.none, false, ready, UIFlag.none);

    /// <summary>
    /// The order matters: LoadUIEff makes one pair of hit effects per entry of arrowsList, so the
    /// cells must exist first. The callback comes last, so its receiver gets a window that is
    /// already prepared. The cells are built only while the list is empty, so showing the window
    /// again reuses them.
    /// </summary>
    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (arrowsList.Count == 0 && prefabArrows is not null && arrowGrid is not null)
        {
            for (var i = 0; i < CellCount; i++)
            {
                var cell = SceneObject.Instantiate(prefabArrows, arrowGrid.Transform);
                cell.Name = LevelTexts[Math.Min(i, LevelTexts.Length - 1)];
                cell.SetActive(false);
                if (cell.GetComponent<UI_QuellanArrows>() is { } arrows)
                {
                    arrowsList.Add(arrows);
                }
            }
        }

        if (arrowGrid is not null)
        {
            arrowGrid.hideInactive = true;
            arrowGrid.isSortByName = true;
            arrowGrid.SceneObject.SetActive(false);
        }

        // The beat background stays still until the first group starts it in ResetPlayBeatBgAnim.
        if (taBeatBG is not null)
        {
            taBeatBG.Enabled = false;
            taBeatBG.Style = TweenStyle.PingPong;
        }

        hideRoot?.SetActive(false);
        lbl_Level?.Alpha = 0;
        lbl_PerfectCount?.SceneObject.SetActive(false);
        ta_Perfect?.Duration = 1.2f;
        LoadUIEff();
        (wndData.exData as Action<IQuellanDrumDown?>)?.Invoke(this);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Goes straight to the judge, not through OnChangeArrowsActive. The grid and the level
        // label are left as they are, and the next OnShowWnd turns both off.
        judge.OnChangeArrowsActive(false, null, 0);
        lit.Clear();
    }

    /// <summary>
    /// Places the four effect templates: the judgements and the key clicks under the effect root (every child off),
    /// the clicks on their buttons, and one blue and one yellow hit effect per arrow cell.
    /// </summary>
    public void LoadUIEff()
    {
        // Leaving here does not set isLoadFinished, so a later show tries again if the root or a
        // template was missing. The null-forgiving marks below, and those on effRoot in Place and
        // Boom, rely on this check.
        if (isLoadFinished || effRoot is null || effectTemplates.Count < EffectNames.Length || effectTemplates.Any(t => t is null))
        {
            return;
        }

        var rank = Place(effectTemplates[0]!);
        foreach (var (level, child) in RankChildren)
        {
            if (rank.Transform.Find(child)?.SceneObject is { } fx)
            {
                // Place leaves the parent active, so switching a child on or off is enough to show
                // or hide one judgement.
                fx.SetActive(false);
                rankObjs[level] = fx;
            }
        }

        // Hangs the streak label inside the Perfect effect, so the number appears and disappears
        // with it and needs no timer of its own.
        if (rankObjs.TryGetValue(eNoteJudgeLevel.Perfect, out var perfect) && lbl_PerfectCount is not null
            && perfect.Transform.Find("Note_Perfect/size/qu_perfect") is { } streak)
        {
            lbl_PerfectCount.Transform.SetParent(streak, false);
            lbl_PerfectCount.Transform.LocalPosition = Vector3.Zero;
        }

        var click = Place(effectTemplates[1]!);
        foreach (var (key, child) in ClickChildren)
        {
            if (click.Transform.Find(child)?.SceneObject is { } fx)
            {
                fx.SetActive(false);
                clickObjs[key] = fx;
            }
        }

        foreach (var button in arryDrumBeat)
        {
            if (button is not null && clickObjs.TryGetValue(button.BeatType, out var fx))
            {
                // Moves the one click effect of this key under its button, centred on it.
                fx.Transform.SetParent(button.Transform, false);
                fx.Transform.LocalPosition = Vector3.Zero;
            }
        }

        // One blue and one yellow effect for each cell, added in the cells' order. The positions
        // set here are provisional, since CreateArrowsCell moves the effects after each layout.
        foreach (var cell in arrowsList)
        {
            boomBlueObjList.Add(Boom(effectTemplates[2]!, cell));
            boomYellowObjList.Add(Boom(effectTemplates[3]!, cell));
        }

        isLoadFinished = true;
    }

    /// <summary>
    /// Opening the bar starts with no row and no judgement visible; the row appears only when
    /// OnChangeArrowsActive brings a group.
    /// </summary>
    public void OnChangeUIActive(bool isShow, float beatTime, float beginTime)
    {
        judge.OnChangeUIActive(isShow, beatTime, beginTime);
        hideRoot?.SetActive(isShow);
        if (!isShow)
        {
            return;
        }

        arrowGrid?.SceneObject.SetActive(false);
        foreach (var fx in rankObjs.Values)
        {
            fx.SetActive(false);
        }
    }

    /// <summary>
    /// The judge is told in every case, hiding included. A show without a group is treated as a
    /// hide on screen.
    /// </summary>
    public void OnChangeArrowsActive(bool isShow, QuellanGroup? group, float oneBeatTime)
    {
        judge.OnChangeArrowsActive(isShow, group, oneBeatTime);
        if (!isShow || group is null)
        {
            OnHideArrows();
            return;
        }

        CreateArrowsCell(group);
        ResetPlayBeatBgAnim(oneBeatTime);
        // A reverse group shows no level: the label turns transparent and the value text keeps
        // what it last held.
        var reverse = group.groupType == QuellanArrowType.reverse;
        if (!reverse)
        {
            lbl_LevelValue?.Text = LevelTexts[Math.Min((int)group.levelState, LevelTexts.Length - 1)];
        }

        lbl_Level?.Alpha = reverse ? 0 : 1;
    }

    public void OnHideArrows()
    {
        arrowGrid?.SceneObject.SetActive(false);
        lbl_Level?.Alpha = 0;
    }

    /// <summary>The row of a group: a cell per arrow, not yet entered, and the hit effects on their cells.</summary>
    public void CreateArrowsCell(QuellanGroup group)
    {
        // All cells go off first, so a shorter group leaves nothing behind: after 8 arrows, a
        // group of 5 would otherwise still show cells 5 to 7.
        foreach (var cell in arrowsList)
        {
            cell.SceneObject.SetActive(false);
        }

        // Stops at the shorter of the two lists; arrows beyond the available cells are not drawn.
        for (var i = 0; i < group.arrowsList.Count && i < arrowsList.Count; i++)
        {
            arrowsList[i].SetArrow(group.arrowsList[i]);
            arrowsList[i].SceneObject.SetActive(true);
        }

        arrowGrid?.SceneObject.SetActive(true);
        // Must follow the activation above and precede the reading of positions below, because the
        // layout decides where each cell ends up.
        arrowGrid?.Reposition();
        for (var i = 0; i < arrowsList.Count && i < boomBlueObjList.Count; i++)
        {
            var at = arrowsList[i].Transform.Position;
            boomBlueObjList[i].Transform.Position = at;
            boomYellowObjList[i].Transform.Position = at;
        }
    }

    public void ResetPlayBeatBgAnim(float oneBeatTime)
    {
        if (taBeatBG is null)
        {
            return;
        }

        taBeatBG.Value = taBeatBG.From;
        // Half a beat each way: with the ping-pong style set in OnShowWnd, the glow goes out and
        // back once per beat. A beat of 0.5 s gives 0.25 s out and 0.25 s back.
        taBeatBG.Duration = oneBeatTime * 0.5f;
        taBeatBG.ResetToBeginning();
        taBeatBG.PlayForward();
    }

    /// <summary>
    /// The click effect answers the key whatever the judge then says. The judgement's own look and
    /// sound do not come from here but from OnShowJudgeLevel, through its event.
    /// </summary>
    public void OnDrumDown(QuellanBeatType key, float musicTime)
    {
        if (clickObjs.TryGetValue(key, out var click))
        {
            Light(click, HitLife);
        }

        // Read before the judge handles the key, so the yellow effects below use the group the key
        // was pressed for, even if that call changes curGroup.
        var group = judge.curGroup;
        switch (judge.OnDrumDown(key, musicTime, out var arrow))
        {
            case QuellanBarJudge.eDrum.ArrowHit:
                arrowsList[arrow].ShowHit(true);
                if (arrow < boomBlueObjList.Count)
                {
                    Light(boomBlueObjList[arrow], HitLife);
                }

                Sounds?.PlayHit("qu_hit");
                break;
            case QuellanBarJudge.eDrum.RowReset:
                // Takes the entered look off every cell, so the row reads as not yet entered.
                foreach (var cell in arrowsList)
                {
                    cell.ShowHit(false);
                }

                break;
            case QuellanBarJudge.eDrum.BeatJudged:
                // Lights one yellow effect per arrow of the judged group: 7 arrows light effects 0
                // to 6.
                for (var i = 0; group is not null && i < group.arrowsList.Count && i < boomYellowObjList.Count; i++)
                {
                    Light(boomYellowObjList[i], HitLife);
                }

                break;
        }
    }

    /// <summary>
    /// Finds the key under a screen point, or null when there is no UI root or no button there. If
    /// buttons overlap, the first in arryDrumBeat wins.
    /// </summary>
    public QuellanBeatType? DrumAt(Vector2 screen)
    {
        if (UiRoot.Of(Transform) is not { } root)
        {
            return null;
        }

        var world = root.ScreenToWorld(screen);
        foreach (var button in arryDrumBeat)
        {
            if (button is not null && button.Contains(new Vector2(world.X, world.Y)))
            {
                return button.BeatType;
            }
        }

        return null;
    }

    /// <summary>
    /// Lights the level's effect and plays its sound. Only Perfect goes past the switch, to the
    /// streak number and the streak sounds.
    /// </summary>
    public void OnShowJudgeLevel(eNoteJudgeLevel level, ushort comboNumb)
    {
        if (rankObjs.TryGetValue(level, out var fx))
        {
            Light(fx, RankLife);
        }

        var sounds = Sounds;
        switch (level)
        {
            case eNoteJudgeLevel.Miss:
                sounds?.PlayEffect("qu_miss");
                return;
            case eNoteJudgeLevel.Bad:
                sounds?.PlayEffect("qu_bad");
                return;
            case eNoteJudgeLevel.Cool:
                sounds?.PlayEffect("qu_cool");
                return;
            case eNoteJudgeLevel.Great:
                sounds?.PlayEffect("qu_great");
                return;
            case not eNoteJudgeLevel.Perfect:
                return;
        }

        lbl_PerfectCount?.Text = StreakTexts[Math.Min((int)comboNumb, StreakTexts.Length - 1)];
        lbl_PerfectCount?.SceneObject.SetActive(true);
        ta_Perfect?.ResetToBeginning();
        ta_Perfect?.PlayForward();
        // Counts how many streak steps this combo has reached. Counting stops at the first step
        // not reached, so the table must be in rising order of combo: with steps of 3, 6 and 10, a
        // combo of 7 gives 2. Without a table the count is 0.
        var streaks = Config_t_dance_qu.Instance?.ComboRank ?? [];
        var reached = 0;
        while (reached < streaks.Length && streaks[reached].combo <= comboNumb)
        {
            reached++;
        }

        // Up to two steps reached, Perfect has its ordinary sound. From the third on it has the
        // stronger one, and steps 3, 4 and 5 each add a second sound; a count above 5 adds none.
        if (reached <= 2)
        {
            sounds?.PlayEffect("qu_prefect");
            return;
        }

        sounds?.PlayEffect("qu_sperfect");
        switch (reached)
        {
            case 3:
                sounds?.PlayEffect("qu_socazy");
                break;
            case 4:
                sounds?.PlayEffect("qu_amazing");
                break;
            case 5:
                sounds?.PlayEffect("qu_unbelievable");
                break;
        }
    }

    /// <summary>The cursor at the music time: its place between the bar's two ends.</summary>
    public void UpdateCursor(float musicTime)
    {
        audioTime = musicTime;
        moveRate = judge.MoveRate(musicTime);
        if (transCursor is null || beginCursor is null || endCursor is null)
        {
            return;
        }

        // Only the position is clamped; moveRate keeps the judge's value. A rate of 0.25 puts the
        // cursor a quarter of the way along, and one above 1 leaves it at the end.
        nowPos = Vector3.Lerp(beginCursor.Position, endCursor.Position, Math.Clamp(moveRate, 0, 1));
        transCursor.Position = nowPos;
    }

    protected override void Update()
    {
        clock += GameTime.DeltaTime;
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (var i = lit.Count - 1; i >= 0; i--)
        {
            if (clock >= lit[i].Until)
            {
                lit[i].Fx.SetActive(false);
                lit.RemoveAt(i);
            }
        }

        // With the bar hidden the cursor rests. Without a current dance the music time counts as
        // 0.
        if (hideRoot is { ActiveSelf: true })
        {
            UpdateCursor(AppInterface.DanceModule?.Dance?.nowAudioTime ?? 0);
        }
    }

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus || onChangeUIActive is null)
        {
            return;
        }

        bus.Subscribe(QuellanChangeUIActiveEventArgs.EventId, onChangeUIActive);
        bus.Subscribe(QuellanChangeArrowsActiveEventArgs.EventId, onChangeArrowsActive!);
        bus.Subscribe(QuellanShowJudgeLevelEventArgs.EventId, onShowJudgeLevel!);
    }

    /// <summary>
    /// Mirrors RegisterMessage with the same event ids and the same delegates; an event added to
    /// one must be added to the other.
    /// </summary>
    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus || onChangeUIActive is null)
        {
            return;
        }

        bus.Unsubscribe(QuellanChangeUIActiveEventArgs.EventId, onChangeUIActive);
        bus.Unsubscribe(QuellanChangeArrowsActiveEventArgs.EventId, onChangeArrowsActive!);
        bus.Unsubscribe(QuellanShowJudgeLevelEventArgs.EventId, onShowJudgeLevel!);
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_quellan;

    /// <summary>
    /// Looked up at each use, so it follows the current dance; null when there is none, and callers
    /// then stay silent.
    /// </summary>
    private static IDanceSounds? Sounds => AppInterface.DanceModule?.Dance?.Sounds;

    /// <summary>
    /// Puts an active copy of a template at the centre of the effect root, for templates whose
    /// children are lit one by one.
    /// </summary>
    private SceneObject Place(SceneObject template)
    {
        var placed = SceneObject.Instantiate(template, effRoot!.Transform);
        placed.Transform.LocalPosition = Vector3.Zero;
        placed.SetActive(true);
        return placed;
    }

    /// <summary>
    /// Unlike Place, the copy starts switched off and stands at the cell's world position, since it
    /// is lit as a whole by Light.
    /// </summary>
    private SceneObject Boom(SceneObject template, UI_QuellanArrows cell)
    {
        var boom = SceneObject.Instantiate(template, effRoot!.Transform);
        boom.Transform.Position = cell.Transform.Position;
        boom.SetActive(false);
        return boom;
    }

    // Off, then on again: the effect plays from its start, and goes off when its life is over.
    private void Light(SceneObject fx, float life)
    {
        fx.SetActive(false);
        fx.SetActive(true);
        // An effect lit again gets a new end time in its existing entry. Lit at 10.0 for 0.2 s and
        // again at 10.1, it goes off at 10.3; a second entry would let the first cut it short at
        // 10.2.
        for (var i = 0; i < lit.Count; i++)
        {
            if (lit[i].Fx == fx)
            {
                lit[i] = (fx, clock + life);
                return;
            }
        }

        lit.Add((fx, clock + life));
    }
}
