/*
 * Lists the fixed rewards of a gift for the sex in Sex, one cell per reward, on top of the shared
 * gift window base, which supplies the cells and the gift row.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>Opens a gift of fixed content: the rewards of the player's sex, and the count to open.</summary>
[UIWindow(UIFlag.ui_use_common_gift)]
public sealed partial class UI_UseCommonGiftWnd : UI_UseGiftWndBase<UI_Cell_CoomonGift_Item>, ILayoutBound
{
    public static void CreateWnd(ClientItemData item) => Open(UIFlag.ui_use_common_gift, item);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_use_common_gift;

    public override void ShowCellItem()
    {
        // No gift row means an empty list, so no cells are shown.
        var rewards = GiftRow?.RewardItemList(Sex) ?? [];
        for (var i = 0; i < rewards.Count; i++)
        {
            // Running out of cells ends the filling early; the cells already taken are still laid
            // out below.
            if (GetItemCell() is not { } cell)
            {
                break;
            }

            cell.ShowUI(rewards[i], i);
            Take(cell);
        }

        centerGrid?.Reposition();
    }

    protected override void HideCell(UI_Cell_CoomonGift_Item cell) => cell.HideUI();
}
