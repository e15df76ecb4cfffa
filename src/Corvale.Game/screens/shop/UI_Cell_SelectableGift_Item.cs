/*
 * Shows one reward with icon, count and days, and turns the player's choice into a call of
 * OnToggleChange with the cell's index. Awake wires the click and the toggle once. ShowUI then
 * stores index and item, which both handlers read when they run, so a refilled cell reports its
 * new content.
 */
using System.Globalization;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One reward to choose from: shown like a common cell, with a toggle of the window's one group that reports its index when it turns on.</summary>
public sealed partial class UI_Cell_SelectableGift_Item : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labDays { get; private set; }
    [Link] public UiToggle? toggleSelect { get; private set; }
    [Link] public SceneObject? btnSelect { get; private set; }
    public int _index;
    public ItemInfo? _itemInfo;
    public Action<int>? OnToggleChange;
    public ImageAssetItem? iconAsset;

    protected override void Awake()
    {
        UiEventListener.Get(SceneObject).ClickHandler = _ => OnSelfClick();
        if (toggleSelect is not null)
        {
            toggleSelect.Changed += (_, on) => OnToggleSelectChange(on);
        }
    }

    public void ShowUI(ItemInfo itemInfo, int index, bool isSelect)
    {
        _index = index;
        _itemInfo = itemInfo;
        SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        GiftCells.Fill(itemInfo, txIcon, labCount, labDays, ref iconAsset);
        if (toggleSelect is not null)
        {
            toggleSelect.StartsActive = isSelect;
            // Set without notifying, so filling the cell does not report a choice the player has
            // not made.
            toggleSelect.Set(isSelect, false);
        }

        SceneObject.SetActive(true);
    }

    public void OnToggleSelectChange(bool on)
    {
        // The turn to off is dropped: when the choice moves from cell 2 to cell 4, the callback
        // gets 4 and nothing for 2.
        if (on)
        {
            OnToggleChange?.Invoke(_index);
        }
    }

    public void OnSelfClick()
    {
        if (_itemInfo is { } info)
        {
            UI_ItemInfoWnd.CreateWnd(info.m_nItemID, info.m_nCount, info.m_nMatune);
        }
    }

    public void HideUI()
    {
        ClearTxIcon();
        SceneObject.SetActive(false);
    }

    public void ClearTxIcon() => UIImages.Release(ref iconAsset, txIcon);

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, null);
}
