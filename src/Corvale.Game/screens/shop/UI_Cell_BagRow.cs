using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One recycled row of the bag's lists; its item cells are the <see cref="UI_Cell_BagItem"/> children in child order.</summary>
public sealed partial class UI_Cell_BagRow : Behaviour, ILayoutBound
{
    private List<UI_Cell_BagItem>? items;

    public IReadOnlyList<UI_Cell_BagItem> arrayItems => items ??= Collect();

    private List<UI_Cell_BagItem> Collect()
    {
        var list = new List<UI_Cell_BagItem>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<UI_Cell_BagItem>() is { } cell)
            {
                list.Add(cell);
            }
        }

        return list;
    }
}
