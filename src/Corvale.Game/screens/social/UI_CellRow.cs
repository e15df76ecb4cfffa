namespace Corvale.Game.Screens.Social;

/// <summary>A row of a recycled list that shows several cells side by side: its cells are the children that carry one, in child order.</summary>
public abstract class UI_CellRow<TCell> : Behaviour where TCell : Behaviour
{
    private List<TCell>? items;

    public IReadOnlyList<TCell> arrayItems => items ??= SetArrayItem();

    /// <summary>Collects the row's cells, one per child object that has one.</summary>
    public List<TCell> SetArrayItem()
    {
        var list = new List<TCell>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<TCell>() is { } cell)
            {
                list.Add(cell);
            }
        }

        return items = list;
    }
}
