/*
 * Shows one reward tier of an album and opens the reward's details when its icon is clicked. Show
 * stores the reward for the given sex in rewardItemInfo, and OnIconClick reads it at the time of
 * the click, so the single binding made in Awake serves whichever tier was shown last.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One reward tier of an album: the reward of the player's sex, and the S grades needed or the claimed mark.</summary>
public sealed partial class UI_Cell_AlbumReward : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? receivedObj { get; private set; }
    [Link] public UiLabel? lblSCount { get; private set; }
    public ImageAssetItem? iconAsset;
    public ItemInfo? rewardItemInfo;

    public void Show(AlbumTargetReward tier, bool claimed, int sCount, SexType sex)
    {
        SceneObject.SetActive(true);
        rewardItemInfo = tier.GetReward(sex);
        // Given back before the field is overwritten, since iconAsset holds the cell's only
        // reference to the earlier icon.
        UIImages.Release(ref iconAsset, txIcon);
        // A missing table, item row or icon name ends in an empty name.
        iconAsset = UIImages.Load(txIcon, "ItemIcon/", Config_t_item.Instance?.GetConfig(rewardItemInfo.m_nItemID)?.f_IconName ?? "");
        if (lblSCount is not null)
        {
            lblSCount.Text = TrainCampRules.Progress(sCount, tier.targetNumb);
        }

        RefreshReceived(claimed);
    }

    /// <summary>
    /// Exactly one of the two is on: the claimed mark or the progress count. It can be called alone
    /// when a claim changes, as it leaves icon and text as they are.
    /// </summary>
    public void RefreshReceived(bool claimed)
    {
        receivedObj?.SetActive(claimed);
        lblSCount?.SceneObject.SetActive(!claimed);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        UIImages.Release(ref iconAsset, txIcon);
    }

    protected override void Awake()
    {
        if (txIcon is not null)
        {
            MessageBoxOverlay.Bind(txIcon.SceneObject, OnIconClick);
        }
    }

    /// <summary>The tier's reward in the item information window.</summary>
    public void OnIconClick()
    {
        if (rewardItemInfo is { } reward)
        {
            UI_ItemInfoWnd.CreateWnd(reward.m_nItemID, reward.m_nCount, reward.m_nMatune);
        }
    }

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, null);
}
