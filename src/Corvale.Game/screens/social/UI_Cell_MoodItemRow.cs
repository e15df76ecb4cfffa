using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of the mood editor's list: its cells show the moods from the row's first index on.</summary>
public sealed partial class UI_Cell_MoodItemRow : UI_CellRow<UI_Cell_MoodItem>, ILayoutBound
{
    public void Init(int min, int max, Item_t_mood[] dataArray, UI_Cell_MoodItem.IHandler handler, uint selectID)
    {
        var cells = arrayItems;
        for (var i = 0; i < cells.Count; i++)
        {
            var index = min + i;
            if (index <= max && index < dataArray.Length)
            {
                cells[i].Show(dataArray[index], handler, selectID);
            }
            else
            {
                cells[i].Hide();
            }
        }
    }

    public void RefreshSelected(uint selectedID)
    {
        foreach (var cell in arrayItems)
        {
            cell.RefreshSelected(selectedID);
        }
    }
}
