/*
 * Spreads a run of list entries over the row's cells, starting at entry min. The two Init methods
 * differ only in the entry type and the cell method that shows it; UpdateAllItem then refreshes
 * marks without reloading icons.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of item cells, filled from a first data index.</summary>
public sealed partial class UI_CellItemInfoRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_CellItemInfo?> arrayItems { get; } = [];

    public void InitData(int min, int max, List<Item_t_character_repaint> items, UI_CellItemInfo.IHandler handler, Dictionary<byte, uint> bodyDic)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            // With min 4 and 6 entries, a row of four cells shows entries 4 and 5 and hides the
            // last two; a null slot still uses up its index.
            if (min + i < items.Count)
            {
                arrayItems[i]?.ShowItemUI(handler, items[min + i], bodyDic);
            }
            else
            {
                arrayItems[i]?.HideUI();
            }
        }
    }

    public void InitPinchFaceData(int min, int max, List<PinchFaceItemData> items, UI_CellItemInfo.IHandler handler, Dictionary<byte, uint> bodyDic)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            if (min + i < items.Count)
            {
                arrayItems[i]?.ShowPinchFaceUI(handler, items[min + i], bodyDic);
            }
            else
            {
                arrayItems[i]?.HideUI();
            }
        }
    }

    /// <summary>
    /// Cells hidden by a fill return early from UpdateItem, so no check is needed here.
    /// </summary>
    public void UpdateAllItem(Dictionary<byte, uint> dic, bool isRepaint)
    {
        foreach (var cell in arrayItems)
        {
            cell?.UpdateItem(dic, isRepaint);
        }
    }

    public void HideAllItem()
    {
        foreach (var cell in arrayItems)
        {
            cell?.HideUI();
        }
    }
}
