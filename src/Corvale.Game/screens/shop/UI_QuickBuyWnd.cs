/*
 * Sells a single goods through a cart list of its own, the QuickBuy list, which holds just that
 * goods while the window works. CreateWnd passes a QuickBuyExData; OnShowWnd looks the goods up in
 * the mall, puts it in the list and fills the window from it. Each change of count or period is
 * written to that cart line, then the list is priced again and the labels redrawn, in that order,
 * because the labels read the prices the pricing leaves. OnBuyClick only sends the request; the
 * window closes when the mall's answer arrives as an event.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// Buys one goods of the mall at once, without the cart: a period for costumes or a count for the rest, the price
/// (Pt goods show the part the Pt do not cover in gems), then the purchase through the mall. A bought gift packet
/// opens its window; then the window closes and the opener's callback runs.
/// </summary>
[UIWindow(UIFlag.ui_quick_buy)]
public sealed partial class UI_QuickBuyWnd : UIPanelBase, ILayoutBound
{
    public const string OffShelfTip = "您所购买的物品已经下架，购买失败。";
    public const string HaveCountFormat = "[00FFEA]拥有数量:[-] {0}";
    public const string NotListedTip = "此商品未上架！";
    /// <summary>
    /// Indexed by the position of the period box, so the order here must match both
    /// checkBoxTimeliness and the values of ePriceType.
    /// </summary>
    public static readonly string[] PeriodTexts = ["7天", "30天", "永久"];

    public sealed class QuickBuyExData
    {
        public uint buyID;
        public uint buyCount;
        public object? extendData;
        public Action? OnBuyFinished;
        /// <summary>
        /// When false the count row stays hidden, and the goods is bought in the buyCount the
        /// opener asked for.
        /// </summary>
        public bool isOpenSelectCount = true;
    }

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnCancel { get; private set; }
    [Link] public SceneObject? btnBuy { get; private set; }
    [Link] public SceneObject? btnAddCount { get; private set; }
    [Link] public SceneObject? btnReduceCount { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labItemRes { get; private set; }
    [Link] public UiLabel? labHaveCount { get; private set; }
    [Link] public UiLabel? labBuyCount { get; private set; }
    [Link] public UiInput? inputCount { get; private set; }
    [Link] public SceneObject? buyCountRoot { get; private set; }
    [Link] public SceneObject? timeRoot { get; private set; }
    [Link] public List<UiToggle?> checkBoxTimeliness { get; } = [];
    [Link] public List<UiLabel?> labPrice { get; } = [];
    [Link] public List<SceneObject?> priceRoot { get; } = [];

    public ClientGoodsData? goodData;
    public ShoppingCart_Goods? goods;
    public QuickBuyExData? exdata;
    public ushort curBuyCount;
    public ImageAssetItem? iconAsset;
    /// <summary>
    /// Upper bound for all the ways to set a count: the opener's request, the add button and typed
    /// text.
    /// </summary>
    public ushort m_MaxBuyCount = ClientMall.MaxBuyCount;

    private ClientMall? CMall;
    private ClientItem? CItem;
    private ClientPlayer? CPlayer;
    /// <summary>
    /// True while OnShowWnd sets the period boxes itself, so that OnCheckBoxTimelinessChange does
    /// not take those changes for the player's choice.
    /// </summary>
    private bool settingBoxes;

    /// <summary>
    /// Looked up on each use, so it follows the hub's current cart; the shared singleton stands in
    /// when there is no hub or no mall cart.
    /// </summary>
    private static ShoppingCartData Cart => AppInterface.ClientHub?.CMall.Cart ?? ShoppingCartData.Singleton;

    /// <summary>Opens the window for one goods (its item id).</summary>
    public static void CreateWnd(uint buyID, uint buyCount, Action? onBuyFinished, bool isOpenSelectCount) =>
        UIManager.ShowUISync(UIFlag.ui_quick_buy, UIFlag.ui_quick_buy, UIFlag.none, false,
            new QuickBuyExData { buyID = buyID, buyCount = buyCount, OnBuyFinished = onBuyFinished, isOpenSelectCount = isOpenSelectCount }, UIFlag.none);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_quick_buy;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CMall, CItem, CPlayer) = (hub?.CMall, hub?.CItem, hub?.CPlayer);
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnCancel, Close);
        MessageBoxOverlay.Bind(btnBuy, OnBuyClick);
        MessageBoxOverlay.Bind(btnAddCount, OnAddCountClick);
        MessageBoxOverlay.Bind(btnReduceCount, OnReduceCountClick);
        if (inputCount is not null)
        {
            inputCount.Submitted += (_, text) => OnSubmitInputCount(text);
        }

        foreach (var box in checkBoxTimeliness)
        {
            if (box is not null)
            {
                box.Changed += (b, on) => OnCheckBoxTimelinessChange(b, on);
            }
        }
    }

    public override SceneObject? BackButton => btnClose;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        exdata = wndData.ExData as QuickBuyExData;
        // Null when there is no request, no mall or no such goods; the three cases share the exit
        // below, which leaves before the cart is touched.
        goodData = exdata is null ? null : CMall?.GetGoodsByID(exdata.buyID);
        if (exdata is null || goodData is null)
        {
            // Goods the mall does not list cannot be bought here: say so and close.
            Log.Warning($"Quick buy: goods {exdata?.buyID} are not in the mall; nothing to buy.");
            UIMessageMgr.ShowMessageTips(Localization.Get(NotListedTip));
            Close();
            return;
        }

        // The lower bound turns a request for 0 into 1, and the upper one is itself a ushort, so
        // the narrowing cast cannot lose digits.
        curBuyCount = (ushort)Math.Clamp(exdata.buyCount, 1u, m_MaxBuyCount);
        var owned = CItem?.GetItemAllCount(exdata.buyID) ?? 0;
        // The order matters: the list is emptied, the goods is put in, and only then is entry 0
        // read back. Without the emptying, entry 0 could be the goods of an earlier quick buy. The
        // count is set before the pricing, which would otherwise work with the line's previous
        // count.
        Cart.CleanData(OpenShoppingCartType.QuickBuy);
        Cart.SetQuickBuyData(goodData, ePriceType.SevenDay);
        goods = Cart.GetGoodsByType(OpenShoppingCartType.QuickBuy)[0];
        goods.m_BuyCount = curBuyCount;
        Cart.CalculateAllPrice(OpenShoppingCartType.QuickBuy, false);
        // Equipment is sold by period and hides the count row; other goods are sold by count and
        // hide the periods.
        if (goodData.ItemData?.IsEquip == true)
        {
            timeRoot?.SetActive(true);
            buyCountRoot?.SetActive(false);
            settingBoxes = true;
            for (var i = 0; i < checkBoxTimeliness.Count; i++)
            {
                if (checkBoxTimeliness[i] is not { } box)
                {
                    continue;
                }

                // The box's position is cast straight to a period. A period for which the goods
                // has no prices gets its box hidden, though the box is still set below.
                var sells = goodData.GetGoodsPrices((ePriceType)i) is not null;
                box.SceneObject.SetActive(sells);
                if (sells && box.SceneObject.GetComponentInChildren<UiLabel>() is { } text)
                {
                    // A box past the end of the texts repeats the last one: with three texts, a
                    // fourth box (i = 3) reads entry 2.
                    text.Text = Localization.Get(PeriodTexts[Math.Min(i, PeriodTexts.Length - 1)]);
                }

                // Ticks the box whose position equals the line's period and clears the others,
                // without raising Changed.
                box.Set(i == (int)goods.m_PriceType, notify: false);
            }

            settingBoxes = false;
        }
        else
        {
            timeRoot?.SetActive(false);
            buyCountRoot?.SetActive(true);
            ShowCountInInput();
        }

        ShowPriceGroups(goodData.CurrencyType);
        ShowLabelPrice();
        if (labName is not null)
        {
            labName.Text = goodData.ItemData?.ConfigData?.f_Name ?? "";
        }

        if (labItemRes is not null)
        {
            labItemRes.Text = goodData.ItemData?.ConfigData?.f_Description ?? "";
        }

        if (labHaveCount is not null)
        {
            labHaveCount.Text = Utility.Text.Format(Localization.Get(HaveCountFormat), owned);
        }

        // The previous picture is given back first, as the load below overwrites the only handle
        // to it; goods without an icon name then show none.
        UIImages.Release(ref iconAsset, txIcon);
        if (goodData.ItemData?.ConfigData is { f_IconName: { Length: > 0 } icon })
        {
            iconAsset = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, icon);
        }

        // Runs last because the branch for counted goods above has already switched the count row
        // on.
        if (!exdata.isOpenSelectCount)
        {
            buyCountRoot?.SetActive(false);
        }
    }

    // Gold goods show the gold price, gem goods the gem price, Pt goods Pt and the gems that make up a shortfall.
    private void ShowPriceGroups(CurrencyType currency)
    {
        // Positions follow priceRoot: 0 is the gold group, 1 the Pt group and 2 the gem group. A
        // currency outside these three gives null, and the groups keep the state they had.
        bool[]? shown = currency switch
        {
            CurrencyType.CurrencyType_Gold => [true, false, false],
            CurrencyType.CurrencyType_Gem => [false, false, true],
            CurrencyType.CurrencyType_Pt => [false, true, true],
            _ => null,
        };
        for (var i = 0; shown is not null && i < priceRoot.Count && i < shown.Length; i++)
        {
            priceRoot[i]?.SetActive(shown[i]);
        }
    }

    public void ShowLabelPrice()
    {
        if (goods is null)
        {
            return;
        }

        for (var i = 0; i < labPrice.Count; i++)
        {
            if (labPrice[i] is { } label)
            {
                // Label i shows the currency whose enum value is i + 1, so the first label reads
                // value 1. A currency missing from the line's prices reads as 0.
                label.Text = goods.m_DicPrice.GetValueOrDefault((CurrencyType)(i + 1)).ToString(CultureInfo.InvariantCulture);
            }
        }

        if (labBuyCount is not null)
        {
            labBuyCount.Text = goods.m_BuyCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Common end of the buttons and the typed count: the count goes to the window and the cart
    /// line, then prices and labels follow. It checks no range, so callers must pass 1 to
    /// m_MaxBuyCount.
    /// </summary>
    private void SetCount(ushort count)
    {
        curBuyCount = count;
        if (goods is not null)
        {
            goods.m_BuyCount = count;
        }

        Cart.CalculateAllPrice(OpenShoppingCartType.QuickBuy, false);
        ShowLabelPrice();
    }

    // The count box between the buttons shows the count it starts with and each step of them; what the player
    // types there stays as typed, as the count label under it shows the count that is bought.
    private void ShowCountInInput()
    {
        if (inputCount is not null)
        {
            inputCount.Value = curBuyCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnAddCountClick()
    {
        if (curBuyCount < m_MaxBuyCount)
        {
            SetCount((ushort)(curBuyCount + 1));
            ShowCountInInput();
        }
    }

    public void OnReduceCountClick()
    {
        // Stops at 1, so the subtraction cannot wrap a ushort round from 0 to 65535.
        if (curBuyCount > 1)
        {
            SetCount((ushort)(curBuyCount - 1));
            ShowCountInInput();
        }
    }

    public void OnSubmitInputCount(string text)
    {
        // The parser receives the maximum and reports through reset when the box has to go back to
        // "1"; the count it returns is the one applied, whatever the box shows.
        var count = ShoppingCart_Goods.ParseCount(text, m_MaxBuyCount, out var reset);
        if (reset && inputCount is not null)
        {
            inputCount.Value = "1";
        }

        SetCount(count);
    }

    public void OnCheckBoxTimelinessChange(UiToggle box, bool on)
    {
        var index = checkBoxTimeliness.IndexOf(box);
        // A box being cleared is ignored, since the period comes from the box being ticked. A box
        // that is not in the list gives -1 and must not become a period.
        if (settingBoxes || !on || goods is null || index < 0)
        {
            return;
        }

        goods.m_PriceType = (ePriceType)index;
        Cart.CalculateAllPrice(OpenShoppingCartType.QuickBuy, false);
        ShowLabelPrice();
    }

    public void OnBuyClick()
    {
        if (goodData is null || CMall is null)
        {
            return;
        }

        // Only goods flagged IsShowGift have their sale time checked again here, as it may have
        // run out while the window was open. Without player data the time passed is 0.
        if (goodData.IsShowGift && !goodData.IsInSellTime((uint)(CPlayer?.SavedServerTime ?? 0)))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(OffShelfTip), null);
            Close();
            return;
        }

        CMall.BuyGoodsOfMall(OpenShoppingCartType.QuickBuy);
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);

    private void OnMallBuyResCallback(object? sender, GameEventArgs e)
    {
        // Purchase answers reach every subscriber, so those of another buy type are left alone;
        // only a quick bill belongs to this window.
        if (((MallBuyResEventArgs)e).BuyType != (byte)Net.Enums.EBuyType.EBuyType_QuickBill || goodData is null)
        {
            return;
        }

        // Callback and item id are taken before any other window opens or this one closes, so the
        // steps below do not depend on the fields.
        var finished = exdata?.OnBuyFinished;
        var id = goodData.ItemID;
        // A packet can be opened only as an entry of the player's items, so nothing opens if the
        // bought one is not found there.
        if (goodData.ItemData?.IsExpendable2ndType_ByType(ItemExpendable_2ndType.Packet) == true && CItem?.GetItemByItemID(id) is { } entry)
        {
            // The gift row's type picks the window: 2 lets the player select, 1 is random. Another
            // type, or no row, opens none and goes on to the close.
            switch (Config_t_gift.Instance?.GetConfig(id)?.f_Type)
            {
                case 2:
                    UI_UseSelectableGiftWnd.CreateWnd(entry);
                    break;
                case 1:
                    UI_UseRandomGiftWnd.CreateWnd(entry);
                    break;
            }
        }

        // Closes before calling back, so the opener's code runs with this window already told to
        // close.
        Close();
        finished?.Invoke();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        UIImages.Release(ref iconAsset, txIcon);
    }
}
