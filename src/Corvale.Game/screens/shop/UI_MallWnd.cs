/*
 * Keeps one working list, m_ListCurGoods, which the tabs and the name search refill and the sort
 * reorders; ShowList then makes its texts, asks for its icons and redraws whichever of two
 * recycled grids is in use. Beside it, fittingClothLogic records what is tried on, and the click
 * handlers carry its answers over to the preview character. m_SelectedSex decides nearly
 * everything else: the goods asked for, the character shown and the cart that is filled. OnShowWnd
 * builds this state and OnHideWnd releases it, so anything loaded on show needs its release there.
 * Server answers and cart changes arrive through the handlers paired in RegisterMessage and
 * RemoveMessage.
 */
using System.Collections;
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The mall: the server's goods under six tabs (clothing and jewelry with sub-tabs), sorted seven ways or found by
/// name, beside a preview character that tries the clothes on. The sex switch turns buying for oneself into
/// choosing gifts for the other sex. Goods go into the own cart or the gift cart, the cart window buys or gives
/// them, and the whole tried-on outfit can be bought or given at once. Leaving asks about an unsaved outfit and a
/// cart that is not empty. The grids recycle their rows: a cell's texts and icons are made when the list fills,
/// so scrolling allocates nothing.
/// </summary>
[UIWindow(UIFlag.ui_mall)]
public sealed partial class UI_MallWnd : UIPanelBase, ILayoutBound, UI_ItemPressedCtrl.IHandler
{
    public const string RowTemplate = "UI_Cell_Mall_GoodsRow";
    public const string Background = UIDefined.Bg_Mall;
    public const int PreviewWidth = UI_BagWnd.PreviewWidth;
    public const int PreviewHeight = UI_BagWnd.PreviewHeight;
    public const string BuyAllText = "整套购买";
    public const string SendAllText = "整套赠送";
    public const string NotForSaleTip = "此商品为非买品！";
    public const string SoldOutTip = "此商品库存为0！";
    public const string AddedTip = "加入购物车成功！";
    public const string AlreadyInCartTip = "此商品已经在购物车！";
    public const string EmptySearchTip = "您还没有输入任何内容！";
    public const string NothingFoundText = "对不起，没有搜索到您想要的物品。";
    public const string TriedNotForSaleTip = "您试穿了非卖服饰";
    public const string OwnAllTip = "您已拥有全部所穿服饰！";
    public const string GiftNotForSaleTip = "非卖物品不可赠送";
    public const string NothingToGiveTip = "没有可赠送的服饰！";
    public const string UnsavedAsk = "您当前服饰形象未保存，是否保存当前形象？";
    public const string CartLeaveAsk = "您的购物车满啦，现在离开商城将会被清空，确认要退出吗？";
    public const string BuyMissingAsk = "您当前形象有未拥有的物品，是否前去购买？";
    /// <summary>
    /// Goes through Localization.Get before it is formatted, so a translation has to keep the {0};
    /// StockFormat is formatted as it stands.
    /// </summary>
    public const string DiscountFormat = "{0}% 降价";
    public const string StockFormat = "{0}/{1}";

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelpTag { get; private set; }
    [Link] public UI_TagManager? tagManager { get; private set; }
    [Link] public UI_TagManager? clothTwoTagManager { get; private set; }
    [Link] public UI_TagManager? jewelryTwoTagManager { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UI_PressItemInfoCtrl? itemInfoCtrl { get; private set; }
    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public UiSprite? spriteSex { get; private set; }
    [Link] public SceneObject? btnShrink { get; private set; }
    [Link] public SceneObject? btnFind { get; private set; }
    [Link] public SceneObject? btnOpenBag { get; private set; }
    [Link] public SceneObject? btnPinchFace { get; private set; }
    [Link] public SceneObject? btnOpenShoppingCart { get; private set; }
    [Link] public SceneObject? btnSort { get; private set; }
    [Link] public SceneObject? btnRefresh { get; private set; }
    [Link] public SceneObject? btnBuyAll { get; private set; }
    [Link] public UiInput? inputFindName { get; private set; }
    [Link] public TweenPosition? twPosInfo { get; private set; }
    [Link] public TweenPosition? twPosCharacter { get; private set; }
    [Link] public UI_CommonLabelDropDwon? dropDwonCtrl { get; private set; }
    [Link] public UiLabel? labCurrSort { get; private set; }
    [Link] public SceneObject? clothRoot { get; private set; }
    [Link] public SceneObject? otherRoot { get; private set; }
    [Link] public SceneObject? shoppingCarTips { get; private set; }
    [Link] public UiLabel? labBuyAll { get; private set; }

    /// <summary>
    /// The rows of the plain grid, listMallTagRow those of the costume grid. The grid's wrapIndex
    /// is the position in these lists, so their order must stay the order in which the rows were
    /// prepared.
    /// </summary>
    public readonly List<UI_Cell_MallRow> listMallRow = [];
    public readonly List<UI_Cell_MallRow> listMallTagRow = [];
    /// <summary>
    /// The goods on show, in display order. Cells, texts and row filling address them by index, so
    /// after a change ShowList has to run before the cells are read again.
    /// </summary>
    public readonly List<ClientGoodsData> m_ListCurGoods = [];
    public MallFilter_Main mallMainFilter = MallFilter_Main.Recommend;
    public MallFilter_Clothing clothFilter = MallFilter_Clothing.All;
    public MallFilter_Jewelry jewelryFliter = MallFilter_Jewelry.All;
    public UIPlayer? mSelfCharacter;
    public UIPlayer? mOtherCharacter;
    public ImageAssetItem? bgAsset;
    public UIPrefabAssetItem? asset;
    public UIPrefabAssetItem? tagAsset;
    public FittingClothesLogicOfMall? fittingClothLogic;
    public uint m_SelectedItemID;
    public UI_Cell_MallItem? currSelectItem;
    /// <summary>
    /// The sex whose goods and character are shown; m_SelfSex is the role's own and is set once on
    /// awake. While the two differ the window works in gift mode.
    /// </summary>
    public SexType m_SelectedSex;
    public SexType m_SelfSex;
    /// <summary>
    /// True while the goods panel is unfolded. It has to change together with the two position
    /// tweens, or the next click plays them the wrong way.
    /// </summary>
    public bool isShow = true;
    public readonly Dictionary<int, string> dicDropDwon = [];
    public eMallGoodsSortType currSortType = eMallGoodsSortType.DefaultSort;

    private readonly ItemIcons icons = new("Mall");
    /// <summary>
    /// Runs parallel to m_ListCurGoods by index. The array may be longer than the list, and entries
    /// past the list's count are left over from an earlier fill.
    /// </summary>
    private CellTexts[] texts = [];
    /// <summary>
    /// Set while LoadOtherCharacterModel runs; OnChangeSexClick does nothing in that time.
    /// </summary>
    private bool otherLoading;

    /// <summary>What a cell shows at the goods' first period, made once per fill.</summary>
    public readonly record struct CellTexts(string Name, string Current, string Original, string Discount, string Stock);

    public ClientPlayer? CPlayer { get; private set; }

    public ClientClothGroups? CClothGroups { get; private set; }

    public ClientMall? CMall { get; private set; }

    public ClientItem? CItem { get; private set; }

    /// <summary>
    /// Null until the character of the shown sex has been made, so callers go through a null check
    /// and LoadModel or LoadOtherCharacterModel attaches the character later.
    /// </summary>
    public UIPlayer? CurCharacter => IsSelfSex ? mSelfCharacter : mOtherCharacter;

    public bool IsSelfSex => m_SelectedSex == m_SelfSex;

    public uint SelectedGoodsItemID => m_SelectedItemID;

    /// <summary>
    /// The hub's cart, or the shared singleton when there is no hub. It is looked up at each use
    /// instead of being kept in a field.
    /// </summary>
    private static ShoppingCartData Cart => AppInterface.ClientHub?.CMall.Cart ?? ShoppingCartData.Singleton;

    /// <summary>Whether the costume grid (clothing and jewelry tabs) is the one in use.</summary>
    public bool ShowsClothGrid => mallMainFilter is MallFilter_Main.Clothing or MallFilter_Main.Jewelry;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_mall;

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CPlayer, CClothGroups, CMall, CItem) = (hub?.CPlayer, hub?.CClothGroups, hub?.CMall, hub?.CItem);
        // Without role data the own sex counts as Boy, which also settles the goods asked for
        // first.
        m_SelfSex = CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy;
        MessageBoxOverlay.Bind(spriteSex?.SceneObject, OnChangeSexClick);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnCloseClick);
        MessageBoxOverlay.Bind(btnShrink, OnShrinkClick);
        MessageBoxOverlay.Bind(btnOpenShoppingCart, OnOpenShoppingCartClick);
        MessageBoxOverlay.Bind(btnFind, OnFindClick);
        MessageBoxOverlay.Bind(btnOpenBag, OnOpenBagClick);
        MessageBoxOverlay.Bind(btnPinchFace, OnPinchFaceClick);
        MessageBoxOverlay.Bind(btnSort, OnSortClick);
        MessageBoxOverlay.Bind(btnRefresh, OnRefreshClick);
        MessageBoxOverlay.Bind(btnBuyAll, OnBuyAllClick);
        if (tagManager is not null)
        {
            tagManager.onChooseHandle += OnMainTagChooseHandle;
        }

        if (clothTwoTagManager is not null)
        {
            clothTwoTagManager.onChooseHandle += OnClothTwoTagChooseHandle;
        }

        if (jewelryTwoTagManager is not null)
        {
            jewelryTwoTagManager.onChooseHandle += OnJewelryTwoTagChooseHandle;
        }

        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitializeItem;
        }

        if (wrapContentHelpTag is not null)
        {
            wrapContentHelpTag.onInitItem = OnInitializeClothItem;
        }
    }

    protected override void InitWndOnStart() => SetStrips();

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // The logic object is kept from one show to the next; InitData below resets it for the own
        // sex, because each show starts on the role's own side.
        fittingClothLogic ??= new FittingClothesLogicOfMall();
        m_SelectedSex = m_SelfSex;
        ShowSexSprite();
        fittingClothLogic.InitData(m_SelectedSex);
        dicDropDwon.Clear();
        // Keys are the sort types' numbers from 0 up to and including PriceLowToHigh. A sort type
        // numbered after that one would be missing from the drop-down unless this bound moves too.
        for (var key = 0; key <= (int)eMallGoodsSortType.PriceLowToHigh; key++)
        {
            dicDropDwon[key] = Utility.LocalizationText.GetMallSortText((eMallGoodsSortType)key);
        }

        if (labCurrSort is not null)
        {
            // The indexer throws on a missing key, so this comes after the loop. currSortType
            // keeps its value from the previous show.
            labCurrSort.Text = dicDropDwon[(int)currSortType];
        }

        shoppingCarTips?.SetActive(false);
        // The callback draws the list again once it is called: ShowList leaves a grid alone while
        // its WasInitPrefab is false, so the ShowCurrTagItems call below may come too early to
        // draw anything.
        SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_bag, RowTemplate, ref asset, listMallRow, () => ShowList(true));
        SocialRows.Prepare(this, wrapContentHelpTag, UIFlag.ui_bag, RowTemplate, ref tagAsset, listMallTagRow, () => ShowList(true));
        // Loaded only when no background is held; OnHideWnd releases it by reference.
        bgAsset ??= UIImages.Load(txBg, UIDefined.Str_BGTxFolderName, Background);
        RefreshAllBuyState();
        ShowCurrTagItems();
        UpdateAllCellIsTryOn();
        UIRoutineHost.uiRoutineHost?.StartRoutine(LoadModel());
    }

    protected override void RegisterMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Subscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);
        bus?.Subscribe(UIDropDwonSelectEventArgs.EventId, OnDropDwonSelect);
        bus?.Subscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfoHandle);
        // A plain delegate on the cart, not a bus event, so RemoveMessage has to take it off
        // separately; otherwise the cart would go on calling a window that is gone.
        Cart.onChangeCount += OnShoppingCartChange;
    }

    protected override void RemoveMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(MallBuyResEventArgs.EventId, OnMallBuyResCallback);
        bus?.Unsubscribe(UIDropDwonSelectEventArgs.EventId, OnDropDwonSelect);
        bus?.Unsubscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfoHandle);
        Cart.onChangeCount -= OnShoppingCartChange;
    }

    private void ShowSexSprite()
    {
        if (spriteSex is not null)
        {
            // The sprite name is built from the enum's number: a sex with value 1 shows sex_1.
            spriteSex.SpriteName = Utility.Text.Format("sex_{0}", (int)m_SelectedSex);
        }
    }

    public void RefreshAllBuyState()
    {
        LocalizedText.Show(labBuyAll, IsSelfSex ? BuyAllText : SendAllText);
    }

    /// <summary>
    /// Makes the role's own preview unless there is one already or the role data is missing, and
    /// keeps the character area hidden until it is made.
    /// </summary>
    private IEnumerator LoadModel()
    {
        if (mSelfCharacter is not null || CPlayer?.RoleInfo is not { } role)
        {
            yield break;
        }

        characterCtrl?.SceneObject.SetActive(false);
        var clothes = CClothGroups?.GetCurrentEquipedClothByID() ?? [];
        // The face data and clothes are handed over as fresh copies, so trying things on in the
        // preview cannot write into the role's own collections.
        OwnPreview.Request(this, m_SelfSex, clothes, new Dictionary<byte, byte>(role.RoleFaceData), [.. role.RoleClothData], PreviewWidth, PreviewHeight, preview =>
        {
            mSelfCharacter = preview;
            // The player may have switched sex while the model was loading. The preview is then
            // only stored, and OnChangeSexClick attaches it on the way back.
            if (characterCtrl is not null && IsSelfSex)
            {
                characterCtrl.TargetPlayer = preview;
            }
        });
        var reveal = OwnPreview.RevealWhenMade(this, () => mSelfCharacter is not null, characterCtrl);
        // The inner routine is stepped by hand and its waits are passed on, so it runs as part of
        // this one and ends with it.
        while (reveal.MoveNext())
        {
            yield return reveal.Current;
        }
    }

    // The other sex's character, made the first time that sex is shown, behind the wait mask.
    private IEnumerator LoadOtherCharacterModel()
    {
        // Raised before the first wait, so a second click on the sex switch cannot start another
        // request while mOtherCharacter is still null.
        otherLoading = true;
        UIMessageMgr.ShowMsgWait(true, false);
        var sex = m_SelfSex == SexType.Boy ? SexType.Girl : SexType.Boy;
        var defaults = new List<uint>();
        // Reads the logic's starting clothes; OnChangeSexClick has by then run InitData for the
        // other sex, so this routine must not be started ahead of that call. The same list serves
        // as both clothing arguments, and there is no face data to pass.
        fittingClothLogic?.GetOriginClothItemList(defaults);
        OwnPreview.Request(this, sex, defaults, null, defaults, PreviewWidth, PreviewHeight, preview => mOtherCharacter = preview);
        // Also stops when the window is destroyed, so that the wait mask below is taken away even
        // if no character ever arrives.
        while (mOtherCharacter is null && !IsDestroyed)
        {
            yield return null;
        }

        UIMessageMgr.ShowMsgWait(false, false);
        otherLoading = false;
        // Showing the window again sets the sex back to the own one even during loading, so the
        // sex is checked again before the character is attached.
        if (!IsDestroyed && !IsSelfSex && characterCtrl is not null)
        {
            characterCtrl.TargetPlayer = mOtherCharacter;
        }
    }

    /// <summary>Whether the goods' item is tried on the preview.</summary>
    public bool IsTryOnByItem(ClientGoodsData goods) => fittingClothLogic?.CheckIsTryOn(goods) ?? false;

    /// <summary>Fills the list of the chosen tab and sub-tab for the sex shown, sorted, from the top.</summary>
    public void ShowCurrTagItems()
    {
        var mall = CMall;
        switch (mallMainFilter)
        {
            case MallFilter_Main.Clothing:
                mall?.GetMallClothGoodsByType(m_ListCurGoods, clothFilter, m_SelectedSex);
                break;
            case MallFilter_Main.Jewelry:
                mall?.GetMallJewelryGoodsByType(m_ListCurGoods, jewelryFliter, m_SelectedSex);
                break;
            // Clothing and Jewelry lie in their own cases above because they take a sub-filter;
            // this range catches the remaining tabs. A value outside it returns early and leaves
            // the list and the grid as they were.
            case > MallFilter_Main.Min and < MallFilter_Main.Eggs:
                mall?.GetMallGoodsByType(m_ListCurGoods, mallMainFilter, m_SelectedSex);
                break;
            default:
                return;
        }

        // The fill does not rely on any order from the mall data, so the chosen sort is applied
        // after each refill and carries over from tab to tab.
        mall?.SortGoodsByType(m_ListCurGoods, currSortType);
        clothTwoTagManager?.SceneObject.SetActive(mallMainFilter == MallFilter_Main.Clothing);
        jewelryTwoTagManager?.SceneObject.SetActive(mallMainFilter == MallFilter_Main.Jewelry);
        ShowList(true);
    }

    // Redraws the grid in use for m_ListCurGoods, from the top when asked, else where it stands.
    private void ShowList(bool fromTop)
    {
        var cloth = ShowsClothGrid;
        clothRoot?.SetActive(cloth);
        otherRoot?.SetActive(!cloth);
        // Has to come before UpdateAllItem, since redrawn cells read their texts by index. It also
        // runs when the grid is not ready yet.
        FillTexts();
        var list = cloth ? wrapContentHelpTag : wrapContentHelp;
        if (list is null || !list.WasInitPrefab)
        {
            return;
        }

        // The range is set before the scroll reset and the redraw, so both work with the new
        // number of goods.
        list.SetItemRange(m_ListCurGoods.Count, true);
        if (fromTop)
        {
            list.ResetPanelAndClildPos();
        }

        list.UpdateAllItem();
    }

    private void FillTexts()
    {
        // Grows to the larger of the need and twice the old length, and never shrinks. With 40
        // entries, 50 goods give an array of 80 and 100 goods give 100, so switching between tabs
        // soon stops allocating arrays.
        if (texts.Length < m_ListCurGoods.Count)
        {
            texts = new CellTexts[Math.Max(m_ListCurGoods.Count, texts.Length * 2)];
        }

        for (var i = 0; i < m_ListCurGoods.Count; i++)
        {
            var goods = m_ListCurGoods[i];
            // The period is that of the goods' first price, or seven days when there is none.
            // MakeTexts then shows 0 for any price it cannot find.
            texts[i] = MakeTexts(goods, goods.FirstPrice?.PriceType ?? ePriceType.SevenDay, CMall);
            LoadIcon(goods);
        }
    }

    /// <summary>The texts of a goods cell at one period.</summary>
    public static CellTexts MakeTexts(ClientGoodsData goods, ePriceType period, ClientMall? mall)
    {
        // May be null when the goods have no price for this period; both prices then read 0. The
        // first text is the item ID in digits.
        var price = goods.GetGoodsPrices(period);
        return new CellTexts(
            goods.ItemID.ToString(CultureInfo.InvariantCulture),
            (price?.CurrentPrice ?? 0).ToString(CultureInfo.InvariantCulture),
            (price?.OriginalPrice ?? 0).ToString(CultureInfo.InvariantCulture),
            Utility.Text.Format(Localization.Get(DiscountFormat), goods.StrDiscountOfRatio),
            StockText(goods, mall));
    }

    /// <summary>
    /// Bought count over limit: 2 bought with a limit of 5 gives 2/5, and without mall data the
    /// count is 0. Goods without a limit give an empty text.
    /// </summary>
    private static string StockText(ClientGoodsData goods, ClientMall? mall) =>
        goods.IsLimitBuyCount ? Utility.Text.Format(StockFormat, mall?.BoughtCount(goods.ItemID) ?? 0, goods.LimitBuyCount) : "";

    public string StockText(ClientGoodsData? goods) => goods is null ? "" : StockText(goods, CMall);

    /// <summary>
    /// The cast folds both bounds into one test: -1 becomes 4294967295 and fails it. The default
    /// returned then has null strings, not empty ones.
    /// </summary>
    public CellTexts TextsOf(int index) => (uint)index < (uint)texts.Length ? texts[index] : default;

    public int IconOf(ClientGoodsData goods) =>
        icons.TextureOf(goods.ItemData?.ConfigData);

    private void LoadIcon(ClientGoodsData goods)
    {
        // Icons may arrive late, so the callback first checks that the window still exists. It
        // picks the grid at that moment, not at the time of the request, so after a tab change the
        // visible grid is the one redrawn.
        icons.Load(goods.ItemData?.ConfigData, () =>
        {
            if (!IsDestroyed)
            {
                (ShowsClothGrid ? wrapContentHelpTag : wrapContentHelp)?.UpdateAllItem();
            }
        });
    }

    private void OnInitializeItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex) => FillRow(listMallRow, wrapIndex, minIndex);

    private void OnInitializeClothItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex) => FillRow(listMallTagRow, wrapIndex, minIndex);

    private void FillRow(List<UI_Cell_MallRow> rows, int wrapIndex, int first)
    {
        if ((uint)wrapIndex < (uint)rows.Count)
        {
            // The window is passed as an argument and the lambdas are static, so filling a row
            // while scrolling creates no closures. The first index is the goods index of the row's
            // first cell.
            SocialRows.Fill(rows[wrapIndex].arrayItems, m_ListCurGoods, first, this, static (cell, goods, index, wnd) => cell.ShowUI(goods, wnd, index), static cell => cell.HideUI());
        }
    }

    /// <summary>
    /// Yields the cells of the grid in use that hold goods. Cells left without goods are skipped,
    /// since the callers ask them about their goods.
    /// </summary>
    private IEnumerable<UI_Cell_MallItem> ActiveCells()
    {
        foreach (var row in ShowsClothGrid ? listMallTagRow : listMallRow)
        {
            foreach (var cell in row.arrayItems)
            {
                if (cell.GoodsData is not null)
                {
                    yield return cell;
                }
            }
        }
    }

    public void UpdateAllCellIsTryOn()
    {
        foreach (var cell in ActiveCells())
        {
            cell.CheckClothEquiped(this);
        }
    }

    public void RefreshSelectState(uint itemID)
    {
        foreach (var cell in ActiveCells())
        {
            cell.RefreshSelect(itemID);
        }
    }

    /// <summary>
    /// Resets the fields only. Cells already drawn keep their mark until RefreshSelectState or a
    /// redraw reaches them.
    /// </summary>
    private void ClearSelection()
    {
        m_SelectedItemID = 0;
        currSelectItem = null;
    }

    public void OnMainTagChooseHandle(int index)
    {
        // The index is the enum's number, and Min and Eggs are bounds, not tabs. An index on or
        // outside them changes nothing.
        if (index <= (int)MallFilter_Main.Min || index >= (int)MallFilter_Main.Eggs)
        {
            return;
        }

        mallMainFilter = (MallFilter_Main)index;
        // Choosing a tab while the panel is folded unfolds it first, so the goods do not fill out
        // of sight.
        if (!isShow)
        {
            twPosInfo?.PlayReverse();
            twPosCharacter?.PlayReverse();
            isShow = true;
        }

        ShowCurrTagItems();
    }

    public void OnClothTwoTagChooseHandle(int index)
    {
        clothFilter = (MallFilter_Clothing)index;
        ShowCurrTagItems();
    }

    public void OnJewelryTwoTagChooseHandle(int index)
    {
        jewelryFliter = (MallFilter_Jewelry)index;
        ShowCurrTagItems();
    }

    private void SetStrips()
    {
        tagManager?.SetSelectedIndex((int)mallMainFilter);
        clothTwoTagManager?.SetSelectedIndex((int)clothFilter);
        jewelryTwoTagManager?.SetSelectedIndex((int)jewelryFliter);
    }

    public void OnShrinkClick()
    {
        if (isShow)
        {
            twPosInfo?.PlayForward();
            twPosCharacter?.PlayForward();
            // Folding leaves no tab marked, so that any tab can be chosen next and bring the panel
            // back through OnMainTagChooseHandle.
            tagManager?.SetAllUnSelected();
            ClearSelection();
        }
        else
        {
            twPosInfo?.PlayReverse();
            twPosCharacter?.PlayReverse();
        }

        isShow = !isShow;
    }

    public void OnChangeSexClick()
    {
        if (otherLoading)
        {
            return;
        }

        // The character being left is put back to its normal look first. This must happen before
        // m_SelectedSex changes, because CurCharacter and IsSelfSex both follow it and would
        // already mean the other character.
        if (CurCharacter is { } shown)
        {
            if (IsSelfSex)
            {
                shown.ChangeAllCostumes(CClothGroups?.GetCurrentEquipedClothByID());
            }
            else
            {
                shown.PutOffAllCostumes();
            }
        }

        ClearSelection();
        m_SelectedSex = m_SelectedSex == SexType.Boy ? SexType.Girl : SexType.Boy;
        ShowSexSprite();
        RefreshAllBuyState();
        // Comes after the sex has changed and before the list is filled, since the cells' tried-on
        // state is read from this logic.
        fittingClothLogic?.InitData(m_SelectedSex);
        ShowCurrTagItems();
        if (characterCtrl is not null)
        {
            // Null on the first visit to the other sex; the routine started below attaches the
            // character when it is made.
            characterCtrl.TargetPlayer = CurCharacter;
        }

        if (!IsSelfSex && mOtherCharacter is null)
        {
            StartRoutine(LoadOtherCharacterModel());
        }

        // The two sexes use different carts, so the cart handler is called by hand with the count
        // of the one now in use. Otherwise the mark would still speak of the cart just left.
        OnShoppingCartChange(IsSelfSex ? OpenShoppingCartType.OpenShoppingCart : OpenShoppingCartType.SendShoppingCart,
            Cart.GetGoodsByType(IsSelfSex ? OpenShoppingCartType.OpenShoppingCart : OpenShoppingCartType.SendShoppingCart).Count);
        UpdateAllCellIsTryOn();
    }

    public void OnShoppingCartChange(OpenShoppingCartType type, int count)
    {
        // The whole-outfit types BuyAll and SendAll do not touch the cart mark.
        if (type is OpenShoppingCartType.OpenShoppingCart or OpenShoppingCartType.SendShoppingCart)
        {
            shoppingCarTips?.SetActive(count != 0);
        }
    }

    public void OnOpenShoppingCartClick() =>
        UI_ShoppingCartWnd.Create(IsSelfSex ? OpenShoppingCartType.OpenShoppingCart : OpenShoppingCartType.SendShoppingCart);

    public void OnFindClick()
    {
        var text = inputFindName?.Value ?? "";
        if (text.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(EmptySearchTip));
            return;
        }

        ShowGoodsByName(text);
    }

    public void ShowGoodsByName(string name)
    {
        // The search goes into a list of its own, so that finding nothing leaves the goods on
        // screen untouched. Results replace the current goods but not the tab, so they appear in
        // that tab's grid, in the order found.
        var found = new List<ClientGoodsData>();
        CMall?.FindGoodsByName(found, name, m_SelectedSex);
        if (found.Count == 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(NothingFoundText), null);
            return;
        }

        m_ListCurGoods.Clear();
        m_ListCurGoods.AddRange(found);
        ClearSelection();
        ShowList(true);
    }

    public void OnSortClick() => dropDwonCtrl?.Show(dicDropDwon, (int)currSortType, UIFlag.ui_mall);

    private void OnDropDwonSelect(object? sender, GameEventArgs e)
    {
        var pick = (UIDropDwonSelectEventArgs)e;
        // The drop-down's event reaches all its listeners, so picks meant for another window are
        // told apart by the flag. Picking the current sort again does nothing.
        if (pick.FlagBit != (byte)UIFlag.ui_mall || pick.Index == (int)currSortType)
        {
            return;
        }

        currSortType = (eMallGoodsSortType)pick.Index;
        if (labCurrSort is not null)
        {
            labCurrSort.Text = dicDropDwon.GetValueOrDefault(pick.Index, "");
        }

        ShowGoodsBySort();
    }

    /// <summary>
    /// Reorders the goods already shown, search results included, and keeps the scroll position.
    /// </summary>
    public void ShowGoodsBySort()
    {
        CMall?.SortGoodsByType(m_ListCurGoods, currSortType);
        ShowList(false);
    }

    public void OnRefreshClick()
    {
        // The logic is reset first because the cells read from it; after that the character is
        // brought in line. The own one returns to its equipped clothes, the other has its costumes
        // taken off.
        fittingClothLogic?.RecoverDefaultCloth();
        UpdateAllCellIsTryOn();
        if (IsSelfSex)
        {
            CurCharacter?.ChangeAllCostumes(CClothGroups?.GetCurrentEquipedClothByID());
        }
        else
        {
            CurCharacter?.PutOffAllCostumes();
        }
    }

    public void OnBuyAllClick()
    {
        if (fittingClothLogic is not { } logic)
        {
            return;
        }

        if (IsSelfSex)
        {
            // The call both prepares the outfit's goods and says whether there are any to buy.
            // Only when it returns false is a reason looked for: something worn is not for sale,
            // or all of it is owned.
            if (logic.SetBuyAllFittingClothesData())
            {
                UI_ShoppingCartWnd.Create(OpenShoppingCartType.BuyAll);
            }
            else
            {
                UIMessageMgr.ShowMessageTips(Localization.Get(logic.HasNotSaleItem(true) ? TriedNotForSaleTip : OwnAllTip));
            }

            return;
        }

        if (logic.SetSendAllFittingClothesData())
        {
            UI_ShoppingCartWnd.Create(OpenShoppingCartType.SendAll);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(logic.HasNotSaleItem(false) ? GiftNotForSaleTip : NothingToGiveTip));
        }
    }

    public void OnCellJoinShopping(UI_Cell_MallItem? cell)
    {
        if (cell?.GoodsData is not { } goods)
        {
            return;
        }

        // Goods not for sale are turned away before stock is looked at, so that reason wins when
        // both hold.
        if (goods.IsNotForSale)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NotForSaleTip));
            return;
        }

        // Sold out means bought reaches the limit: with a limit of 3, 3 bought is refused and 2
        // passes. Goods with no entry in the dictionary count as not bought yet.
        if (goods.IsLimitBuyCount && CMall is { } mall && mall.DicLimitBuy.TryGetValue(goods.ItemID, out var bought) && bought >= goods.LimitBuyCount)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(SoldOutTip));
            return;
        }

        if (IsSelfSex)
        {
            AddInSelfShoppingCart(goods, cell.EPPriceType);
        }
        else
        {
            AddInSendShoppingCart(goods, cell.EPPriceType);
        }
    }

    public void AddInSelfShoppingCart(ClientGoodsData goods, ePriceType priceType) =>
        UIMessageMgr.ShowMessageTips(Localization.Get(Cart.AddInShoppingCart(goods, priceType) ? AddedTip : AlreadyInCartTip));

    public void AddInSendShoppingCart(ClientGoodsData goods, ePriceType priceType)
    {
        if (Cart.AddInSendShoppingCart(goods, priceType))
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(AddedTip));
        }
    }

    public void OnCellClick(ClientItemData itemData, SceneObject clickObj)
    {
        // A recycled cell may hold no goods at the moment; a click on it is ignored.
        if (clickObj.GetComponent<UI_Cell_MallItem>() is not { GoodsData: { } goods } cell)
        {
            return;
        }

        // A second click on the selected goods unselects them, and the refresh below then runs
        // with item ID 0.
        if (m_SelectedItemID == goods.ItemID)
        {
            ClearSelection();
        }
        else
        {
            currSelectItem = cell;
            m_SelectedItemID = goods.ItemID;
        }

        RefreshSelectState(m_SelectedItemID);
        // Any goods can be selected, but trying on is for equipment. Other items stop here.
        if (goods.ItemData?.IsEquip != true || fittingClothLogic is null)
        {
            return;
        }

        // The logic decides whether the click puts the piece on or takes it off, and the character
        // only follows. Any other answer leaves the character as it is.
        switch (fittingClothLogic.TryOnCloth(goods))
        {
            case TryClothType.TryOff:
                CurCharacter?.PutOffOneCostumes(goods.ItemID);
                break;
            case TryClothType.TryOn:
                CurCharacter?.PutOnOneCostumes(goods.ItemID);
                break;
        }

        UpdateAllCellIsTryOn();
    }

    public void OnCellPress(SceneObject? pressObj, bool isPressed) => itemInfoCtrl?.OnCellPress(pressObj, isPressed);

    private void OnSyncRoomFaceInfoHandle(object? sender, GameEventArgs e)
    {
        // The event carries a role ID, so a change to someone else's face is ignored, as is one
        // that comes before the own preview exists.
        if (CPlayer?.RoleInfo is not { } role || ((SyncRoomFaceInfoEventArgs)e).RoleID != role.RoleID || mSelfCharacter is not { } preview)
        {
            return;
        }

        var items = Config_t_item.Instance;
        // Passes on just the face items among the worn ones; without an item table the list is
        // empty.
        preview.PutOnAllCostumes([.. role.RoleClothData.Where(id => items?.IsFace(id) ?? false)]);
        foreach (var (part, value) in role.RoleFaceData)
        {
            preview.Model.SetFacialValue((FacialGroupType)part, value);
        }
    }

    private void OnMallBuyResCallback(object? sender, GameEventArgs e)
    {
        var answer = (MallBuyResEventArgs)e;
        // A purchase made to save the outfit is written to the current clothing group only now,
        // when the answer has come, not when the request is sent.
        if (answer.BuyType == (byte)Net.Enums.EBuyType.EBuyType_SaveMould && fittingClothLogic is not null)
        {
            CClothGroups?.UpdateClothGroup(fittingClothLogic.GetConvertClothGroupInfo(), ClientClothGroups.CurrentGroup);
        }

        if (answer.IsRefreshStock)
        {
            foreach (var cell in ActiveCells())
            {
                cell.RefresStock();
            }
        }
    }

    /// <summary>Leaving: an unsaved tried-on outfit is offered to be saved (or its missing pieces bought), then a cart that is not empty is asked about.</summary>
    public void OnCloseClick()
    {
        if (fittingClothLogic is { WasSelfData: true } logic && logic.WhetherToChange())
        {
            UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(UnsavedAsk), GoBackSaveImage_OK, GoBackSaveImage_Cancel);
            return;
        }

        LeaveAskingCart();
    }

    private void LeaveAskingCart()
    {
        // Looks at the own cart alone; goods waiting in the gift cart raise no question. Declining
        // the question keeps the window open.
        if (Cart.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart).Count == 0)
        {
            Close();
            return;
        }

        UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(CartLeaveAsk), GoBackClearCar_OK, null);
    }

    public void GoBackSaveImage_OK()
    {
        if (fittingClothLogic is not { } logic)
        {
            return;
        }

        // True means pieces of the outfit are still to be bought, so saving waits for the
        // purchase. Otherwise the outfit is stored in the current group and the window closes
        // without the cart question.
        if (logic.SetBuyAllFittingClothesData())
        {
            UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(BuyMissingAsk), MsgBoxCallbackByGoBackBuyAll_OK, MsgBoxCallbackByGoBackBuyAll_Cancel);
            return;
        }

        CClothGroups?.UpdateClothGroup(logic.GetConvertClothGroupInfo(), ClientClothGroups.CurrentGroup);
        Close();
    }

    /// <summary>
    /// Refusing to save does not skip the cart: its question still comes before the window closes.
    /// </summary>
    public void GoBackSaveImage_Cancel() => LeaveAskingCart();

    /// <summary>
    /// The mall stays open under the cart window; the outfit is saved later, when
    /// OnMallBuyResCallback gets a save purchase.
    /// </summary>
    public void MsgBoxCallbackByGoBackBuyAll_OK() => UI_ShoppingCartWnd.Create(OpenShoppingCartType.BuyAll);

    public void MsgBoxCallbackByGoBackBuyAll_Cancel() => LeaveAskingCart();

    public void GoBackClearCar_OK()
    {
        Cart.CleanData(OpenShoppingCartType.OpenShoppingCart);
        Close();
    }

    /// <summary>Closes the window.</summary>
    public void GoBack() => Close();

    public void OnOpenBagClick() => UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_bag, UIFlag.ui_mall, false, null, UIFlag.ui_mall);

    public void OnPinchFaceClick()
    {
        // The face window may not be registered; the player then gets the not-yet-open tip instead
        // of a failed opening.
        if (UIWindowCatalog.Has(UIFlag.ui_pinch_face))
        {
            UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_pinch_face, UIFlag.none, false, null, UIFlag.none);
        }
        else
        {
            UIMessageMgr.ShowSystemUnopenedMsgTip();
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Both previews are handed over by reference together with the control that shows them,
        // before the rest is released.
        OwnPreview.Destroy(ref mSelfCharacter, characterCtrl);
        OwnPreview.Destroy(ref mOtherCharacter, characterCtrl);

        // The cells of both grids are hidden in the same call that gives up their row templates,
        // so that no cell keeps goods after the list is cleared below.
        SocialRows.Release(listMallRow.Concat(listMallTagRow).SelectMany(row => row.arrayItems), static cell => cell.HideUI(), ref asset, ref tagAsset);
        UIImages.Release(ref bgAsset, txBg);
        icons.Clear();
        fittingClothLogic?.CleanData();
        // The own cart is emptied on every hide, whichever way the window was left; the gift cart
        // is not touched here.
        Cart.CleanData(OpenShoppingCartType.OpenShoppingCart);
        m_ListCurGoods.Clear();
        ClearSelection();
    }
}
