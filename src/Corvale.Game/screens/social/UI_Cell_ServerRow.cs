using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One row of the server list; its cells are the <see cref="UI_Cell_Server"/> children in child order.</summary>
public sealed partial class UI_Cell_ServerRow : Behaviour, ILayoutBound
{
    private List<UI_Cell_Server>? items;

    public IReadOnlyList<UI_Cell_Server> arrayItems => items ??= Collect();

    /// <summary>Cell i shows entry <paramref name="first"/> + i while that is below <paramref name="count"/>, and hides otherwise.</summary>
    public void InitData(int first, int last, int count)
    {
        var cells = arrayItems;
        for (var i = 0; i < cells.Count; i++)
        {
            if (first + i < count)
            {
                cells[i].ShowUI(first + i);
            }
            else
            {
                cells[i].HideUI();
            }
        }
    }

    private List<UI_Cell_Server> Collect()
    {
        var list = new List<UI_Cell_Server>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<UI_Cell_Server>() is { } cell)
            {
                list.Add(cell);
            }
        }

        return list;
    }
}
