/*
 * Spreads a run of consecutive offers over the cells of one row, and passes hiding and the refresh
 * of the tried-on mark on to them. Empty slots in the cell list are skipped.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One row of the exchange list: its cells show consecutive offers, those past the list's end hidden.</summary>
public sealed partial class UI_Cell_TurnExchangeRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_TurnExchangeItem?> arrayItems { get; private set; } = [];

    public void InitData(int min, int max, List<Item_t_roulette_exchange> list, UI_LuckyTurningExchangeWnd wnd)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            // Both the row's range and the list's length limit the cells. With four cells, min 4,
            // max 7 and six offers, the cells show offers 4 and 5, and the last two are hidden.
            if (min + i <= max && min + i < list.Count)
            {
                arrayItems[i]?.ShowUI(list[min + i], wnd);
            }
            else
            {
                arrayItems[i]?.HideUI();
            }
        }
    }

    public void HideAllItem()
    {
        foreach (var cell in arrayItems)
        {
            cell?.HideUI();
        }
    }

    public void RefreshEquipState(UI_LuckyTurningExchangeWnd wnd)
    {
        foreach (var cell in arrayItems)
        {
            cell?.CheckClothEquiped(wnd);
        }
    }
}
