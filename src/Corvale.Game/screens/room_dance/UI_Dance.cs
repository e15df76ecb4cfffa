using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The dance HUD: song title and remaining time, the combo box with its sounds, the judgement pop-ups (one look per
/// level), the live ranking of the dancers, the fold-away settings toggles and the quit button. The note modes
/// feed it through events.
/// </summary>
public sealed partial class UI_Dance : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Dance>("UI_Dance")
            .Float("lineSpeed", c => c.lineSpeed, (c, v) => c.lineSpeed = v)
            .Float("timeSpeed", c => c.timeSpeed, (c, v) => c.timeSpeed = v);

    /// <summary>Samples of the music's spectrum the bars are drawn from.</summary>
    public const int SpectrumSamples = 64;

    /// <summary>What the quit button does once confirmed.</summary>
    public enum QuitRoad
    {
        /// <summary>The own end is already reported: nothing.</summary>
        None,

        /// <summary>Tell the server the player quits and leave the dance at once.</summary>
        QuitHalfway,

        /// <summary>Ask to leave the room; the dance ends when the room is left.</summary>
        QuitRoom,
    }

    public const float PopupLife = 0.4f;
    public const float PopupScale = 1.4f;
    public const float PopupLandTime = 0.1f;
    public const float PulseScale = 1.3f;
    public const float PulseTime = 0.15f;
    public const float RankInterval = 5f;
    public const int CellHeight = 32;

    /// <summary>The title slides in from this far left of its place, over <see cref="TitleSlideTime"/> seconds.</summary>
    public const float TitleSlide = -400;

    public const float TitleSlideTime = 0.5f;
    public static readonly Vector3 ComboParked = new(1000, 0, 0);

    [Link] public SceneObject? btnBack { get; private set; }
    [Link] public UiLabel? lblSongName { get; private set; }
    [Link] public UiLabel? lblSongTime { get; private set; }
    [Link] public SceneObject? comboNode { get; private set; }
    [Link] public UiLabel? comboValueLbl { get; private set; }
    [Link] public UiLabel? rateLbl { get; private set; }
    [Link] public SceneObject? rankRoot { get; private set; }
    [Link] public SceneObject? rankTemplate { get; private set; }
    [Link] public List<UI_Cell_DancePlayer?> cellPlayers { get; private set; } = [];

    private readonly List<UI_Cell_DancePlayer> rankOrder = new(4);
    private readonly uint[] rankRoleIds = new uint[4];
    [Link] public SceneObject? btnHideList { get; private set; }
    [Link] public SceneObject? hideBtnRoot { get; private set; }
    [Link] public SceneObject? showBtnRoot { get; private set; }
    [Link] public UiToggle? toggleScene { get; private set; }
    [Link] public UiToggle? toggleCam { get; private set; }
    [Link] public UiToggle? toggleMusic { get; private set; }
    [Link] public UiToggle? toggleNpc { get; private set; }
    [Link] public UiToggle? toggleOptimize { get; private set; }
    [Link] public UiToggle? toggleBubbleNumb { get; private set; }
    public bool isInShowTime;

    /// <summary>One look of the combo box per combo level, each with its own "Value" and "Rate" labels.</summary>
    [Link] public List<SceneObject?> combolvlObjs { get; private set; } = [];

    /// <summary>The spectrum bars: the children of this object, filled by the music.</summary>
    [Link] public SceneObject? lineRoot { get; private set; }

    /// <summary>Gain from a spectrum sample to a bar's fill.</summary>
    public float lineSpeed = 12;

    /// <summary>How fast a bar follows its sample, per second.</summary>
    public float timeSpeed = 18;

    public readonly float[] spectrumData = new float[SpectrumSamples];
    private UiSprite[]? linesArray;

    public bool comboVisable;
    public uint currentCombo;
    public float currentComboRate = 1;
    public bool isEnding;

    /// <summary>The music clip's length, read once the music plays; 0 before.</summary>
    public float bgmLength;

    private readonly List<(SceneObject View, eNoteJudgeLevel Level, float Until)> livePopups = [];
    private readonly Dictionary<eNoteJudgeLevel, Stack<SceneObject>> popupPool = [];
    private readonly (int Id, EventHandler<GameEventArgs> Handler)[] handlers;
    private DanceBase? dance;
    private float clock;
    private float nextSecond;
    private float nextRank;
    private Vector2 dragSum;
    private readonly int[] curRank = [0, 1, 2, 3];
    private bool isQuitPlayer;
    private Vector3? titleHome;

    public UI_Dance()
    {
        handlers =
        [
            (DanceComboChangeEventArgs.EventId, (_, e) => OnComboChange((DanceComboChangeEventArgs)e)),
            (DanceComboBreakEventArgs.EventId, (_, _) => OnComboStop()),
            (DanceRankeEffectEventArgs.EventId, (_, e) => OnShowRank((DanceRankeEffectEventArgs)e)),
            (SyncDanceScoreEventArgs.EventId, (_, e) => OnSyncDancerScore((SyncDanceScoreEventArgs)e)),
            (DanceQuitHalfwayEventArgs.EventId, (_, e) => OnRoleQuitHalfway(((DanceQuitHalfwayEventArgs)e).RoleID)),
            (SendEndDanceEventArgs.EventId, (_, _) => OnSendEndDance()),
            (ChangeShowtimeStateEventArgs.EventId, (_, e) => OnChangeShowTimeState(((ChangeShowtimeStateEventArgs)e).IsOpen)),
            (QuitRoomSucEventArgs.EventId, (_, _) => OnSyncQuitRoom()),
            (DanceComboLevelChangeEventArgs.EventId, (_, e) => OnChangeComboLvl(((DanceComboLevelChangeEventArgs)e).ComboLevel)),
        ];
    }

    /// <summary>The judgement pop-ups shown now, by level (tests and the window scene).</summary>
    public IEnumerable<eNoteJudgeLevel> LivePopups => livePopups.Select(p => p.Level);

    public static void Create(DanceBase dance) =>
        UIManager.ShowUISync(UIFlag.ui_dance, UIFlag.ui_dance, UIFlag.none, false, dance, UIFlag.none);

    /// <summary>The caption of a judgement: each level shows the look one step above it.</summary>
    public static string RankCaption(eNoteJudgeLevel level) => level switch
    {
        eNoteJudgeLevel.Perfect => "S_PERFECT",
        eNoteJudgeLevel.Great => "PERFECT",
        eNoteJudgeLevel.Cool => "GREAT",
        eNoteJudgeLevel.Bad => "COOL",
        _ => "MISS",
    };

    /// <summary>The name of the look a level's pop-up shows: each level shows the look one step above it; Bad has none.</summary>
    public static string LookName(eNoteJudgeLevel level) => level switch
    {
        eNoteJudgeLevel.Perfect => "S_PERFECT",
        eNoteJudgeLevel.Great => "PERFECT",
        eNoteJudgeLevel.Cool => "Great",
        eNoteJudgeLevel.Bad => "Cool",
        _ => "Miss",
    };

    /// <summary>The sound of a combo count: only exactly 20, 50 and 100 have one.</summary>
    public static string? ComboSound(uint combo) => combo switch
    {
        20 => "20combo",
        50 => "50combo",
        100 => "100combo",
        _ => null,
    };

    /// <summary>
    /// What quitting does: a training-camp dance, or a dancer (not a spectator) in a room of fewer than two dancers,
    /// quits at once; anyone else leaves the room first.
    /// </summary>
    public static QuitRoad QuitChoice(bool isEnding, bool trainCamp, bool spectator, int roomDancers) =>
        isEnding ? QuitRoad.None : trainCamp || (!spectator && roomDancers < 2) ? QuitRoad.QuitHalfway : QuitRoad.QuitRoom;

    /// <summary>"mm:ss" of the whole seconds left; never below zero.</summary>
    public static string TimeText(float remaining)
    {
        int seconds = Math.Max(0, (int)remaining);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    /// <summary>
    /// Seconds left of the song: the clip's length less the music time; the song's last beat stands in for the
    /// length while the clip's is unknown.
    /// </summary>
    public static float RemainingTime(float bgmLength, float lastBeatEnd, float musicTime) =>
        Math.Max(0, (bgmLength > 0 ? bgmLength : lastBeatEnd) - musicTime);

    /// <summary>Rows by score, highest first; equal scores by room position.</summary>
    /// <summary>The shown rows from the highest score down, a tie in room order; into <paramref name="order"/>, which is emptied first.</summary>
    public static void RankOrder(IReadOnlyList<UI_Cell_DancePlayer?> rows, List<UI_Cell_DancePlayer> order)
    {
        order.Clear();
        foreach (var row in rows)
        {
            if (row is not { IsShown: true })
            {
                continue;
            }

            // Four rows at most: an insertion keeps the order stable and allocates nothing.
            var at = order.Count;
            while (at > 0 && Before(row, order[at - 1]))
            {
                at--;
            }

            order.Insert(at, row);
        }

        static bool Before(UI_Cell_DancePlayer a, UI_Cell_DancePlayer b) =>
            a.CurrentScore != b.CurrentScore ? a.CurrentScore > b.CurrentScore : a.RoomPos < b.RoomPos;
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        dance = wndData.exData as DanceBase;
        HudTexts.Reserve(dance?.MaxCombo ?? 0);
        isEnding = false;
        bgmLength = 0;
        btnBack?.SetActive(true);
        var row = dance is null ? null : Config_t_music.Instance?.GetConfig(dance.MusicID);
        if (lblSongName is not null)
        {
            lblSongName.Text = row?.f_Title ?? "";
            PlayTitleSlide(lblSongName.SceneObject);
        }

        if (lblSongTime is not null)
        {
            lblSongTime.Text = HudTexts.Time(0);
        }

        ParkCombo();
        OnChangeComboLvl(0);
        isInShowTime = false;
        var dancers = dance?.DanceParam.dancerList ?? [];
        if (dance?.DanceParam.isTrainCampDance == true)
        {
            dancers = [.. dancers.Take(1)];
        }

        for (int i = 0; i < cellPlayers.Count; i++)
        {
            if (i < dancers.Count)
            {
                cellPlayers[i]?.Show(dancers[i], i);
            }
            else
            {
                cellPlayers[i]?.SceneObject.SetActive(false);
            }
        }

        nextSecond = nextRank = clock;
        (curRank[0], curRank[1], curRank[2], curRank[3], isQuitPlayer) = (0, 1, 2, 3, false);
        dance?.ChangeStageActive(SettingManager.Instance.IsOpenScene);
        toggleBubbleNumb?.SceneObject.SetActive(dance?.ModeType == DanceModeType.Bubble);
        SetListFolded(true);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        foreach (var cell in cellPlayers)
        {
            cell?.SceneObject.SetActive(false);
        }

        foreach (var (view, level, _) in livePopups)
        {
            Park(view, level);
        }

        livePopups.Clear();
        dance = null;
    }

    public void OnComboChange(DanceComboChangeEventArgs e)
    {
        if (e.Combo == currentCombo && e.ComboRatio == currentComboRate)
        {
            return;
        }

        (currentCombo, currentComboRate) = (e.Combo, e.ComboRatio);
        if (!comboVisable && comboNode is not null)
        {
            comboNode.Transform.LocalPosition = Vector3.Zero;
            comboVisable = true;
        }

        if (comboValueLbl is not null)
        {
            comboValueLbl.Text = HudTexts.Combo(currentCombo);
        }

        if (rateLbl is not null)
        {
            rateLbl.Text = HudTexts.Ratio(currentComboRate);
        }

        // The pulse restarts with every change.
        if (comboValueLbl is not null)
        {
            comboValueLbl.Transform.LocalScale = new Vector3(PulseScale, PulseScale, 1);
            TweenScale.Begin(comboValueLbl.SceneObject, PulseTime, Vector3.One);
        }

        if (ComboSound(currentCombo) is { } sound)
        {
            dance?.Sounds?.PlayEffect(sound);
        }
    }

    /// <summary>The look shown for a combo level: the level within the looks there are.</summary>
    public static int ComboLook(int level, int looks) => looks <= 0 ? -1 : Math.Clamp(level, 0, looks - 1);

    /// <summary>Shows the look of the combo level; its labels become the combo box's, showing the current combo and ratio.</summary>
    public void OnChangeComboLvl(int level)
    {
        var look = ComboLook(level, combolvlObjs.Count);
        if (look < 0)
        {
            return;
        }

        for (int i = 0; i < combolvlObjs.Count; i++)
        {
            combolvlObjs[i]?.SetActive(i == look);
        }

        if (combolvlObjs[look] is { } shown)
        {
            comboValueLbl = shown.Transform.Find("Value")?.SceneObject.GetComponent<UiLabel>() ?? comboValueLbl;
            rateLbl = shown.Transform.Find("Rate")?.SceneObject.GetComponent<UiLabel>() ?? rateLbl;
        }

        comboValueLbl?.Text = HudTexts.Combo(currentCombo);
        rateLbl?.Text = HudTexts.Ratio(currentComboRate);
    }

    public void OnComboStop()
    {
        if (comboVisable)
        {
            ParkCombo();
        }
    }

    public void OnShowRank(DanceRankeEffectEventArgs e)
    {
        if (rankTemplate is null)
        {
            return;
        }

        var parent = e.Parent?.Transform ?? rankRoot?.Transform ?? Transform;
        SceneObject view;
        if (popupPool.TryGetValue(e.Level, out var free) && free.Count > 0)
        {
            view = free.Pop();
        }
        else
        {
            view = SceneObject.Instantiate(rankTemplate, parent);

            // Room in the level's pool for every pop-up of it made so far (all live now), so that parking them
            // never grows the pool in the middle of the dance.
            if (free is null)
            {
                popupPool[e.Level] = free = new Stack<SceneObject>();
            }

            free.EnsureCapacity(livePopups.Count + 1);
        }

        var look = LookName(e.Level);
        var found = false;
        for (var i = 0; i < view.Transform.ChildCount; i++)
        {
            var child = view.Transform.GetChild(i).SceneObject;
            var isLook = child.Name == look;
            child.SetActive(isLook);
            found |= isLook;
        }

        // A template without looks shows the caption on its one label.
        if (!found && view.GetComponentInChildren<UiLabel>(true) is { } label)
        {
            label.SceneObject.SetActive(true);
            label.Text = RankCaption(e.Level);
        }

        view.Transform.Position = e.Position;
        view.SetActive(true);

        // The pop-up's animation starts again from its beginning: it lands from a little larger.
        view.Transform.LocalScale = new Vector3(PopupScale, PopupScale, 1);
        TweenScale.Begin(view, PopupLandTime, Vector3.One);
        livePopups.Add((view, e.Level, clock + PopupLife));
    }

    public void OnSyncDancerScore(SyncDanceScoreEventArgs e)
    {
        int total = AppInterface.DanceModule?.TotalDanceRound ?? 0;
        float progress = total > 0 ? Math.Clamp((float)e.Round / total, 0, 1) : 0;
        bool camp = dance?.DanceParam.isTrainCampDance == true;
        for (int i = 0; i < cellPlayers.Count; i++)
        {
            if (cellPlayers[i] is { IsShown: true } cell && (camp ? i == 0 : cell.RoleID == e.RoleID))
            {
                cell.SetScore(e.Score);
                cell.RefreshProgressRatio(progress);
            }
        }
    }

    public void OnRoleQuitHalfway(uint roleId)
    {
        int at = cellPlayers.FindIndex(c => c is { IsShown: true } && c.RoleID == roleId);
        if (at < 0)
        {
            return;
        }

        cellPlayers[at]!.SceneObject.SetActive(false);
        isQuitPlayer = true;
        for (int i = at; i < cellPlayers.Count; i++)
        {
            if (cellPlayers[i] is { } cell)
            {
                cell.RoomPos--;
            }
        }

        OnCheckScoreRank();
    }

    /// <summary>Orders the shown rows by score and tells the stage the new order.</summary>
    public void OnCheckScoreRank()
    {
        // The sort runs a few times a second through the whole dance: its lists are kept, and the ranks' array is read
        // by the handlers at once (the event is delivered now), so it is kept too.
        var order = rankOrder;
        RankOrder(cellPlayers, order);
        var byRank = rankRoleIds;
        Array.Clear(byRank);
        for (int r = 0; r < order.Count; r++)
        {
            // A row moves only when another dancer now holds its rank, or someone left since the last sort.
            if (r >= curRank.Length || curRank[r] != order[r].RoomPos || isQuitPlayer)
            {
                order[r].PlayMoveAnimation(new Vector3(0, -CellHeight * r, 0));
                if (r < curRank.Length)
                {
                    curRank[r] = order[r].RoomPos;
                }
            }

            order[r].RefreshRankLabel(r);
            if (r < byRank.Length)
            {
                byRank[r] = order[r].RoleID;
            }
        }

        isQuitPlayer = false;
        AppInterface.EventModule?.FireNow(this, UpdateDancerPosEventArgs.Create(byRank));
    }

    /// <summary>A bar's next fill: eased towards the sample times the gain, within 0 and 1.</summary>
    public static float BarFill(float fill, float sample, float gain, float dt, float speed) =>
        Math.Clamp(fill + (((sample * gain) - fill) * Math.Clamp(dt * speed, 0, 1)), 0, 1);

    /// <summary>Moves the spectrum bars while the music plays.</summary>
    public void UpdateSpectrum(float dt)
    {
        if (lineRoot is null || dance is not { isDancing: true } playing)
        {
            return;
        }

        if (linesArray is null)
        {
            linesArray = [.. lineRoot.Transform.Children.Select(c => c.SceneObject.GetComponent<UiSprite>()).OfType<UiSprite>()];
            foreach (var line in linesArray)
            {
                line.FillAmount = 0;
            }
        }

        if (linesArray.Length == 0)
        {
            return;
        }

        playing.GetMusicSpectrum(spectrumData);
        for (int i = 0; i < linesArray.Length && i < spectrumData.Length; i++)
        {
            linesArray[i].FillAmount = BarFill(linesArray[i].FillAmount, spectrumData[i], lineSpeed, dt, timeSpeed);
        }
    }

    /// <summary>The title's position tween, played forward from the left of its place into it.</summary>
    private void PlayTitleSlide(SceneObject title)
    {
        var home = titleHome ??= title.Transform.LocalPosition;
        title.Transform.LocalPosition = home + new Vector3(TitleSlide, 0, 0);
        TweenPosition.Begin(title, TitleSlideTime, home).Method = TweenMethod.EaseOut;
    }

    /// <summary>Shows the settings list unfolded (true) or folded to its handle.</summary>
    public void SetListFolded(bool folded)
    {
        hideBtnRoot?.SetActive(!folded);
        showBtnRoot?.SetActive(folded);
    }

    /// <summary>
    /// A drag on the folded handle unfolds the list when it went at least 50 pixels, between 45 and 135 degrees from
    /// straight up, to the right.
    /// </summary>
    public static bool IsUnfoldDrag(Vector2 from, Vector2 to)
    {
        var move = to - from;
        if (move.Length() < 50)
        {
            return false;
        }

        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(move), Vector2.UnitY), -1, 1)) * 180 / MathF.PI;
        return angle is >= 45 and <= 135 && move.X >= 0;
    }

    public void OnClickSceneToggle(bool value)
    {
        var settings = SettingManager.Instance;
        if (isInShowTime)
        {
            // The stage stays as it is during show time; the click is undone.
            toggleScene?.Set(settings.IsOpenScene, false);
            return;
        }

        settings.IsOpenScene = value;
        dance?.ChangeStageActive(value);
    }

    public void OnClickCamToggle(bool value)
    {
        SettingManager.Instance.IsOpenCameraMove = value;
        dance?.ChangeVirtualCameraState(value);
    }

    public void OnClickMusicToggle(bool value)
    {
        SettingManager.Instance.IsOpenAudioEffect = value;
        AudioManager.Instance.SetAudioVolume(AudioChannel.Hit, value ? AudioManager.DefaultHitVolume : 0);
    }

    public void OnClickNpcToggle(bool value)
    {
        SettingManager.Instance.IsOpenNpc = value;
        dance?.OnChangeNPCState(value);
    }

    public void OnClickBubbleNumbToggle(bool value)
    {
        SettingManager.Instance.IsOpenBubbleNumb = value;
        AppInterface.EventModule?.FireNow(this, BubbleChangeNumbActiveEventArgs.Create(value));
    }

    public void OnCliceOptimizeToggle(bool value) => SettingManager.Instance.IsOpenOptimize = value;

    /// <summary>The quit button, confirmed: the road <see cref="QuitChoice"/> gives.</summary>
    public void ConfirmQuit()
    {
        var hub = AppInterface.ClientHub;
        var self = hub?.CRoom.SelfInfo;
        var road = QuitChoice(isEnding, dance?.DanceParam.isTrainCampDance == true,
            self?.m_nRoleType == (byte)Net.Enums.ERoomRoleType.ERoomRoleType_Audience, hub?.CRoom.CurrRoomData.DancerCount ?? 0);
        switch (road)
        {
            case QuitRoad.QuitHalfway:
                hub?.CDance.SendMsgQuitHalfway();
                AppInterface.DanceModule?.FinishDance();
                break;
            case QuitRoad.QuitRoom:
                hub?.CRoom.SendMsgQuitRoom();
                break;
            default:
                break;
        }
    }

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnBack, OnClickBack);
        MessageBoxOverlay.Bind(btnHideList, () => SetListFolded(true));
        if (showBtnRoot is not null)
        {
            var listener = UiEventListener.Get(showBtnRoot);
            listener.PressHandler = (_, down) => dragSum = Vector2.Zero;
            listener.DragHandler = (_, delta) =>
            {
                dragSum += delta;
                if (IsUnfoldDrag(Vector2.Zero, dragSum))
                {
                    SetListFolded(false);
                }
            };
        }

        var settings = SettingManager.Instance;
        Bind(toggleScene, settings.IsOpenScene, OnClickSceneToggle);
        Bind(toggleCam, settings.IsOpenCameraMove, OnClickCamToggle);
        Bind(toggleMusic, settings.IsOpenAudioEffect, OnClickMusicToggle);
        Bind(toggleNpc, settings.IsOpenNpc, OnClickNpcToggle);
        Bind(toggleOptimize, settings.IsOpenOptimize, OnCliceOptimizeToggle);
        Bind(toggleBubbleNumb, settings.IsOpenBubbleNumb, OnClickBubbleNumbToggle);
    }

    private static void Bind(UiToggle? toggle, bool value, Action<bool> handler)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.Set(value, false);
        toggle.Changed += (_, on) => handler(on);
    }

    protected override void RegisterMessage()
    {
        foreach (var (id, handler) in handlers)
        {
            AppInterface.EventModule?.Subscribe(id, handler);
        }
    }

    protected override void RemoveMessage()
    {
        foreach (var (id, handler) in handlers)
        {
            AppInterface.EventModule?.Unsubscribe(id, handler);
        }
    }

    protected override void Update()
    {
        clock += GameTime.DeltaTime;
        for (int i = livePopups.Count - 1; i >= 0; i--)
        {
            if (clock > livePopups[i].Until)
            {
                Park(livePopups[i].View, livePopups[i].Level);
                livePopups.RemoveAt(i);
            }
        }

        if (dance is null)
        {
            return;
        }

        UpdateSpectrum(GameTime.DeltaTime);
        if (clock >= nextSecond)
        {
            nextSecond = clock + 1;
            if (dance.isDancing && lblSongTime is not null)
            {
                if (bgmLength <= 0)
                {
                    bgmLength = dance.MusicLength;
                }

                lblSongTime.Text = HudTexts.Time(RemainingTime(bgmLength, dance.musicEndTime, dance.nowAudioTime));
            }
        }

        if (clock >= nextRank)
        {
            nextRank = clock + RankInterval;
            OnCheckScoreRank();
        }
    }

    public override SceneObject? BackButton => btnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance;

    private void OnClickBack() =>
        UIMessageMgr.ShowMessageBox(MsgBoxType.OKAndCancel, Localize("Are you sure to end the game?"), ConfirmQuit, null);

    private void OnChangeShowTimeState(bool open) => isInShowTime = open;

    /// <summary>The room was left: the dance ends and goes to the capital, not to the wait scene of the room it left.</summary>
    public void OnSyncQuitRoom()
    {
        UIMessageMgr.ShowLoadingWnd(100, true);
        if (AppInterface.DanceModule?.Dance is { } current)
        {
            current.ReturnToCapital = true;
        }

        AppInterface.DanceModule?.FinishDance();
    }

    private void OnSendEndDance()
    {
        btnBack?.SetActive(false);
        isEnding = true;
    }

    private void ParkCombo()
    {
        comboNode?.Transform.LocalPosition = ComboParked;
        comboVisable = false;
    }

    private void Park(SceneObject view, eNoteJudgeLevel level)
    {
        view.SetActive(false);
        view.Transform.LocalPosition = new Vector3(2000, 0, 0);
        if (!popupPool.TryGetValue(level, out var free))
        {
            popupPool[level] = free = new Stack<SceneObject>();
        }

        free.Push(view);
    }

    private static string Localize(string key) => Corvale.Engine.Ui.Localization.Exists(key) ? Corvale.Engine.Ui.Localization.Get(key) : key;
}
