using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One line of the cart window: the goods, its tick, count, period and unit price; each change goes into the cart line at once.</summary>
public sealed class UI_Cell_ShoppingCartGoods : Behaviour, ILayoutBound
{
    public const string LimitFormat = "此商品最大库存为{0},您已经购买{1}";

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_ShoppingCartGoods>("UI_Cell_ShoppingCartGoods")
            .Ref<SceneObject>("spriteTagNoSend", c => c.spriteTagNoSend, (c, v) => c.spriteTagNoSend = v)
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("labName", c => c.labName, (c, v) => c.labName = v)
            .Ref<SceneObject>("btnAdd", c => c.btnAdd, (c, v) => c.btnAdd = v)
            .Ref<SceneObject>("btnReduce", c => c.btnReduce, (c, v) => c.btnReduce = v)
            .Ref<SceneObject>("btnDelete", c => c.btnDelete, (c, v) => c.btnDelete = v)
            .Ref<UiInput>("inputCount", c => c.inputCount, (c, v) => c.inputCount = v)
            .Ref<UiLabel>("labCurrCount", c => c.labCurrCount, (c, v) => c.labCurrCount = v)
            .Ref<UiSprite>("spriteCurrency", c => c.spriteCurrency, (c, v) => c.spriteCurrency = v)
            .Ref<SceneObject>("discountRoot", c => c.discountRoot, (c, v) => c.discountRoot = v)
            .Ref<UiLabel>("labOriginalPrice", c => c.labOriginalPrice, (c, v) => c.labOriginalPrice = v)
            .Ref<UiLabel>("labCurrentPrice", c => c.labCurrentPrice, (c, v) => c.labCurrentPrice = v)
            .Ref<UiLabel>("labDiscountPrice", c => c.labDiscountPrice, (c, v) => c.labDiscountPrice = v)
            .Ref<UiSprite>("labDiscountLine", c => c.labDiscountLine, (c, v) => c.labDiscountLine = v)
            .Ref<UiToggle>("toggleSelected", c => c.toggleSelected, (c, v) => c.toggleSelected = v)
            .RefList<UiToggle>("toggleTimeliness", c => c.toggleTimeliness)
            .Ref<UiGrid>("timelinessGrid", c => c.timelinessGrid, (c, v) => c.timelinessGrid = v);

    public SceneObject? spriteTagNoSend;
    public UiTexture? txIcon;
    public UiLabel? labName;
    public SceneObject? btnAdd;
    public SceneObject? btnReduce;
    public SceneObject? btnDelete;
    public UiInput? inputCount;
    public UiLabel? labCurrCount;
    public UiSprite? spriteCurrency;
    public SceneObject? discountRoot;
    public UiLabel? labOriginalPrice;
    public UiLabel? labCurrentPrice;
    public UiLabel? labDiscountPrice;
    public UiSprite? labDiscountLine;
    public UiToggle? toggleSelected;
    public readonly List<UiToggle?> toggleTimeliness = [];
    public UiGrid? timelinessGrid;

    public ImageAssetItem? IconElem;
    public ShoppingCart_Goods? CartData;
    public UI_ShoppingCartWnd? CartWnd;
    public ushort MaxBuyCount = ClientMall.MaxBuyCount;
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
                toggle.Changed += (_, _) => OnToggleTimelinessChange();
            }
        }
    }

    public void ShowUI(ShoppingCart_Goods goods, int index, UI_ShoppingCartWnd cartWnd)
    {
        SceneObject.SetActive(true);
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
            toggle.SceneObject.SetActive(data.GetGoodsPrices((ePriceType)i) is not null);
            toggle.Set(i == (int)goods.m_PriceType, notify: false);
        }

        setting = false;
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
        if (CartData is not { } line || !SceneObject.ActiveSelf)
        {
            return;
        }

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

        CartData.m_IsSelected = on;
        CartWnd?.RefreshCartGoodsPrice();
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
            if (bought + line.m_BuyCount >= goods.LimitBuyCount)
            {
                UIMessageMgr.ShowMessageTips(Utility.Text.Format(Localization.Get(LimitFormat), goods.LimitBuyCount, bought));
                return;
            }
        }

        if (line.m_BuyCount < MaxBuyCount)
        {
            line.m_BuyCount++;
        }

        ShowCountInInput();
        CartWnd?.RefreshCartGoodsPrice();
    }

    public void OnReduceClick()
    {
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
        CartData = null;
    }
}
