using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The mood editor: the three mood slots on top (one of them being edited) and every mood of the table below. The
/// edits go to the server in one request when the window is closed, and the window closes on the server's answer;
/// with nothing changed it closes at once.
/// </summary>
[UIWindow(UIFlag.ui_change_mood)]
public sealed partial class UI_ChangeMoodWnd : UIPanelBase, ILayoutBound, UI_Cell_PlayerMood.IHandler, UI_Cell_MoodItem.IHandler
{
    public const string RowTemplate = "ui_mood_row";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UIWrapContentHelper? warpContent { get; private set; }

    [Link] private List<UI_Cell_PlayerMood?> moods { get; } = [];
    private readonly List<UI_Cell_MoodItemRow> cellRowList = [];
    private UIPrefabAssetItem? cellAsset;
    private Item_t_mood[] configArray = [];

    public static void Create(int index) => UIManager.ShowUISync(UIFlag.ui_player_info, UIFlag.ui_change_mood, UIFlag.none, false, index, UIFlag.none);

    public int currentIndex { get; private set; }

    /// <summary>The edited copy of the three mood ids.</summary>
    public List<uint> labelList { get; } = [0, 0, 0];

    public IReadOnlyList<UI_Cell_MoodItemRow> Rows => cellRowList;

    private static ClientPlayer? CPlayer => AppInterface.ClientHub?.CPlayer;

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_change_mood;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, OnClickClose);
        if (warpContent is not null)
        {
            warpContent.onInitItem = OnInitializeItem;
        }
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(ChangeLabelResEventArgs.EventId, OnChangeLabelRes);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(ChangeLabelResEventArgs.EventId, OnChangeLabelRes);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        currentIndex = wndData.exData is int index ? Math.Clamp(index, 0, 2) : 0;
        var own = CPlayer?.RoleInfo?.LabelGroup;
        for (var i = 0; i < labelList.Count; i++)
        {
            labelList[i] = own is not null && i < own.Count ? own[i] : 0;
        }

        for (var i = 0; i < moods.Count; i++)
        {
            moods[i]?.Set(i, i < labelList.Count ? labelList[i] : 0, this);
            moods[i]?.SetSelected(currentIndex);
        }

        configArray = Config_t_mood.Instance?.Array ?? [];
        SocialRows.Prepare(this, warpContent, UIFlag.ui_player_info, RowTemplate, ref cellAsset, cellRowList,
            () => SocialRows.Refill(warpContent, configArray.Length, toTop: true));
    }

    private void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        if ((uint)wrapIndex < (uint)cellRowList.Count)
        {
            cellRowList[wrapIndex].Init(minIndex, maxIndex, configArray, this, labelList[currentIndex]);
        }
    }

    /// <summary>A slot tapped: it becomes the one edited.</summary>
    public void OnChangeMood(int index, uint label)
    {
        if (index == currentIndex || index is < 0 or > 2)
        {
            return;
        }

        currentIndex = index;
        foreach (var mood in moods)
        {
            mood?.SetSelected(index);
        }

        foreach (var row in cellRowList)
        {
            row.RefreshSelected(labelList[index]);
        }
    }

    /// <summary>A mood tapped: it goes into the slot edited.</summary>
    public void OnSelectMoodItem(uint id)
    {
        labelList[currentIndex] = id;
        if (currentIndex < moods.Count)
        {
            moods[currentIndex]?.Set(currentIndex, id, this);
        }

        foreach (var row in cellRowList)
        {
            row.RefreshSelected(id);
        }
    }

    /// <summary>With a slot changed the three moods are sent and the window waits for the answer; otherwise it closes.</summary>
    public void OnClickClose()
    {
        var own = CPlayer?.RoleInfo?.LabelGroup;
        var changed = false;
        for (var i = 0; i < labelList.Count; i++)
        {
            changed |= labelList[i] != (own is not null && i < own.Count ? own[i] : 0);
        }

        if (changed && CPlayer is { } player)
        {
            // A mood id that cannot be packed is refused before sending; the window then stays for another choice.
            player.SendMsgChangeLabelGroup(labelList[0], labelList[1], labelList[2]);
            return;
        }

        Close();
    }

    private void OnChangeLabelRes(object? sender, GameEventArgs e) => Close();

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        cellAsset?.Destroy();
        cellAsset = null;
    }
}
