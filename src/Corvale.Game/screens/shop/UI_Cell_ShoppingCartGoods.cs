/*
 * Edits one cart line in place: the tick, the period and the count are written straight into
 * CartData, and the window is then asked to refresh its price. ShowUI binds the cell to a line and
 * its window, and the handlers wired in Awake work on whatever line is bound at that moment.
 * CleanData drops the line, after which those handlers return without doing anything. The setting
 * flag separates values written by the code from the player's own changes.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One line of the cart window: the goods, its tick, count, period and unit price; each change goes into the cart line at once.</summary>
public sealed partial class UI_Cell_ShoppingCartGoods : Behaviour, ILayoutBound
{
    /// <summary>
    /// {0} takes the goods' purchase limit and {1} the number already bought, without the count
    /// waiting in this line.
    /// </summary>
    public const string LimitFormat = "此商品最大库存为{0},您已经购买{1}";

    [Link] public SceneObject? spriteTagNoSend { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public SceneObject? btnAdd { get; private set; }
    [Link] public SceneObject? btnReduce { get; private set; }
    [Link] public SceneObject? btnDelete { get; private set; }
    [Link] public UiInput? inputCount { get; private set; }
    [Link] public UiLabel? labCurrCount { get; private set; }
    [Link] public UiSprite? spriteCurrency { get; private set; }
    [Link] public SceneObject? discountRoot { get; private set; }
    [Link] public UiLabel? labOriginalPrice { get; private set; }
    [Link] public UiLabel? labCurrentPrice { get; private set; }
    [Link] public UiLabel? labDiscountPrice { get; private set; }
    [Link] public UiSprite? labDiscountLine { get; private set; }
    [Link] public UiToggle? toggleSelected { get; private set; }
    [Link] public List<UiToggle?> toggleTimeliness { get; } = [];
    [Link] public UiGrid? timelinessGrid { get; private set; }

    public ImageAssetItem? IconElem;
    public ShoppingCart_Goods? CartData;
    public UI_ShoppingCartWnd? CartWnd;
    /// <summary>
    /// Upper bound for the line's count, used by the add button and by the parsing of typed counts.
    /// </summary>
    public ushort MaxBuyCount = ClientMall.MaxBuyCount;
    /// <summary>
    /// True while the code itself sets toggles; both toggle handlers return at once then, so
    /// showing a line does not write back into it.
    /// </summary>
    private bool setting;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnAdd, OnAddClick);
        MessageBoxOverlay.Bind(btnReduce, OnReduceClick);
        MessageBoxOverlay.Bind(btnDelete, OnDeleteClick);
        if (inputCount is not null)
        {
            inputCount.Submitted += (_, text) => OnInputSubmit(text);
        }

        if (toggleSelected is not null)
        {
            toggleSelected.Changed += (_, on) => OnToggleSelectedChange(on);
        }

        foreach (var toggle in toggleTimeliness)
        {
            if (toggle is not null)
            {
                // The arguments are ignored because the handler looks up which toggle is on by
                // itself.
                toggle.Changed += (_, _) => OnToggleTimelinessChange();
            }
        }
    }

    public void ShowUI(ShoppingCart_Goods goods, int index, UI_ShoppingCartWnd cartWnd)
    {
        SceneObject.SetActive(true);
        // The icon of the line shown before is handed back first, so a line without an icon name
        // ends up with no image held.
        UIImages.Release(ref IconElem, txIcon);
        (CartData, CartWnd) = (goods, cartWnd);
        var data = goods.m_Goods;
        if (labName is not null)
        {
            labName.Text = data.ItemData?.ConfigData?.f_Name ?? "";
        }

        if (data.ItemData?.ConfigData is { f_IconName: { Length: > 0 } icon })
        {
            IconElem = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, icon);
        }

        setting = true;
        toggleSelected?.Set(goods.m_IsSelected, notify: false);
        spriteTagNoSend?.SetActive(!data.CanGiveaway);
        for (var i = 0; i < toggleTimeliness.Count; i++)
        {
            if (toggleTimeliness[i] is not { } toggle)
            {
                continue;
            }

            toggle.Group = index + 1;
            // The position in toggleTimeliness is the ePriceType value, so the list's order in the
            // layout must follow the enum's numbers. A period without a price is hidden.
            toggle.SceneObject.SetActive(data.GetGoodsPrices((ePriceType)i) is not null);
            toggle.Set(i == (int)goods.m_PriceType, notify: false);
        }

        setting = false;
        // Runs after the loop because the loop decides which period toggles are visible.
        timelinessGrid?.Reposition();
        if (spriteCurrency is not null)
        {
            spriteCurrency.SpriteName = Utility.Text.GetCurrencyIconNameByCommonAtlas((uint)data.CurrencyType);
        }

        ShowLabelPrice();
        if (inputCount is not null)
        {
            inputCount.Value = goods.m_BuyCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowLabelPrice()
    {
        // An inactive cell is left as it is, which is why ShowUI activates the object before it
        // gets here.
        if (CartData is not { } line || !SceneObject.ActiveSelf)
        {
            return;
        }

        // The price belongs to the chosen period; when the goods have none for it, 0 is shown.
        var price = line.m_Goods.GetGoodsPrices(line.m_PriceType);
        var current = (price?.CurrentPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        if (line.m_Goods.IsDiscount)
        {
            labOriginalPrice?.SceneObject.SetActive(false);
            discountRoot?.SetActive(true);
            SetText(labCurrentPrice, current);
            SetText(labDiscountPrice, (price?.OriginalPrice ?? 0).ToString(CultureInfo.InvariantCulture));
            if (labDiscountLine is not null && labDiscountPrice is not null)
            {
                // Copied after the label has its new text, so the line is sized from the price now
                // shown.
                labDiscountLine.Width = labDiscountPrice.Width;
            }
        }
        else
        {
            discountRoot?.SetActive(false);
            labOriginalPrice?.SceneObject.SetActive(true);
            SetText(labOriginalPrice, current);
        }

        SetText(labCurrCount, line.m_BuyCount.ToString(CultureInfo.InvariantCulture));
        setting = true;
        toggleSelected?.Set(line.m_IsSelected, notify: false);
        setting = false;
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    public void OnToggleSelectedChange(bool on)
    {
        if (setting || CartData is null)
        {
            return;
        }

        // Stored before the refresh, so the window finds the new tick when it adds up the lines.
        CartData.m_IsSelected = on;
        CartWnd?.RefreshCartGoodsPrice();
        // One unticked line is enough to make "all chosen" untrue, so the window's check-all box
        // is cleared. Ticking a line does not set that box from here.
        if (!on)
        {
            CartWnd?.SetCheckAllBoxFalse();
        }
    }

    public void OnToggleTimelinessChange()
    {
        if (setting || CartData is null)
        {
            return;
        }

        // The first toggle that is on gives the price type by its index. With none on, as can
        // happen between one toggle going off and the next going on, the old price type stays.
        var on = toggleTimeliness.FindIndex(t => t is { Value: true });
        if (on < 0)
        {
            return;
        }

        CartData.m_PriceType = (ePriceType)on;
        CartWnd?.RefreshCartGoodsPrice();
    }

    public void OnAddClick()
    {
        if (CartData is not { } line)
        {
            return;
        }

        var goods = line.m_Goods;
        if (goods.IsLimitBuyCount)
        {
            var bought = AppInterface.ClientHub?.CMall.BoughtCount(goods.ItemID) ?? 0;
            // The line's own count is added to what was bought before. With a limit of 5, 2 bought
            // and 3 in the line, 2 + 3 reaches 5, so the tip shows 5 and 2 and the count stays 3.
            // Without a hub, bought counts as 0.
            if (bought + line.m_BuyCount >= goods.LimitBuyCount)
            {
                UIMessageMgr.ShowMessageTips(Utility.Text.Format(Localization.Get(LimitFormat), goods.LimitBuyCount, bought));
                return;
            }
        }

        // At the cap the count stays put and no tip appears; the input is still rewritten from the
        // line.
        if (line.m_BuyCount < MaxBuyCount)
        {
            line.m_BuyCount++;
        }

        ShowCountInInput();
        CartWnd?.RefreshCartGoodsPrice();
    }

    public void OnReduceClick()
    {
        // A count of 1 is the floor here; taking the line out of the cart is left to the delete
        // button.
        if (CartData is { m_BuyCount: > 1 } line)
        {
            line.m_BuyCount--;
            ShowCountInInput();
            CartWnd?.RefreshCartGoodsPrice();
        }
    }

    // The buttons' count shows in the input too; a typed count keeps its text.
    private void ShowCountInInput()
    {
        if (inputCount is not null && CartData is not null)
        {
            inputCount.Value = CartData.m_BuyCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnInputSubmit(string text)
    {
        if (CartData is not { } line)
        {
            return;
        }

        // ParseCount gets the cap and decides the count from the typed text. When it reports a
        // reset the input is rewritten to "1", otherwise the player's text is left standing.
        line.m_BuyCount = ShoppingCart_Goods.ParseCount(text, MaxBuyCount, out var reset);
        if (reset && inputCount is not null)
        {
            inputCount.Value = "1";
        }

        CartWnd?.RefreshCartGoodsPrice();
    }

    public void OnDeleteClick()
    {
        if (CartData is { } line)
        {
            // The cell removes nothing itself: the window owns the cart list and is handed the
            // line to take out.
            CartWnd?.RemoveOneGoodsInCart(line);
        }
    }

    public void HideUI()
    {
        CleanData();
        SceneObject.SetActive(false);
    }

    public void CleanData()
    {
        UIImages.Release(ref IconElem, txIcon);
        // Without a line the click, tick and input handlers all return early, so a hidden cell
        // cannot alter the line it last showed.
        CartData = null;
    }
}
