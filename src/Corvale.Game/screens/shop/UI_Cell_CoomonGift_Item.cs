/*
 * Shows one gift reward and opens the item information window when it is clicked. ShowUI keeps the
 * reward for the click and has GiftCells fill the widgets, while the cell holds the loaded icon in
 * iconAsset until HideUI, ClearTxIcon or OnDestroy releases it.
 */
using System.Globalization;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One fixed reward of a common gift: icon, count and duration; a click shows the item information.</summary>
public sealed partial class UI_Cell_CoomonGift_Item : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labDays { get; private set; }
    public int _index;
    public ItemInfo? _itemInfo;
    public ImageAssetItem? iconAsset;

    protected override void Awake() => UiEventListener.Get(SceneObject).ClickHandler = _ => OnSelfClick();

    public void ShowUI(ItemInfo itemInfo, int index)
    {
        _index = index;
        _itemInfo = itemInfo;
        SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        // The icon field goes in by reference, so Fill can replace the asset this cell must later
        // release.
        GiftCells.Fill(itemInfo, txIcon, labCount, labDays, ref iconAsset);
        SceneObject.SetActive(true);
    }

    public void OnSelfClick()
    {
        // Does nothing until ShowUI has stored a reward.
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
