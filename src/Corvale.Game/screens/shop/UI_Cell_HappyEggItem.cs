/*
 * Shows one egg on sale and forwards its clicks: a click on the cell goes to the window, a click
 * on the buy button opens the quick-buy window. ShowUI fills the cell from the goods and can be
 * called again for other goods. HideUI releases both icons and drops the goods and the window,
 * after which both clicks do nothing until the next ShowUI.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One colour egg on sale: its icon and name, its price before any discount with the currency's icon, its sale end when it has one, and its buy button.</summary>
public sealed partial class UI_Cell_HappyEggItem : Behaviour, ILayoutBound
{
    public const string SaleEndFormat = "{0}-{1}-{2} {3}:{4}:{5}";

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiTexture? txCurrency { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labPrice { get; private set; }
    [Link] public UiLabel? labTime { get; private set; }
    [Link] public SceneObject? btnBuy { get; private set; }
    [Link] public SceneObject? spriteSelect { get; private set; }
    [Link] public SceneObject? timeRoot { get; private set; }

    public ClientGoodsData? goodsData;
    public UI_HappyEggWnd? wnd;
    private readonly WindowImage iconAsset = new();
    private readonly WindowImage currencyAsset = new();
    /// <summary>
    /// Set by the first ShowUI, so that refilling a recycled cell does not bind the click handlers
    /// again.
    /// </summary>
    private bool bound;

    public ClientGoodsData? GoodsData => goodsData;

    public void ShowUI(ClientGoodsData data, UI_HappyEggWnd window)
    {
        if (!bound)
        {
            MessageBoxOverlay.Bind(SceneObject, OnSelfClick);
            MessageBoxOverlay.Bind(btnBuy, OnBuyClick);
            bound = true;
        }

        (goodsData, wnd) = (data, window);
        if (labName is not null)
        {
            labName.Text = data.ItemData?.ConfigData?.f_Name ?? "";
        }

        if (labPrice is not null)
        {
            // Goods without a first price show 0.
            labPrice.Text = (data.FirstPrice?.m_OriginalPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        iconAsset.Load("ItemIcon/", data.ItemData?.ConfigData?.f_IconName ?? "", txIcon);
        currencyAsset.Load("ItemIcon/", Utility.Text.GetCommonCurrencyIconName(data.m_CurrencyType), txCurrency);
        // The sale end is written only for limited sales; for other goods the label keeps its old
        // text, hidden together with timeRoot.
        timeRoot?.SetActive(data.IsLimitSell);
        if (data.IsLimitSell && labTime is not null)
        {
            labTime.Text = SaleEnd(data.m_CloseSellTime);
        }

        // The window's selected item id is static, so a cell refilled with the selected egg gets
        // its mark back.
        var selected = data.m_nItemType == UI_HappyEggWnd.CurrSelectItemID;
        SetSelectState(selected);
        if (selected)
        {
            // Reports the selection to the window as if the player had clicked. The goods and the
            // window must already be stored, because the window receives this cell and OnSelfClick
            // needs wnd.
            OnSelfClick();
        }

        SceneObject.SetActive(true);
    }

    /// <summary>The sale end as server time: a four-digit year, then month, day, hour, minute and second in two digits.</summary>
    public static string SaleEnd(uint closeSellTime)
    {
        // The parts are padded before formatting, so month 3 gives "03" and hour 7 gives "07".
        var t = Utility.ConvertTime.ConvertIntDateTime((double)closeSellTime);
        return string.Format(CultureInfo.InvariantCulture, SaleEndFormat,
            t.Year.ToString("D4", CultureInfo.InvariantCulture), t.Month.ToString("D2", CultureInfo.InvariantCulture), t.Day.ToString("D2", CultureInfo.InvariantCulture),
            t.Hour.ToString("D2", CultureInfo.InvariantCulture), t.Minute.ToString("D2", CultureInfo.InvariantCulture), t.Second.ToString("D2", CultureInfo.InvariantCulture));
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        iconAsset.Release(txIcon);
        currencyAsset.Release(txCurrency);
        (goodsData, wnd) = (null, null);
    }

    public void SetSelectState(bool selected) => spriteSelect?.SetActive(selected);

    public void OnSelfClick() => wnd?.OnCellHappyEggClick(this);

    public void OnBuyClick()
    {
        if (goodsData is not null)
        {
            UI_QuickBuyWnd.CreateWnd(goodsData.m_nItemType, 1, null, true);
        }
    }
}
