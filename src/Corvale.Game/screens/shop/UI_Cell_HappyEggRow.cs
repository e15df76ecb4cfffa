using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One recycled row of the colour eggs: its cells show consecutive eggs, those past the list's end hidden.</summary>
public sealed partial class UI_Cell_HappyEggRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_HappyEggItem?> arrayItems { get; private set; } = [];

    public void InitData(int min, int max, List<ClientGoodsData> list, UI_HappyEggWnd wnd)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            if (min + i < list.Count)
            {
                arrayItems[i]?.ShowUI(list[min + i], wnd);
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
            if (cell is { SceneObject.ActiveSelf: true })
            {
                cell.HideUI();
            }
        }
    }
}
