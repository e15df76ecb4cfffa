/*
 * Fills one cell with a drop's icon and keeps the item data, so that a later click can open the
 * information window for it. ShowUI hands back the icon the cell held before it loads the next
 * one. HideUI hands the icon back and switches the object off, and OnDestroy releases what is
 * still held.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One possible drop of a random gift: its icon; a click shows the item information.</summary>
public sealed partial class UI_Cell_RandomGift_Item : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    public int _index;
    public ClientItemData? itemData;
    public ImageAssetItem? iconAsset;

    protected override void Awake() => UiEventListener.Get(SceneObject).ClickHandler = _ => OnSelfClick();

    public void ShowUI(ClientItemData item, int index)
    {
        _index = index;
        itemData = item;
        SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        UIImages.Release(ref iconAsset, txIcon);
        iconAsset = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, item.ConfigData?.f_IconName ?? "");
        SceneObject.SetActive(true);
    }

    public void OnSelfClick()
    {
        if (itemData is { } item)
        {
            // ExpiredTime is capped before the cast because a larger value would not survive the
            // narrowing to int: 3000000000 is passed as 2147483647.
            UI_ItemInfoWnd.CreateWnd(item.ItemID, item.Count, (int)Math.Min(item.ExpiredTime, int.MaxValue));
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
