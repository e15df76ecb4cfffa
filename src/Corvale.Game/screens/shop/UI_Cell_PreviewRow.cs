using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One recycled row of an egg's drop list: its cells show consecutive drops, those past the list's end hidden.</summary>
public sealed partial class UI_Cell_PreviewRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_PreviewItem?> arrayItems { get; private set; } = [];

    public void InitData(int min, int max, List<ItemInfo> list)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            if (min + i < list.Count)
            {
                arrayItems[i]?.ShowUI(list[min + i]);
            }
            else
            {
                arrayItems[i]?.HideUI();
            }
        }
    }

    public void HideAllItems()
    {
        foreach (var cell in arrayItems)
        {
            cell?.HideUI();
        }
    }
}
