/*
 * Shows one attached item and owns the icon loaded for it. Show may run again for another item
 * without a Hide between, so the loaded icon is given back on refill, on Hide and on destruction.
 */
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One attachment of the mail shown: the item's icon, marked once the items were taken.</summary>
public sealed partial class UI_Cell_MailItem : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? receivedObj { get; private set; }
    [Link] public UiLabel? lblCount { get; private set; }

    private ImageAssetItem? iconAsset;

    public ItemInfo? rewardItem { get; private set; }

    public void Show(ItemInfo item, bool isGet)
    {
        SceneObject.SetActive(true);
        rewardItem = item;
        // Has to come before the load overwrites iconAsset, or the earlier icon could no longer be
        // released. If the item has no config row, no new icon is loaded.
        UIImages.Release(ref iconAsset, txIcon);
        if (Config_t_item.Instance?.GetConfig(item.m_nItemID) is { } row)
        {
            iconAsset = UIImages.Load(txIcon, HeadPictures.FrameFolder, row.f_IconName);
        }

        if (lblCount is not null)
        {
            // A count of 3 reads "x3"; a count of 1 or less leaves the label empty.
            lblCount.Text = item.m_nCount > 1 ? "x" + item.m_nCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }

        receivedObj?.SetActive(isGet);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        UIImages.Release(ref iconAsset, txIcon);
        rewardItem = null;
    }

    public void SetGetState(bool isGet)
    {
        if (rewardItem is not null)
        {
            receivedObj?.SetActive(isGet);
        }
    }

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, txIcon);
}
