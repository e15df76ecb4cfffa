using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One attachment of the mail shown: the item's icon, marked once the items were taken.</summary>
public sealed class UI_Cell_MailItem : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_MailItem>("UI_Cell_MailItem")
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<SceneObject>("receivedObj", c => c.receivedObj, (c, v) => c.receivedObj = v)
            .Ref<UiLabel>("lblCount", c => c.lblCount, (c, v) => c.lblCount = v);

    public UiTexture? txIcon;
    public SceneObject? receivedObj;
    public UiLabel? lblCount;

    private ImageAssetItem? iconAsset;

    public ItemInfo? rewardItem { get; private set; }

    public void Show(ItemInfo item, bool isGet)
    {
        SceneObject.SetActive(true);
        rewardItem = item;
        UIImages.Release(ref iconAsset, txIcon);
        if (Config_t_item.Instance?.GetConfig(item.m_nItemID) is { } row)
        {
            iconAsset = UIImages.Load(txIcon, HeadPictures.FrameFolder, row.f_IconName);
        }

        if (lblCount is not null)
        {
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
