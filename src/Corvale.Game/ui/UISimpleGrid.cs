/*
 * Places an added object by how many the list already holds, using the arrangement, line length
 * and cell size set at that moment; later changes to these do not move items already placed.
 * GridItems hands out the live list, so editing it shifts where the next item goes. DestoryItems
 * empties the list, and filling starts again at the first cell.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>A grid filled item by item: each added item goes to the next place, line by line.</summary>
public sealed class UISimpleGrid : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UISimpleGrid>("UISimpleGrid")
            .Enum("m_Arrangement", c => c.m_Arrangement, (c, v) => c.m_Arrangement = v)
            .Int("m_MaxPerLine", c => c.m_MaxPerLine, (c, v) => c.m_MaxPerLine = v)
            .Float("m_CellWidth", c => c.m_CellWidth, (c, v) => c.m_CellWidth = v)
            .Float("m_CellHeight", c => c.m_CellHeight, (c, v) => c.m_CellHeight = v);

    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public Arrangement m_Arrangement;
    public int m_MaxPerLine;
    public float m_CellWidth = 200;
    public float m_CellHeight = 200;
    private readonly List<SceneObject> m_GridItems = [];

    public int MaxPerLine => m_MaxPerLine;

    public float CellWidth => m_CellWidth;

    public float CellHeight => m_CellHeight;

    public List<SceneObject> GridItems => m_GridItems;

    public void AddItemToGrid(SceneObject item, Vector3 offset = default)
    {
        var k = m_GridItems.Count;
        item.Transform.SetParent(Transform, false);
        item.SetActive(true);
        item.Transform.LocalScale *= Transform.LossyScale;
        var (line, place) = m_MaxPerLine >= 1 ? (k / m_MaxPerLine, k % m_MaxPerLine) : (0, k);
        var at = m_Arrangement == Arrangement.Horizontal
            ? new Vector3(place * m_CellWidth, -line * m_CellHeight, 0)
            : new Vector3(line * m_CellWidth, -place * m_CellHeight, 0);
        item.Transform.LocalPosition = at + offset;
        m_GridItems.Add(item);
    }

    public void DestoryItems()
    {
        foreach (var item in m_GridItems)
        {
            item.Transform.SetParent(null, false);
            SceneObject.Destroy(item);
        }

        m_GridItems.Clear();
    }
}
