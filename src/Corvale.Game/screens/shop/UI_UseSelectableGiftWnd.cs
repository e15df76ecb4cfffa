/*
 * Shows the rewards for the player's sex as cells and remembers the index last reported by a
 * toggle until OK sends it. The base's show fills the cells through ShowCellItem, and its hide
 * puts them back in the pool.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>Opens a gift whose owner picks one reward: the chosen reward's index goes with the use request (0 when none was touched).</summary>
[UIWindow(UIFlag.ui_use_selectable_gift)]
public sealed partial class UI_UseSelectableGiftWnd : UI_UseGiftWndBase<UI_Cell_SelectableGift_Item>, ILayoutBound
{
    public int nowSelectIndex;

    public static void CreateWnd(ClientItemData item) => Open(UIFlag.ui_use_selectable_gift, item);

    /// <summary>
    /// Starts at one gift: with 10 owned the slider sits at 0.09999, which rounds to 1.
    /// </summary>
    protected override bool OpensAtMax => false;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_use_selectable_gift;

    public override void OnShowWnd(UIWndData wndData)
    {
        // Must precede the base call, which runs ShowCellItem and marks the cell at this index;
        // later, the previous show's choice would be marked.
        nowSelectIndex = 0;
        base.OnShowWnd(wndData);
    }

    public override void ShowCellItem()
    {
        var rewards = GiftRow?.RewardItemList(Sex) ?? [];
        for (var i = 0; i < rewards.Count; i++)
        {
            if (GetItemCell() is not { } cell)
            {
                break;
            }

            cell.OnToggleChange = OnToggleSelect;
            cell.ShowUI(rewards[i], i, i == nowSelectIndex);
            Take(cell);
        }

        centerGrid?.Reposition();
    }

    public void OnToggleSelect(int index)
    {
        if (index != nowSelectIndex)
        {
            nowSelectIndex = index;
        }
    }

    /// <summary>
    /// The request carries the index as a byte, so one above 255 goes out as 255.
    /// </summary>
    public override void OnClickBtnOk(SceneObject go) => CItem?.SendUseItem(itemSingleID, (byte)useCount, (byte)Math.Clamp(nowSelectIndex, 0, byte.MaxValue));

    protected override void HideCell(UI_Cell_SelectableGift_Item cell) => cell.HideUI();
}
