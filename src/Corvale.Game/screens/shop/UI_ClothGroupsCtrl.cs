/*
 * Shows the player's outfit groups as cells and saves the tried-on outfit into the current group.
 * InitUI has to run first, as it stores the bag window that the save button reads the fitting
 * from. It builds the cells once from a template and afterwards only refills them, while
 * UpdateSelectState passes the chosen group's id to them for marking.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The bag's outfit-group panel: one cell per group (made once), the chosen one marked, and a save button that
/// stores the tried-on outfit in the worn group when it differs from what is worn.
/// </summary>
public sealed partial class UI_ClothGroupsCtrl : Behaviour, ILayoutBound
{
    public const string SaveExpiredTip = "您试穿了过期物品，保存失败！";

    [Link] public SceneObject? clothGroupPrefab { get; private set; }
    [Link] public SceneObject? btnSaveGroup { get; private set; }
    [Link] public UiGrid? clothGroupGrid { get; private set; }
    public UI_BagWnd? wnd;
    public List<UI_Cell_ClothGroup>? clothGroupList;

    public ClientClothGroups? CClothGroups => AppInterface.ClientHub?.CClothGroups;

    protected override void Awake()
    {
        // The template sits in the layout itself, so it is hidden to leave just its copies in the
        // grid.
        clothGroupPrefab?.SetActive(false);
        MessageBoxOverlay.Bind(btnSaveGroup, OnSaveGroupClick);
    }

    public void InitUI(UI_BagWnd window)
    {
        wnd = window;
        if (CClothGroups is not { } groups)
        {
            return;
        }

        // Sorted by id because a dictionary promises no order, and cells are matched to groups by
        // position.
        var sorted = groups.ClothGroups.Values.OrderBy(g => g.groupID).ToList();
        // The list doubles as the "already built" mark: it stays null until groups, template and
        // grid are all there, so an earlier call does not block a later one from building.
        if (clothGroupList is null && clothGroupPrefab is not null && clothGroupGrid is not null)
        {
            clothGroupList = [];
            foreach (var group in sorted)
            {
                var obj = UiTools.AddChild(clothGroupGrid.SceneObject, clothGroupPrefab);
                obj.Name = group.groupID.ToString(CultureInfo.InvariantCulture);
                if (obj.GetComponent<UI_Cell_ClothGroup>() is { } cell)
                {
                    clothGroupList.Add(cell);
                }
            }
        }

        // Stops at the shorter of the two lists. A cell list that was not built counts as 0, so
        // the body does not run with null.
        for (var i = 0; i < (clothGroupList?.Count ?? 0) && i < sorted.Count; i++)
        {
            clothGroupList![i].Show(window, sorted[i]);
        }

        clothGroupGrid?.Reposition();
    }

    public void UpdateSelectState(uint groupID)
    {
        foreach (var cell in clothGroupList ?? [])
        {
            cell.UpdateSelectState(groupID);
        }
    }

    public void SetClothGroupState(bool state) => SceneObject.SetActive(state);

    public void OnSaveGroupClick()
    {
        if (wnd?.BagFittingClothsLogic is not { } fitting)
        {
            return;
        }

        // Checked before the comparison, so one expired piece stops the save with a tip whatever
        // else has changed.
        if (fitting.IsHaveOverdue())
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(SaveExpiredTip));
            return;
        }

        // An outfit equal to the worn one ends here silently, without an update.
        if (fitting.IsChangeByEquiped())
        {
            // The target is CurrentGroup, the worn group, and not the cell that happens to be
            // marked.
            CClothGroups?.UpdateClothGroup(fitting.GetConvertClothGroupInfo(), ClientClothGroups.CurrentGroup);
        }
    }
}
