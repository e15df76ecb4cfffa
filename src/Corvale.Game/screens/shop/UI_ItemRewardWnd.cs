using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The items just received (opened gifts, decompositions, draws, rewards), laid out five to a row and revealed one
/// by one, 0.05 s apart; from the third row on the rows scroll up by one row before each new one.
/// </summary>
[UIWindow(UIFlag.ui_item_reward)]
public sealed partial class UI_ItemRewardWnd : UIPanelBase, ILayoutBound
{
    public const float CellDelay = 0.05f;
    public const int CellWidth = 100;
    public const int GroupHeight = 130;
    public const int ScrollStep = 20;

    [Link] public SceneObject? btnOk { get; private set; }
    [Link] public SceneObject? itemRoot { get; private set; }
    public List<ItemInfo>? itemList;
    public int maxLineCount = 5;
    public int upY;

    /// <summary>The cells placed so far, in order.</summary>
    public List<GoodsItemCtrl> Cells { get; } = [];

    /// <summary>The back key takes the rewards away as OK does, not the window they were won in.</summary>
    public override SceneObject? BackButton => btnOk;

    public static void CreateWnd(List<ItemInfo> itemList) => UIManager.ShowUISync(UIFlag.ui_item_reward, UIFlag.none, itemList, UIFlag.none);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_item_reward;

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnOk, Close);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (wndData.exData is List<ItemInfo> list)
        {
            AppRoutineHost.Host.StartRoutine(PlaceCells(list));
        }
    }

    /// <summary>Where the first row sits and how far left its first cell starts, for <paramref name="count"/> items.</summary>
    public static (int GroupUpY, int ItemLeftX) Layout(int count, int perRow) =>
        count <= perRow ? (0, 200 - ((perRow - count) * 200 / 5)) : (50, 200);

    private IEnumerator PlaceCells(List<ItemInfo> list)
    {
        itemList = list;
        var (groupUpY, itemLeftX) = Layout(list.Count, maxLineCount);
        SceneObject? row = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (IsDestroyed || itemRoot is null)
            {
                yield break;
            }

            if (i % maxLineCount == 0)
            {
                row = new SceneObject("Row" + (i / maxLineCount).ToString(CultureInfo.InvariantCulture)) { Layer = SceneObject.Layer };
                row.Transform.SetParent(itemRoot.Transform, false);
                row.Transform.LocalPosition = new Vector3(0, groupUpY - (i / maxLineCount * GroupHeight), 0);
                if (i / maxLineCount >= 2)
                {
                    while (upY < GroupHeight)
                    {
                        itemRoot.Transform.LocalPosition += new Vector3(0, ScrollStep, 0);
                        upY += ScrollStep;
                        yield return null;
                        if (IsDestroyed)
                        {
                            yield break;
                        }
                    }

                    upY = 0;
                }
            }

            if (row is { IsDestroyed: false } && GoodsItemCtrl.Create(row) is { } cell)
            {
                var reward = list[i];
                if (ClientItemData.CreateItem(reward.m_nItemID, reward.m_nCount, reward.m_nMatune) is { } data)
                {
                    cell.Show(data, ownsRecord: true);
                }
                else
                {
                    cell.Show(reward);
                }

                cell.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
                cell.Transform.LocalPosition = new Vector3((i % maxLineCount * CellWidth) - itemLeftX, 0, 0);
                Cells.Add(cell);
            }

            yield return new WaitForSeconds(CellDelay);
        }
    }
}
