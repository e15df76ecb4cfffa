using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One reward tier of an album: the reward of the player's sex, and the S grades needed or the claimed mark.</summary>
public sealed class UI_Cell_AlbumReward : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_AlbumReward>("UI_Cell_AlbumReward")
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<SceneObject>("receivedObj", c => c.receivedObj, (c, v) => c.receivedObj = v)
            .Ref<UiLabel>("lblSCount", c => c.lblSCount, (c, v) => c.lblSCount = v);

    public UiTexture? txIcon;
    public SceneObject? receivedObj;
    public UiLabel? lblSCount;
    public ImageAssetItem? iconAsset;
    public ItemInfo? rewardItemInfo;

    public void Show(AlbumTargetReward tier, bool claimed, int sCount, SexType sex)
    {
        SceneObject.SetActive(true);
        rewardItemInfo = tier.GetReward(sex);
        UIImages.Release(ref iconAsset, txIcon);
        iconAsset = UIImages.Load(txIcon, "ItemIcon/", Config_t_item.Instance?.GetConfig(rewardItemInfo.m_nItemID)?.f_IconName ?? "");
        if (lblSCount is not null)
        {
            lblSCount.Text = TrainCampRules.Progress(sCount, tier.targetNumb);
        }

        RefreshReceived(claimed);
    }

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

    // The item-info window comes with the shop screens.
    protected override void Awake()
    {
        if (txIcon is not null)
        {
            MessageBoxOverlay.Bind(txIcon.SceneObject, () => Log.Info($"Album reward: the item-info window is not built yet ({rewardItemInfo?.m_nItemID})."));
        }
    }

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, null);
}
