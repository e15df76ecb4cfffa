using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One recycled row of the mall's goods grids; its goods cells are the <see cref="UI_Cell_MallItem"/> children in child order.</summary>
public sealed partial class UI_Cell_MallRow : Behaviour, ILayoutBound
{
    private List<UI_Cell_MallItem>? items;

    public IReadOnlyList<UI_Cell_MallItem> arrayItems => items ??= Collect();

    private List<UI_Cell_MallItem> Collect()
    {
        var list = new List<UI_Cell_MallItem>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<UI_Cell_MallItem>() is { } cell)
            {
                list.Add(cell);
            }
        }

        return list;
    }
}
