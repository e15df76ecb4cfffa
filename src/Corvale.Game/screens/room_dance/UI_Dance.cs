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
/// The dance HUD: song title and remaining time, the combo box, the judgement pop-ups, the live ranking of the
/// dancers and the quit button. The note modes feed it through events.
/// </summary>
public sealed class UI_Dance : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Dance>("UI_Dance")
            .Ref<SceneObject>("btnBack", c => c.btnBack, (c, v) => c.btnBack = v)
            .Ref<UiLabel>("lblSongName", c => c.lblSongName, (c, v) => c.lblSongName = v)
            .Ref<UiLabel>("lblSongTime", c => c.lblSongTime, (c, v) => c.lblSongTime = v)
            .Ref<SceneObject>("comboNode", c => c.comboNode, (c, v) => c.comboNode = v)
            .Ref<UiLabel>("comboValueLbl", c => c.comboValueLbl, (c, v) => c.comboValueLbl = v)
            .Ref<UiLabel>("rateLbl", c => c.rateLbl, (c, v) => c.rateLbl = v)
            .Ref<SceneObject>("rankRoot", c => c.rankRoot, (c, v) => c.rankRoot = v)
            .Ref<SceneObject>("rankTemplate", c => c.rankTemplate, (c, v) => c.rankTemplate = v)
            .RefList<UI_Cell_DancePlayer>("cellPlayers", c => c.cellPlayers);

    public const float PopupLife = 0.4f;
    public const float RankInterval = 5f;
    public const int CellHeight = 70;
    public static readonly Vector3 ComboParked = new(1000, 0, 0);

    public SceneObject? btnBack;
    public UiLabel? lblSongName;
    public UiLabel? lblSongTime;
    public SceneObject? comboNode;
    public UiLabel? comboValueLbl;
    public UiLabel? rateLbl;
    public SceneObject? rankRoot;
    public SceneObject? rankTemplate;
    public List<UI_Cell_DancePlayer?> cellPlayers = [];

    public bool comboVisable;
    public uint currentCombo;
    public float currentComboRate = 1;
    public bool isEnding;

    private readonly List<(SceneObject View, eNoteJudgeLevel Level, float Until)> livePopups = [];
    private readonly Dictionary<eNoteJudgeLevel, Stack<SceneObject>> popupPool = [];
    private readonly (int Id, EventHandler<GameEventArgs> Handler)[] handlers;
    private DanceBase? dance;
    private float clock;
    private float nextSecond;
    private float nextRank;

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

    /// <summary>"mm:ss" of the whole seconds left; never below zero.</summary>
    public static string TimeText(float remaining)
    {
        int seconds = Math.Max(0, (int)remaining);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    /// <summary>Rows by score, highest first; equal scores by room position.</summary>
    public static List<UI_Cell_DancePlayer> RankOrder(IEnumerable<UI_Cell_DancePlayer> rows) =>
        [.. rows.OrderByDescending(r => r.CurrentScore).ThenBy(r => r.RoomPos)];

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        dance = wndData.exData as DanceBase;
        isEnding = false;
        btnBack?.SetActive(true);
        var row = dance is null ? null : Config_t_music.Instance?.GetConfig(dance.MusicID);
        if (lblSongName is not null)
        {
            lblSongName.Text = row?.f_Title ?? "";
        }

        if (lblSongTime is not null)
        {
            lblSongTime.Text = TimeText(0);
        }

        ParkCombo();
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
            comboValueLbl.Text = currentCombo.ToString(CultureInfo.InvariantCulture);
        }

        if (rateLbl is not null)
        {
            rateLbl.Text = "x" + currentComboRate.ToString("0.0#", CultureInfo.InvariantCulture);
        }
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
        var view = popupPool.TryGetValue(e.Level, out var free) && free.Count > 0 ? free.Pop() : SceneObject.Instantiate(rankTemplate, parent);
        if (view.GetComponentInChildren<UiLabel>(true) is { } label)
        {
            label.Text = RankCaption(e.Level);
        }

        view.Transform.Position = e.Position;
        view.SetActive(true);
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
        var order = RankOrder(cellPlayers.Where(c => c is { IsShown: true })!);
        var byRank = new uint[4];
        for (int r = 0; r < order.Count; r++)
        {
            order[r].Transform.LocalPosition = new Vector3(0, -CellHeight * r, 0);
            order[r].RefreshRankLabel(r);
            if (r < byRank.Length)
            {
                byRank[r] = order[r].RoleID;
            }
        }

        AppInterface.EventModule?.FireNow(this, UpdateDancerPosEventArgs.Create(byRank));
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnBack, OnClickBack);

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

        if (clock >= nextSecond)
        {
            nextSecond = clock + 1;
            if (dance.isDancing && lblSongTime is not null)
            {
                lblSongTime.Text = TimeText(dance.musicEndTime - dance.nowAudioTime);
            }
        }

        if (clock >= nextRank)
        {
            nextRank = clock + RankInterval;
            OnCheckScoreRank();
        }
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance;

    private void OnClickBack() =>
        UIMessageMgr.ShowMessageBox(MsgBoxType.OKAndCancel, Localize("Are you sure to end the game?"), () =>
        {
            if (isEnding)
            {
                return;
            }

            // Without a room manager yet, every dance is left the way a dance of one is left.
            AppInterface.ClientHub?.CDance.SendMsgQuitHalfway();
            AppInterface.DanceModule?.FinishDance();
        }, null);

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
