/*
 * Binds one exchange offer to a cell and sends the exchange when its button is pressed. ShowUI
 * parses the offer's goods and cost, fills the labels, and passes the item to the base class,
 * whose itemData field this class shares. The cost is kept in consume and the offer's id in
 * exchangeID for the later click. HideUI clears both and gives back the item and the icon.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// One exchange offer: the goods' icon, name and count, the cost with its currency and days, the exchange button
/// and the mark of goods the preview tries on. A tap tries the goods on, a long press shows their tooltip.
/// </summary>
public sealed partial class UI_Cell_TurnExchangeItem : UI_ItemPressedCtrl, ILayoutBound
{
    public const string TooFewTip = "材料不足！";

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labPrice { get; private set; }
    [Link] public UiLabel? labDays { get; private set; }
    [Link] public UiSprite? spriteCurrency { get; private set; }
    [Link] public SceneObject? spriteEquip { get; private set; }
    [Link] public SceneObject? btnExchange { get; private set; }
    public uint exchangeID;
    public ItemInfo? consume;
    private readonly WindowImage iconAsset = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        MessageBoxOverlay.Bind(btnExchange, OnExchangeClick);
    }

    public void ShowUI(Item_t_roulette_exchange config, UI_LuckyTurningExchangeWnd wnd)
    {
        SceneObject.Name = config.f_Id.ToString(CultureInfo.InvariantCulture);
        exchangeID = config.f_Id;
        // The cell is refilled for other offers, so the item it holds is given back before the
        // field is overwritten and the reference lost.
        ClientItemData.ReleaseItem(itemData);
        var goods = Utility.ConvertExcel.ParseReward(config.f_ItemId);
        itemData = ClientItemData.CreateItem(goods.m_nItemID);
        if (itemData is not null)
        {
            if (labName is not null)
            {
                labName.Text = itemData.ConfigData?.f_Name ?? "";
            }

            if (labCount is not null)
            {
                labCount.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", goods.m_nCount);
            }

            iconAsset.Load("ItemIcon/", itemData.ConfigData?.f_IconName ?? "", txIcon);
        }

        // The cost is written in the same form as the goods, so the same parser yields its item
        // id, count and days. It is kept whole because the click checks it again.
        consume = Utility.ConvertExcel.ParseReward(config.f_Price);
        if (labPrice is not null)
        {
            labPrice.Text = consume.m_nCount.ToString(CultureInfo.InvariantCulture);
        }

        if (spriteCurrency is not null)
        {
            // The cost's item id also selects the currency icon.
            spriteCurrency.SpriteName = Utility.Text.GetCurrencyIconNameByCommonAtlas(consume.m_nItemID);
        }

        if (labDays is not null)
        {
            labDays.Text = string.Format(CultureInfo.InvariantCulture, "[00FFEA]{0}", Utility.LocalizationText.GetMatureDaysStr(consume.m_nMatune));
        }

        SceneObject.SetActive(true);
        if (itemData is not null)
        {
            Init(wnd, itemData);
        }

        // Comes after SetActive(true), since the check skips an inactive cell and the mark would
        // keep its former state.
        CheckClothEquiped(wnd);
    }

    /// <summary>The tried-on mark follows the window's try-on state.</summary>
    public void CheckClothEquiped(UI_LuckyTurningExchangeWnd wnd)
    {
        if (itemData is not null && SceneObject.ActiveSelf)
        {
            spriteEquip?.SetActive(wnd.IsTryOnByItem(itemData));
        }
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        // Clearing the cost makes OnExchangeClick return at once, so a hidden cell sends no
        // exchange.
        consume = null;
        exchangeID = 0;
        ClientItemData.ReleaseItem(itemData);
        itemData = null;
        iconAsset.Release(txIcon);
        spriteEquip?.SetActive(false);
    }

    /// <summary>Sends the exchange when the player holds the cost; currencies count from the purse, materials from the bag.</summary>
    public void OnExchangeClick()
    {
        if (consume is null || AppInterface.ClientHub is not { } hub)
        {
            return;
        }

        // Checked at the moment of the click and not when the cell is filled, so a purse or bag
        // that changed meanwhile counts. With too little, the tip is shown and nothing is sent.
        if (!UI_LuckyTurningWnd.HasEnough(hub, consume.m_nItemID, consume.m_nCount))
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(TooFewTip));
            return;
        }

        // Just the offer's id goes out; neither goods nor cost is sent, and no amount is deducted
        // here.
        hub.CLClub.SendRouletteExchange(exchangeID);
    }
}
