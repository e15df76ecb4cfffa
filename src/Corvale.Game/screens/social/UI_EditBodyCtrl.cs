/*
 * Fills fixed cells with the costume rows for one sex and passes a player's pick to the creation
 * window. Show stores that window and collects the filled cells in one list, which the click,
 * reset and dispose paths then walk. The chosen pieces live in the window's body map, which the
 * cells are redrawn from, so Show has to run before the other paths have any effect.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The body step of the character creation: fixed cell lists of skin, hair, shoes, coats and trousers.</summary>
public sealed partial class UI_EditBodyCtrl : Behaviour, ILayoutBound, UI_CellItemInfo.IHandler
{
    [Link] public List<UI_CellItemInfo?> cellSkinList { get; } = [];
    [Link] public List<UI_CellItemInfo?> cellHairList { get; } = [];
    [Link] public List<UI_CellItemInfo?> cellShoseList { get; } = [];
    [Link(Optional = true)] public List<UI_CellItemInfo?> cellSuitList { get; } = [];
    [Link] public List<UI_CellItemInfo?> cellCoatList { get; } = [];
    [Link] public List<UI_CellItemInfo?> cellPantsList { get; } = [];
    private readonly List<UI_CellItemInfo> cellItemInfoList = [];
    private UI_CreateRoleWnd? _wnd;

    public void Show(SexType sexType, UI_CreateRoleWnd wnd)
    {
        // Set before the lists are filled, because UpdateBodyItem skips every cell while the
        // window is null.
        _wnd = wnd;
        cellItemInfoList.Clear();
        var table = Config_t_character_repaint.Instance;
        // A missing table or result gives an empty list, so the cells still run and get null.
        List<Item_t_character_repaint> Rows(ItemCoustum_2rdType part) => table?.GetConfigBySexAndPart(sexType, (uint)part) ?? [];
        UpdateBodyItem(cellSkinList, Rows(ItemCoustum_2rdType.Skin));
        UpdateBodyItem(cellHairList, Rows(ItemCoustum_2rdType.Hair));
        UpdateBodyItem(cellShoseList, Rows(ItemCoustum_2rdType.Shoes));
        UpdateBodyItem(cellCoatList, Rows(ItemCoustum_2rdType.Coat));
        UpdateBodyItem(cellPantsList, Rows(ItemCoustum_2rdType.Pants));
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Pairs cells and rows by index: with 6 cells and 4 rows, cells 4 and 5 get null; with 8 rows,
    /// the last two are not shown. Cells are appended, so a repeat call without the clear in Show
    /// would list them twice.
    /// </summary>
    public void UpdateBodyItem(List<UI_CellItemInfo?> cellList, List<Item_t_character_repaint> config)
    {
        for (var i = 0; i < cellList.Count; i++)
        {
            if (cellList[i] is not { } cell || _wnd is null)
            {
                continue;
            }

            cell.ShowItemUI(this, i < config.Count ? config[i] : null, _wnd.body);
            cellItemInfoList.Add(cell);
        }
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnRestCallback()
    {
        if (_wnd is null)
        {
            return;
        }

        foreach (var cell in cellItemInfoList)
        {
            cell.UpdateItem(_wnd.body, false);
        }
    }

    public void Dispose()
    {
        foreach (var cell in cellItemInfoList)
        {
            cell.HideUI();
        }
    }

    public void OnClick(UI_CellItemInfo w)
    {
        // Also stops when the window is null, so the code below can use it.
        if (_wnd?.ChooseItem(w) != true)
        {
            return;
        }

        foreach (var cell in cellItemInfoList)
        {
            cell.UpdateItem(_wnd.body, false);
        }

        _wnd.CurCharacter?.PutOnOneCostumes(w.ItemData);
    }
}
