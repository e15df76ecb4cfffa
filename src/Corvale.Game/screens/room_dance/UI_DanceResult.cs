using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The results of a room dance: one row per dancer by place, the local player's grade, a victory mark when the
/// local player placed first, today's gold and experience against their caps, and the merged rewards. Closing
/// it finishes the dance.
/// </summary>
public sealed partial class UI_DanceResult : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r)
    {
        // The show sequences' callback actions (of both results windows) may open the end shot.
        r.Callbacks.Register(typeof(CallbackAction), "PlayCameraShot", _ => AppInterface.DanceModule?.Dance?.OpenEndDanceShot());
        r.Register<UI_DanceResult>("UI_DanceResult");
    }

    public const uint GoldCapRow = 103;
    public const uint ExpCapRow = 104;
    public static readonly Color CapReached = new(1, 0.2f, 0.2f);

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnDetails { get; private set; }
    [Link] public SceneObject? winRoot { get; private set; }

    /// <summary>Holds the grade effect <see cref="GradeEffectName"/>, with one child per grade letter.</summary>
    [Link] public SceneObject? gradeRoot { get; private set; }

    public const string GradeEffectName = "UIFX_Grade";
    public const string WinEffectName = "UIFX_Win";
    [Link] public UiLabel? lblGrade { get; private set; }
    [Link] public UiLabel? lblGoldLimit { get; private set; }
    [Link] public UiLabel? lblExpLimit { get; private set; }
    /// <summary>The grid the reward cells go under.</summary>
    [Link] public UICenterGrid? rewardRoot { get; private set; }

    /// <summary>The goods cells of the rewards, in order.</summary>
    public List<GoodsItemCtrl> rewardCells { get; } = [];
    [Link] public List<UI_Cell_DanceResultInfo?> cellResult { get; private set; } = [];

    /// <summary>The window's show sequence, run once the window is visible.</summary>
    [Link] public ActionRunner? panelRunner { get; private set; }

    public int selfIndex = -1;
    public int firstIndex = -1;
    public bool isWin;
    public bool isShowDetails;
    public ClientDanceResult? resultInfo;

    /// <summary>Who the local player is; the player manager's by default.</summary>
    public static Func<uint, bool> IsSelf { get; set; } = DefaultIsSelf;

    static UI_DanceResult() => ResettableState.Register(() => IsSelf = DefaultIsSelf);

    public static void Create(ClientDanceResult? result) =>
        UIManager.ShowUISync(UIFlag.ui_dance_result, UIFlag.ui_dance_result, UIFlag.none, false, result, UIFlag.none);

    /// <summary>
    /// The rows by place, the local player's and the winner's index (-1 when absent), and whether the local player
    /// won: only a local player who has a row and holds place 1 wins.
    /// </summary>
    public static (List<ClientDanceResultPlayer> Rows, int Self, int First, bool Win) Arrange(ClientDanceResult result, Func<uint, bool> isSelf)
    {
        var rows = result.playerList.OrderBy(p => p.Result.m_nPlace).ToList();
        int self = rows.FindIndex(p => isSelf(p.Result.m_nRoleID));
        int first = rows.FindIndex(p => p.Result.m_nPlace == 1);
        return (rows, self, first, self >= 0 && self == first);
    }

    /// <summary>Entries of the same item become one, in order of first appearance, their counts summed.</summary>
    public static List<ItemInfo> MergeRewards(IEnumerable<ItemInfo> rewards)
    {
        var merged = new List<ItemInfo>();
        foreach (var item in rewards)
        {
            var found = merged.Find(m => m.m_nItemID == item.m_nItemID);
            if (found is null)
            {
                merged.Add(new ItemInfo { m_nItemID = item.m_nItemID, m_nCount = item.m_nCount, m_nMatune = item.m_nMatune });
            }
            else
            {
                found.m_nCount += item.m_nCount;
            }
        }

        return merged;
    }

    /// <summary>"{total}/{cap}", red once the cap is reached.</summary>
    public static (string Text, Color Color) CapText(uint total, uint cap) =>
        (string.Format(CultureInfo.InvariantCulture, "{0}/{1}", total, cap), total >= cap ? CapReached : Color.White);

    /// <summary>The letter of a grade (1 S .. 5 D); empty for any other value.</summary>
    public static string GradeName(byte grade) => grade switch
    {
        1 => "S",
        2 => "A",
        3 => "B",
        4 => "C",
        5 => "D",
        _ => "",
    };

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        resultInfo = wndData.exData as ClientDanceResult ?? new ClientDanceResult();
        var (rows, self, first, win) = Arrange(resultInfo, IsSelf);
        (selfIndex, firstIndex, isWin) = (self, first, win);
        for (int i = 0; i < cellResult.Count; i++)
        {
            if (cellResult[i] is not { } cell)
            {
                continue;
            }

            if (i < rows.Count)
            {
                cell.Show(rows[i], IsSelf(rows[i].Result.m_nRoleID));
            }
            else
            {
                cell.SceneObject.SetActive(false);
            }
        }

        if (rows.Count > cellResult.Count)
        {
            Log.Warning($"Dance results: {rows.Count} dancers, {cellResult.Count} rows; the last ones are not shown.");
        }

        SetCap(lblGoldLimit, resultInfo.dailyGold, GoldCapRow);
        SetCap(lblExpLimit, resultInfo.dailyExp, ExpCapRow);
        if (lblGrade is not null)
        {
            lblGrade.Text = self >= 0 ? GradeName(rows[self].Result.m_nGrade) : "";
        }

        winRoot?.SetActive(isWin);
        ShowEffects(self >= 0 ? GradeName(rows[self].Result.m_nGrade) : "");
        ShowRewards(MergeRewards(resultInfo.rewardList));
    }

    /// <summary>One goods cell per merged reward under the reward grid, then the grid lays them out.</summary>
    public void ShowRewards(List<ItemInfo> rewards)
    {
        if (rewardRoot is null)
        {
            return;
        }

        foreach (var reward in rewards)
        {
            if (GoodsItemCtrl.Create(rewardRoot.cachedObject) is not { } cell)
            {
                break;
            }

            cell.Show(reward);
            rewardCells.Add(cell);
        }

        rewardRoot.Reposition();
    }

    /// <summary>
    /// The grade effect shows only the child named by the local player's grade letter (none without a grade); the
    /// victory effect plays when the local player won.
    /// </summary>
    public void ShowEffects(string gradeLetter)
    {
        ShowGrade(gradeRoot, gradeLetter);
        winRoot?.Transform.Find(WinEffectName)?.SceneObject.SetActive(isWin);
    }

    /// <summary>The grade effect under <paramref name="gradeRoot"/> shows only the child named by the letter; none without one.</summary>
    public static void ShowGrade(SceneObject? gradeRoot, string gradeLetter)
    {
        if (gradeRoot?.Transform.Find(GradeEffectName) is { } grade)
        {
            for (int i = 0; i < grade.ChildCount; i++)
            {
                var look = grade.GetChild(i).SceneObject;
                look.SetActive(look.Name == gradeLetter);
            }

            grade.SceneObject.SetActive(gradeLetter.Length > 0);
        }
    }

    /// <summary>The sound the results play once shown: the victory's for a winner, the other one for everyone else.</summary>
    public static string ResultSound(bool isWin) =>
        isWin ? Utility.Constant.AudioEffect_DanceWin : Utility.Constant.AudioEffect_DanceLose;

    public override void OnReadShow()
    {
        base.OnReadShow();
        RunShow(panelRunner);
        AppInterface.DanceModule?.Dance?.Sounds?.PlayEffect(ResultSound(isWin));
    }

    /// <summary>Plays a results window's show sequence from its start.</summary>
    public static void RunShow(ActionRunner? runner)
    {
        if (runner is null)
        {
            return;
        }

        runner.Stop();
        runner.Run();
    }

    /// <summary>The end shot of the current dance behind the results.</summary>
    public void PlayCameraShot() => AppInterface.DanceModule?.Dance?.OpenEndDanceShot();

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, () => AppInterface.DanceModule?.FinishDance());
        MessageBoxOverlay.Bind(btnDetails, () =>
        {
            isShowDetails = !isShowDetails;
            foreach (var cell in cellResult)
            {
                cell?.ChangeState(isShowDetails);
            }
        });
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_result;

    private static void SetCap(UiLabel? label, uint total, uint row)
    {
        if (label is null)
        {
            return;
        }

        var capText = Config_t_system_config.Instance?.GetConfig(row)?.f_value;
        uint cap = uint.TryParse(capText, NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
        (label.Text, label.Color) = CapText(total, cap);
    }

    private static bool DefaultIsSelf(uint roleId) =>
        AppInterface.ClientHub?.CPlayer.IsSelf(roleId) ?? false;
}
