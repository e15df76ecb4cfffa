/*
 * Spreads a run of presets over the row's cells and passes selection changes and hiding on to
 * them. Entries of arrayItems may be null and are skipped, though they still use up their index.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of preset cells, filled from a first data index.</summary>
public sealed partial class UI_Cell_PreinstallRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_PreinstallItem?> arrayItems { get; } = [];

    public void InitData(int min, int max, List<Item_t_preinstall_character> list, UI_Cell_PreinstallItem.IHandler handler, uint preinstallID)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            // With min 6 and a list of 8, cells 0 and 1 show entries 6 and 7 and the later cells
            // hide.
            if (min + i < list.Count)
            {
                arrayItems[i]?.ShowUI(handler, list[min + i], preinstallID);
            }
            else
            {
                arrayItems[i]?.HideUI();
            }
        }
    }

    public void UpdateAllItem(uint preinstallID)
    {
        foreach (var cell in arrayItems)
        {
            cell?.UpdateItem(preinstallID);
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
