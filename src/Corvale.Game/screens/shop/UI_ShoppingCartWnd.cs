/*
 * Shows one list of the shared cart, chosen by Content.OpenType, either to buy it or to give it
 * away. OnShowWnd picks the list, prices it and starts LoadCells, which prepares the line cells
 * once and then fills them through OnInitItem. Line cells and the check-all box change the cart
 * model, after which RefreshPrice must run, because the totals, the currency checks and the gem
 * cost of a gift are read from the last pricing. Buying and giving only send requests; the cart is
 * cleaned and the window closed when the answering event arrives.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The cart window over the mall: one cart list as line cells to tick, count, change period or delete, its totals
/// in gems, Pt and gold, and the purchase (checked in order: something ticked, the sex, then gems, Pt and gold)
/// or the gift to another player (paid in gems, sent to the friend chosen in the picker). Every change goes into
/// the cart model at once; the window keeps no copy.
/// </summary>
[UIWindow(UIFlag.ui_shopping_cart)]
public sealed partial class UI_ShoppingCartWnd : UIPanelBase, ILayoutBound
{
    public const string CellTemplate = "UI_Cell_ShoppingCartGoods";
    public const string NothingTickedText = "您未选择任何商品！";
    public const string WrongBuySexText = "所选商品里有与购买性别不符合的物品";
    public const string WrongGiftSexText = "所选商品里有与赠送性别不符合的物品";
    public const string CannotGiveText = "购物车内有不可赠送商品，请先删除不可赠送商品后再操作。";
    public const string NotEnoughTip = "货币不足！";
    public const string GiftAskFormat = "金币或点券物品赠送时只能使用钻石支付，当前赠送物品支付[FFA234]钻石[-]数量为 [FFA234]{0}[-]，您是否确认要赠送?";
    public const string BoughtTip = "Purchase Successfully";
    public const string GivenTip = "Gifting Successfully";

    public sealed class Content
    {
        /// <summary>
        /// Chooses the cart list, the title, and whether the window buys or gives.
        /// </summary>
        public OpenShoppingCartType OpenType = OpenShoppingCartType.OpenShoppingCart;
        /// <summary>
        /// The sex the ticked goods are checked against when buying; a gift works its own out in
        /// OnSendClick.
        /// </summary>
        public SexType BuyerSex;
    }

    [Link] public UiLabel? labTotalGold { get; private set; }
    [Link] public UiLabel? labTotalGem { get; private set; }
    [Link] public UiLabel? labTotalPt { get; private set; }
    [Link] public UiLabel? labTotalTitle { get; private set; }
    [Link] public UiToggle? toggleCheckAll { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnBuy { get; private set; }
    [Link] public SceneObject? btnSend { get; private set; }
    [Link] public UI_MallSendCtrl? sendFriend { get; private set; }

    /// <summary>
    /// Cells in the order the list prepared them. OnInitItem uses the wrap index as a position
    /// here, so this order must not change and each prepared cell has to carry the component.
    /// </summary>
    public readonly List<UI_Cell_ShoppingCartGoods> goodsRowList = [];
    public List<ShoppingCart_Goods> curGoodsList = [];
    public Content content = new();
    /// <summary>
    /// The sex the ticked goods of a gift call for, set by OnSendClick and handed to the friend
    /// picker after the confirmation.
    /// </summary>
    public SexType TempSex = SexType.Both;
    /// <summary>
    /// Set once per showing from OpenType; it tells the pricing whether to work for a gift or for a
    /// purchase.
    /// </summary>
    public bool IsSend;
    public UIPrefabAssetItem? m_asset;
    public UIFlag ui_PreUIID;

    private ClientMall? CMall;
    private ClientPlayer? CPlayer;
    /// <summary>
    /// True while code clears the check-all box, so that OnCheckAllChange does not untick the whole
    /// cart.
    /// </summary>
    private bool settingCheckAll;

    public static ShoppingCartData Cart => AppInterface.ClientHub?.CMall.Cart ?? ShoppingCartData.Singleton;

    /// <summary>
    /// Buys for the player's own sex, or for Boy while no role info is loaded.
    /// </summary>
    public static void Create(OpenShoppingCartType openType) =>
        Create(openType, AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleSex ?? SexType.Boy);

    public static void Create(OpenShoppingCartType openType, SexType buyerSex) =>
        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_shopping_cart, UIFlag.ui_mall, false, new Content { OpenType = openType, BuyerSex = buyerSex }, UIFlag.none);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_shopping_cart;

    public override SceneObject? BackButton => btnClose;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CMall, CPlayer) = (hub?.CMall, hub?.CPlayer);
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnBuy, OnBuyAllClcik);
        MessageBoxOverlay.Bind(btnSend, OnSendClick);
        if (toggleCheckAll is not null)
        {
            toggleCheckAll.Changed += (_, on) => OnCheckAllChange(on);
        }

        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitItem;
        }
    }

    public OpenShoppingCartType OpenType => content.OpenType;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Held false until LoadCells has filled the lines.
        ReadyShow = false;
        ui_PreUIID = wndData.PreUIID;
        // Has to be set before the lines below, since OpenType reads it and both the list and
        // IsSend depend on OpenType. An opener that passes no Content gets the plain cart for the
        // player's own sex.
        content = wndData.ExData as Content ?? new Content { BuyerSex = CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy };
        curGoodsList = Cart.GetGoodsByType(OpenType);
        var title = OpenType switch
        {
            OpenShoppingCartType.Buy => "购物",
            OpenShoppingCartType.OpenShoppingCart => "购物车",
            OpenShoppingCartType.Send or OpenShoppingCartType.SendShoppingCart or OpenShoppingCartType.SendAll => "赠送",
            _ => null,
        };
        if (title is not null)
        {
            LocalizedText.Show(labTotalTitle, title);
        }

        IsSend = OpenType is OpenShoppingCartType.Send or OpenShoppingCartType.SendShoppingCart or OpenShoppingCartType.SendAll;
        btnBuy?.SetActive(!IsSend);
        // With the buy button hidden, the send button is moved to the horizontal middle.
        if (IsSend && btnSend is not null)
        {
            btnSend.Transform.LocalPosition = new Vector3(0, -300, 0);
        }

        RefreshPrice(IsSend);
        UIRoutineHost.uiRoutineHost?.StartRoutine(LoadCells());
    }

    /// <summary>
    /// Runs over several frames, so the window may be destroyed between two steps; that is why
    /// IsDestroyed is checked again after the waits.
    /// </summary>
    private IEnumerator LoadCells()
    {
        // Cells are prepared only once. A later showing skips this block and reuses the lines in
        // goodsRowList.
        if (wrapContentHelp is { WasInitPrefab: false } list)
        {
            // The local keeps the asset for the wait below, because OnHideWnd may set m_asset to
            // null in the meantime.
            var item = m_asset ??= new UIPrefabAssetItem(UIFlag.ui_bag, CellTemplate);
            var loaded = false;
            item.Load(() => loaded = true);
            // Waits one frame at a time and ends on success, on a failed load or when the window
            // is destroyed, so a failure cannot keep the routine running for ever.
            while (!loaded && !item.IsLoadFailed && !IsDestroyed)
            {
                yield return null;
            }

            // WasInitPrefab is asked again because another showing's routine may have prepared the
            // cells during the wait; a second pass would add lines twice.
            if (!IsDestroyed && !list.WasInitPrefab && item.Template is { } template)
            {
                foreach (var cell in list.PrepareCell(template))
                {
                    if (cell.GetComponent<UI_Cell_ShoppingCartGoods>() is { } line)
                    {
                        goodsRowList.Add(line);
                    }
                }
            }
        }

        // Gives the new cells one frame before the list is laid out. This point is also reached
        // after a failed load: ResetCellPanel then does nothing, but the window still becomes
        // ready.
        yield return null;
        if (IsDestroyed)
        {
            yield break;
        }

        ResetCellPanel(true);
        ReadyShow = true;
    }

    public void RefreshPrice(bool isSend)
    {
        Cart.CalculateAllPrice(OpenType, isSend);
        SetTotal(labTotalGem, CurrencyType.CurrencyType_Gem);
        SetTotal(labTotalPt, CurrencyType.CurrencyType_Pt);
        SetTotal(labTotalGold, CurrencyType.CurrencyType_Gold);
    }

    private static void SetTotal(UiLabel? label, CurrencyType currency)
    {
        if (label is not null)
        {
            label.Text = Cart.GetTotalPriceByType(currency).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Prices first and redraws the lines afterwards, since the lines show what the pricing has
    /// just worked out.
    /// </summary>
    public void RefreshCartGoodsPrice()
    {
        RefreshPrice(IsSend);
        foreach (var cell in goodsRowList)
        {
            cell.ShowLabelPrice();
        }
    }

    /// <summary>
    /// Matches the list to the current number of goods and refills its cells; reset also moves it
    /// back to its starting position. Removing a goods passes false, so the player keeps their
    /// place.
    /// </summary>
    public void ResetCellPanel(bool reset)
    {
        if (wrapContentHelp is not { WasInitPrefab: true } list)
        {
            return;
        }

        list.SetItemRange(curGoodsList.Count, true);
        if (reset)
        {
            list.ResetPanelAndClildPos();
        }

        list.UpdateAllItem();
    }

    private void OnInitItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends of the range. It also covers a call made before the lines are collected.
        if ((uint)wrapIndex >= (uint)goodsRowList.Count)
        {
            return;
        }

        var line = goodsRowList[wrapIndex];
        // minIndex is the position in the goods list. With 3 goods, the cells given 0 to 2 show
        // them and a cell given 3 is hidden.
        if (minIndex >= curGoodsList.Count)
        {
            line.HideUI();
        }
        else
        {
            line.ShowUI(curGoodsList[minIndex], wrapIndex, this);
        }
    }

    /// <summary>
    /// Clears the check-all box alone and leaves the ticks of the goods as they are; does nothing
    /// if the box is already clear.
    /// </summary>
    public void SetCheckAllBoxFalse()
    {
        if (toggleCheckAll is { Value: true } box)
        {
            settingCheckAll = true;
            box.Set(false, notify: false);
            settingCheckAll = false;
        }
    }

    public void OnCheckAllChange(bool on)
    {
        if (settingCheckAll)
        {
            return;
        }

        Cart.SetAllGoodsSelected(OpenType, on);
        RefreshCartGoodsPrice();
    }

    /// <summary>
    /// The goods leaves the model first, so that both the new totals and the refilled cells work
    /// without it.
    /// </summary>
    public void RemoveOneGoodsInCart(ShoppingCart_Goods goods)
    {
        Cart.RemoveOneGoodsData(OpenType, goods);
        RefreshPrice(IsSend);
        ResetCellPanel(false);
    }

    /// <summary>The purchase of the ticked lines, after its checks in order; the first that fails says why and nothing is sent.</summary>
    public void OnBuyAllClcik()
    {
        if (!Cart.WhetherHaveOneGoodsSelected(OpenType))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(NothingTickedText), null);
            return;
        }

        if (Cart.WhetherHaveDifferentSex(OpenType, content.BuyerSex))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(WrongBuySexText), null);
            return;
        }

        // Compares with the totals of the last pricing, not with a fresh one, so each change to
        // the cart must have gone through RefreshPrice. Missing player data also counts as not
        // enough.
        if (!MallBuyGoodsCheck())
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NotEnoughTip));
            return;
        }

        CMall?.BuyGoodsOfMall(OpenType);
    }

    // Gems first, then Pt, then gold, against the totals of the last pricing.
    private bool MallBuyGoodsCheck() =>
        CPlayer is { } player
        && player.CheckCurrencyEnough(CurrencyType.CurrencyType_Gem, Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gem))
        && player.CheckCurrencyEnough(CurrencyType.CurrencyType_Pt, Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Pt))
        && player.CheckCurrencyEnough(CurrencyType.CurrencyType_Gold, Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gold));

    public void OnSendClick()
    {
        if (!Cart.WhetherHaveOneGoodsSelected(OpenType))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(NothingTickedText), null);
            return;
        }

        TempSex = SexType.Both;
        // This overload takes no buyer's sex: it checks the ticked goods and hands back a sex
        // through TempSex, which the picker uses later.
        if (Cart.WhetherHaveDifferentSex(OpenType, out TempSex))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(WrongGiftSexText), null);
            return;
        }

        if (!Cart.WhetherCanSend(OpenType))
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(CannotGiveText), null);
            return;
        }

        foreach (var cell in goodsRowList)
        {
            cell.ShowLabelPrice();
        }

        // Fixed here and captured by the callback, so the amount checked after the confirmation is
        // the one the player was shown.
        var cost = GetShoppingCartGemCount();
        UIMessageMgr.ShowMessageBoxOKCancel(Utility.Text.Format(Localization.Get(GiftAskFormat), cost), () => OnConfirmSend(cost), null);
    }

    /// <summary>What a gift of the ticked lines costs in gems: gems, and Pt and gold at their rates, remainders dropped.</summary>
    public static uint GetShoppingCartGemCount()
    {
        var (oneGemToPt, oneGemToGold) = ShoppingCart_Goods.Rates;
        // Added up as ulong so that large totals cannot wrap; the result is capped at the largest
        // uint before the cast.
        ulong gems = Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gem);
        // Each currency is divided and rounded down on its own. At example rates of 100 Pt and
        // 1000 gold to the gem, 5 gems, 250 Pt and 999 gold cost 5 + 2 + 0 = 7. A rate of 0 adds
        // nothing instead of dividing by zero.
        gems += oneGemToPt == 0 ? 0 : Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Pt) / oneGemToPt;
        gems += oneGemToGold == 0 ? 0 : Cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gold) / oneGemToGold;
        return gems > uint.MaxValue ? uint.MaxValue : (uint)gems;
    }

    /// <summary>
    /// Checks gems alone, because a gift is paid entirely in them. Missing player data counts as
    /// not enough.
    /// </summary>
    private void OnConfirmSend(uint cost)
    {
        if (CPlayer?.CheckCurrencyEnough(CurrencyType.CurrencyType_Gem, cost) != true)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NotEnoughTip));
            return;
        }

        sendFriend?.Show(TempSex, this, ui_PreUIID);
    }

    /// <summary>
    /// Role id 0 means that no friend is chosen: the player is told so and nothing is sent.
    /// </summary>
    public void SendGoodsForFriend(uint roleID)
    {
        if (roleID == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(UI_MallSendCtrl.ChooseFriendTip));
            return;
        }

        CMall?.SendGoodsOfMall(roleID, OpenType);
    }

    protected override void RegisterMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Subscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);
        bus?.Subscribe(MallSendResEventArgs.EventId, OnMallSendResCallback);
    }

    protected override void RemoveMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);
        bus?.Unsubscribe(MallSendResEventArgs.EventId, OnMallSendResCallback);
    }

    private void OnMallBuyResCallback(object? sender, GameEventArgs e)
    {
        // A quick buy elsewhere is not this window's purchase.
        if (((MallBuyResEventArgs)e).BuyType is (byte)Net.Enums.EBuyType.EBuyType_QuickBill or (byte)Net.Enums.EBuyType.EBuyType_QuckBillAndUse)
        {
            return;
        }

        UIMessageMgr.ShowMessageTips(BoughtTip);
        Cart.CleanData(OpenType);
        Close();
    }

    private void OnMallSendResCallback(object? sender, GameEventArgs e)
    {
        var code = ((MallSendResEventArgs)e).Code;
        // A refused gift leaves cart and window as they are, so the player can change something
        // and try again. The code itself, written as a number, is the key of the message.
        if (code != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(code.ToString(CultureInfo.InvariantCulture)), null);
            return;
        }

        UIMessageMgr.ShowMessageTips(GivenTip);
        Cart.CleanData(OpenType);
        Close();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Gives up the template asset, but the prepared cells stay in goodsRowList for the next
        // showing and are only hidden.
        m_asset?.Destroy();
        m_asset = null;
        foreach (var cell in goodsRowList)
        {
            cell.HideUI();
        }

        sendFriend?.Hide();
    }
}
