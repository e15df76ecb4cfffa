using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The results of a training-camp dance: the local player's grade, score and judgement counts, an all-combo badge,
/// a row for each invited assisting dancer, and the song's reward when the grade is C or better. Closing it
/// finishes the dance, which returns to the capital.
/// </summary>
public sealed partial class UI_DanceResult_TranCamp : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r)
    {
        // The show sequence's callback actions open the reward (and the end shot, "PlayCameraShot", as the room's results do).
        r.Callbacks.Register(typeof(CallbackAction), "ShowReward", o => o.GetComponentInParent<UI_DanceResult_TranCamp>()?.ShowReward());
        r.Register<UI_DanceResult_TranCamp>("UI_DanceResult_TranCamp");
    }

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? winRoot { get; private set; }

    /// <summary>Holds the grade effect, with one child per grade letter (as the room's results do).</summary>
    [Link] public SceneObject? gradeRoot { get; private set; }
    [Link] public SceneObject? acObj { get; private set; }
    [Link] public UiLabel? lblGrade { get; private set; }
    [Link] public UiLabel? lblScore { get; private set; }
    [Link] public List<UI_Cell_DanceResult_TrainCamp?> cellResult { get; private set; } = [];

    /// <summary>The window's show sequence, run once the window is visible; it opens the reward.</summary>
    [Link] public ActionRunner? panelRunner { get; private set; }

    public bool isWin = true;
    public ClientDanceResult? resultInfo;

    /// <summary>Opens the reward window with the items of the song's award; the shop's reward window by default.</summary>
    public static Action<List<ItemInfo>>? RewardWindow { get; set; } = UI_ItemRewardWnd.CreateWnd;

    static UI_DanceResult_TranCamp() => ResettableState.Register(() => RewardWindow = UI_ItemRewardWnd.CreateWnd);

    public static void Create(ClientDanceResult? result) =>
        UIManager.ShowUISync(UIFlag.ui_dance_result, UIFlag.ui_dance_result_traincamp, UIFlag.none, false, result, UIFlag.none);

    /// <summary>A grade from S to C (or none) wins; D does not.</summary>
    public static bool IsWinGrade(byte grade) => grade < (byte)eDanceGradeLevel.D;

    /// <summary>
    /// The reward of a camp song: nothing without a win; the normal award when the stored record of the song already
    /// holds a grade from S to C, otherwise the first-clear award.
    /// </summary>
    public static List<ItemInfo>? RewardFor(bool win, Item_t_traincamp_music? row, TrainCampMusicInfo? record)
    {
        if (!win || row is null)
        {
            return null;
        }

        return record is { m_nGrade: not (byte)eDanceGradeLevel.D and not (byte)eDanceGradeLevel.None } ? row.AwardArray : row.FirstAwardArray;
    }

    /// <summary>The players of the rows: the results' own players, then every other real dancer of the dance without a result.</summary>
    public static List<(ClientDanceResultPlayer Player, bool Assisted)> Rows(ClientDanceResult result, IEnumerable<RoomPlayerInfo> others)
    {
        var rows = result.playerList.Select(p => (p, false)).ToList();
        foreach (var other in others)
        {
            // The room record is the dancer's own: name, sex, head frame and photo as the room shows them.
            rows.Add((new ClientDanceResultPlayer(other, new DancingResult { m_nRoleID = other.m_nRoleID }), true));
        }

        return rows;
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        resultInfo = wndData.exData as ClientDanceResult ?? new ClientDanceResult();
        var self = AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0;
        var others = AppInterface.DanceModule?.Dance?.GetOtherRealDancer(self) ?? [];
        var rows = Rows(resultInfo, others);
        for (int i = 0; i < cellResult.Count; i++)
        {
            if (cellResult[i] is not { } cell)
            {
                continue;
            }

            if (i < rows.Count)
            {
                cell.Show(rows[i].Player, i != 0, rows[i].Player.PlayerInfo.m_nRoleID == self);
            }
            else
            {
                cell.SceneObject.SetActive(false);
            }
        }

        var first = resultInfo.playerList.Count > 0 ? resultInfo.playerList[0].Result : null;
        isWin = first is not null && IsWinGrade(first.m_nGrade);
        lblScore?.Text = (first?.m_nScore ?? 0).ToString(CultureInfo.InvariantCulture);
        lblGrade?.Text = first is null ? "" : UI_DanceResult.GradeName(first.m_nGrade);
        UI_DanceResult.ShowGrade(gradeRoot, first is null ? "" : UI_DanceResult.GradeName(first.m_nGrade));
        winRoot?.SetActive(isWin);
        acObj?.SetActive(AppInterface.DanceModule?.MinResultType is DanceResultType.AC or DanceResultType.AP);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        AppInterface.ClientHub?.CTrainCamp.ClearReqID();
    }

    /// <summary>Opens the song's reward, when the dance was won.</summary>
    public void ShowReward()
    {
        var camp = AppInterface.ClientHub?.CTrainCamp;
        var row = camp is null ? null : Config_t_traincamp_music.Instance?.GetMusic(camp.ChooseAlbumID, camp.ChooseMusicIndex);
        var record = camp?.GetAlbumMusicData((short)(camp?.ChooseAlbumID ?? 0), (byte)(camp?.ChooseMusicIndex ?? 0));
        if (RewardFor(isWin, row, record) is { } items)
        {
            if (RewardWindow is { } open)
            {
                open(items);
            }
            else
            {
                Log.Warning($"Training-camp results: {items.Count} reward item(s) won, and no reward window to show them.");
            }
        }
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnClose, () => AppInterface.DanceModule?.FinishDance());

    public override void OnReadShow()
    {
        base.OnReadShow();

        // The show sequence offers the reward; a window without one offers it at once.
        if (panelRunner?.EntryContainer.RootEntry is null)
        {
            ShowReward();
        }
        else
        {
            UI_DanceResult.RunShow(panelRunner);
        }

        AppInterface.DanceModule?.Dance?.Sounds?.PlayEffect(UI_DanceResult.ResultSound(isWin));
    }

    /// <summary>The end shot of the current dance behind the results.</summary>
    public void PlayCameraShot() => AppInterface.DanceModule?.Dance?.OpenEndDanceShot();

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_result_traincamp;
}
