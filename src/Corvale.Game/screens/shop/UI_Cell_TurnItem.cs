/*
 * Shows one prize's icon and count on the wheel and turns both upright again in each Update.
 * ShowUI swaps the ClientItemData it holds for the new prize's, and HideUI gives it back.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One prize slot of the roulette wheel: the prize's icon and count, kept upright while the wheel turns.</summary>
public sealed partial class UI_Cell_TurnItem : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    public ClientItemData? itemdata;
    private readonly WindowImage imageAsset = new();

    public void ShowUI(ItemInfo itemInfo)
    {
        if (labCount is not null)
        {
            labCount.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", itemInfo.m_nCount);
        }

        // The former prize's item is given back before the field takes the next one.
        ClientItemData.ReleaseItem(itemdata);
        itemdata = ClientItemData.CreateItem(itemInfo.m_nItemID);
        if (itemdata is not null && !imageAsset.IsLoaded)
        {
            imageAsset.Load("ItemIcon/", itemdata.ConfigData?.f_IconName ?? "", txIcon);
        }
    }

    public void HideUI()
    {
        ClientItemData.ReleaseItem(itemdata);
        // Set to null after the release, so a later ShowUI or HideUI does not release the same
        // item again.
        itemdata = null;
    }

    protected override void Update()
    {
        if (labCount is not null)
        {
            // Identity undoes the turn inherited from the wheel. It has to be set again on each
            // update, because the wheel's next step would tilt the label and the icon once more.
            labCount.Transform.Rotation = Quaternion.Identity;
        }

        if (txIcon is not null)
        {
            txIcon.Transform.Rotation = Quaternion.Identity;
        }
    }
}
