/*
 * Shows one goods of the mall and lets the player switch its price period or add it to the cart.
 * ShowUI stores the goods, the window and the first period, then InitUI fills whatever depends on
 * the period. OnTimelinessClick moves to the next period and runs InitUI again with newly made
 * texts. Selection, try-on and cart state belong to the window: the cell asks it or reports to it.
 * HideUI clears the goods, so the refresh methods have nothing to mark until the next ShowUI.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// One goods of the mall: icon, name, the chosen period's price (the original struck through for discounted
/// goods), the period switch, the stock of limited goods, its tags and the add-to-cart button. Everything a
/// cell shows at its first period comes from the window, made when the list fills, so a cell refilled by the
/// scrolling list allocates nothing; switching the period makes the new texts.
/// </summary>
public sealed partial class UI_Cell_MallItem : UI_ItemPressedCtrl, ILayoutBound
{
    public const string ThirtyDays = "30天";
    public const string SevenDays = "7天";

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labTimeliness { get; private set; }
    [Link] public SceneObject? spriteInfinite { get; private set; }

    [Link] public UiSprite? spriteCurrency { get; private set; }
    [Link] public UiLabel? labCurrentPrice { get; private set; }
    [Link] public UiLabel? labOriginalPrice { get; private set; }
    [Link] public UiSprite? spriteDiscountLine { get; private set; }
    [Link] public SceneObject? spriteEquipped { get; private set; }

    /// <summary>The selection mark, shown on the selected goods' cell.</summary>
    [Link] public SceneObject? spriteSelect { get; private set; }
    [Link] public SceneObject? tagHot { get; private set; }
    [Link] public SceneObject? tagNew { get; private set; }
    [Link] public SceneObject? tagDisCount { get; private set; }

    /// <summary>The mark of goods with a light effect.</summary>
    [Link] public SceneObject? tagEffect { get; private set; }

    /// <summary>Lays the shown tags out one under another.</summary>
    [Link] public UiGrid? tagGrid { get; private set; }
    [Link] public UiLabel? labDiscount { get; private set; }
    [Link] public SceneObject? stockRoot { get; private set; }
    [Link] public UiLabel? labStock { get; private set; }
    [Link] public SceneObject? labNonSale { get; private set; }
    [Link] public SceneObject? btnTimeliness { get; private set; }
    [Link] public SceneObject? btnJoinShopping { get; private set; }

    /// <summary>
    /// True when the goods have more than one price; OnTimelinessClick does nothing otherwise.
    /// </summary>
    public bool CanChangeTimeliness;
    public ClientGoodsData? goodsData;
    public UI_MallWnd? wnd;
    /// <summary>
    /// The period now shown. ShowUI sets it back to the goods' first price, so a switched period
    /// does not survive a refill.
    /// </summary>
    public ePriceType m_CurrChoosePrice;
    /// <summary>
    /// Position in the window's list, or -1 while the cell is hidden or not yet filled.
    /// </summary>
    private int index = -1;

    public ePriceType EPPriceType => m_CurrChoosePrice;

    public ClientGoodsData? GoodsData => goodsData;

    public override void Init(IHandler handler, ClientItemData data) => base.Init(handler, data);

    public override void OnPressObj(SceneObject go, bool state) => base.OnPressObj(go, state);

    public override void OnCellClick(SceneObject go) => base.OnCellClick(go);

    public override void OnCellDragStart(SceneObject go) => base.OnCellDragStart(go);

    public override void OnCellDragEnd(SceneObject go) => base.OnCellDragEnd(go);

    protected override void OnCreate()
    {
        base.OnCreate();
        // Bound once at creation; the handlers read the current goods and window when clicked, so
        // refilling needs no new binding.
        MessageBoxOverlay.Bind(btnTimeliness, OnTimelinessClick);
        MessageBoxOverlay.Bind(btnJoinShopping, OnJoinShoppingClick);
    }

    /// <summary>Shows goods <paramref name="at"/> of the window's list.</summary>
    public void ShowUI(ClientGoodsData goods, UI_MallWnd window, int at)
    {
        wnd = window;
        goodsData = goods;
        index = at;
        // These texts were made for the first period, which is why m_CurrChoosePrice must be set
        // to that same period before InitUI uses them.
        var texts = window.TextsOf(at);
        SceneObject.Name = texts.Name;
        if (txIcon is not null)
        {
            txIcon.MainTexture = window.IconOf(goods);
        }

        if (labName is not null)
        {
            labName.Text = goods.ItemData?.ConfigData?.f_Name ?? "";
        }

        // Goods not for sale show no tag, even when they are new, hot or discounted.
        var forSale = !goods.IsNotForSale;
        tagNew?.SetActive(forSale && goods.IsNew);
        tagHot?.SetActive(forSale && goods.IsHot);
        tagDisCount?.SetActive(forSale && goods.IsDiscount);
        tagEffect?.SetActive(forSale && goods.ItemData?.ConfigData?.f_LightEffect == true);
        // Runs after all four tags are switched, so the grid lays out the tags of these goods and
        // not those of the previous ones.
        tagGrid?.Reposition();
        // Goods without any price fall back to the seven-day period.
        m_CurrChoosePrice = goods.FirstPrice?.PriceType ?? ePriceType.SevenDay;
        CanChangeTimeliness = goods.ListPrices.Count > 1;
        if (labDiscount is not null)
        {
            labDiscount.Text = goods.IsDiscount ? texts.Discount : "";
        }

        InitUI(texts);
        // The base class gets the item for its press and drag handling; goods without item data
        // skip this.
        if (goods.ItemData is { } item)
        {
            Init(window, item);
        }

        SceneObject.SetActive(true);
        // The cell may have shown other goods before, so the selection and try-on marks are worked
        // out again from the window's state.
        RefreshSelect(window.SelectedGoodsItemID);
        CheckClothEquiped(window);
    }

    /// <summary>
    /// Fills the parts that depend on the period and on whether the goods are for sale. The texts
    /// must belong to m_CurrChoosePrice, since the method takes the price from them and the period
    /// label from the field.
    /// </summary>
    private void InitUI(UI_MallWnd.CellTexts texts)
    {
        if (goodsData is not { } goods)
        {
            return;
        }

        var forSale = !goods.IsNotForSale;
        labNonSale?.SetActive(!forSale);
        spriteCurrency?.SceneObject.SetActive(forSale);
        btnTimeliness?.SetActive(forSale);
        btnJoinShopping?.SetActive(forSale);
        // Goods not for sale show the non-sale label in place of price, period and stock.
        // Returning here leaves the old texts in place, but their objects are hidden.
        if (!forSale)
        {
            stockRoot?.SetActive(false);
            labCurrentPrice?.SceneObject.SetActive(false);
            labOriginalPrice?.SceneObject.SetActive(false);
            spriteDiscountLine?.SceneObject.SetActive(false);
            labTimeliness?.SceneObject.SetActive(false);
            spriteInfinite?.SetActive(false);
            return;
        }

        // Permanent goods show the infinite mark, the others a period label; the two are never
        // switched on together.
        var permanent = m_CurrChoosePrice == ePriceType.Permanent;
        labTimeliness?.SceneObject.SetActive(!permanent);
        spriteInfinite?.SetActive(permanent);
        if (labTimeliness is not null && !permanent)
        {
            // Any period other than thirty days or permanent is labelled as seven days.
            labTimeliness.Text = Localization.Get(m_CurrChoosePrice == ePriceType.ThirtyDay ? ThirtyDays : SevenDays);
        }

        if (spriteCurrency is not null)
        {
            spriteCurrency.SpriteName = Utility.Text.GetCurrencyIconNameByCommonAtlas((uint)goods.CurrencyType);
        }

        labCurrentPrice?.SceneObject.SetActive(true);
        labOriginalPrice?.SceneObject.SetActive(goods.IsDiscount);
        spriteDiscountLine?.SceneObject.SetActive(goods.IsDiscount);
        if (labCurrentPrice is not null)
        {
            labCurrentPrice.Text = texts.Current;
        }

        if (labOriginalPrice is not null)
        {
            labOriginalPrice.Text = texts.Original;
            if (spriteDiscountLine is not null)
            {
                // The width is read after the text is set, so the strike-through line fits the new
                // price and not the one before it.
                spriteDiscountLine.Width = labOriginalPrice.Width;
            }
        }

        RefresStock(texts.Stock);
    }

    /// <summary>
    /// Asks the window for the stock text anew, so the stock can be updated without refilling the
    /// whole cell.
    /// </summary>
    public void RefresStock() => RefresStock(wnd?.StockText(goodsData) ?? "");

    private void RefresStock(string stock)
    {
        // Stock appears only for goods limited both in count and in sale; with just one of the two
        // flags it stays hidden.
        var shown = goodsData is { IsLimitBuyCount: true, IsLimitSell: true };
        stockRoot?.SetActive(shown);
        if (shown && labStock is not null)
        {
            labStock.Text = stock;
        }
    }

    public bool IsSelect => goodsData is not null && wnd is not null && goodsData.ItemID == wnd.SelectedGoodsItemID;

    /// <summary>
    /// Item id 0 stands for no selection, so it never marks a cell.
    /// </summary>
    public void RefreshSelect(uint itemID) => spriteSelect?.SetActive(goodsData is not null && goodsData.ItemID == itemID && itemID != 0);

    public void CheckClothEquiped(UI_MallWnd window)
    {
        if (goodsData is not null)
        {
            spriteEquipped?.SetActive(window.IsTryOnByItem(goodsData));
        }
    }

    /// <summary>The period switch: the next period the goods sell, after the last the first.</summary>
    public void OnTimelinessClick()
    {
        // The switch button is shown for all goods on sale, so a click on goods with a single
        // price ends here.
        if (!CanChangeTimeliness || goodsData is null || wnd is null)
        {
            return;
        }

        m_CurrChoosePrice = goodsData.GetNextPriceType(m_CurrChoosePrice);
        // The window's prepared texts cover only the first period, so the new period needs its
        // own. The stock text is made again along with the prices.
        InitUI(UI_MallWnd.MakeTexts(goodsData, m_CurrChoosePrice, wnd.CMall));
    }

    public void OnJoinShoppingClick() => wnd?.OnCellJoinShopping(this);

    public void HideUI()
    {
        // Clearing the item and the goods makes RefreshSelect turn the mark off and
        // CheckClothEquiped and OnTimelinessClick do nothing on a hidden cell. The window
        // reference stays until the next ShowUI replaces it.
        itemData = null;
        goodsData = null;
        index = -1;
        SceneObject.SetActive(false);
    }

    public int Index => index;
}
