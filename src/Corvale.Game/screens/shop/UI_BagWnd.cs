/*
 * Lists the player's bag by tab or search, tries costumes on a preview character and sends saves,
 * group switches and decompositions to the server. A tab choice sets a filter field and runs
 * ShowCurrTagItems, which fills currTagItems; ShowList then prepares texts and icons and redraws
 * one of two recycled lists, whose row callbacks read the entries by index. The tried-on outfit
 * lives in fittingClothLogic from OnShowWnd to OnHideWnd. The server's answers come back as
 * events, and their handlers refresh marks, preview and list. OnHideWnd gives back assets, icons
 * and expired records.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The bag: what the player owns, tab by tab, beside a preview of the player's character. A costume tapped is
/// tried on the preview; the tried-on outfit is saved into the worn group, or the player switches between the
/// five groups. Gift packets open from their use button, items with products decompose from theirs, and a held
/// cell shows the press tooltip. The lists recycle their rows: the texts and icons of the shown entries are made
/// when a tab fills, so scrolling allocates nothing.
/// </summary>
[UIWindow(UIFlag.ui_bag)]
public sealed partial class UI_BagWnd : UIPanelBase, ILayoutBound, UI_ItemPressedCtrl.IHandler, UI_Cell_ClothGroup.IHandler
{
    public const string RowTemplate = "UI_Cell_Bag_ItemsRow";

    /// <summary>The preview is filmed upright, three wide to four high, as its texture shows it.</summary>
    public const int PreviewWidth = 540;
    public const int PreviewHeight = 720;
    public const string Background = UIDefined.Bg_Bag;
    public const string EmptySearchTip = "输入为空";
    public const string NothingFoundTip = "没有搜索到物品";
    public const string NotDecomposableTip = "此物品不可分解";
    public const string DecomposeAsk = "是否分解:{0}";
    public const string SwitchAsk = "是否保存当前搭配？";
    public const string SavedTip = "形象保存成功！";
    public const string LeaveAsk = "是否保存形象?";

    /// <summary>No entry is selected.</summary>
    public const long NoSelection = long.MaxValue;

    /// <summary>
    /// Static, so it outlives a window instance; OnHideWnd and the registered reset both put it
    /// back to NoSelection.
    /// </summary>
    private static long s_SelectedSingleID = NoSelection;

    static UI_BagWnd() => ResettableState.Register(static () => s_SelectedSingleID = NoSelection);

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public SceneObject? btnOpenMall { get; private set; }
    [Link] public SceneObject? btnFace { get; private set; }
    [Link] public SceneObject? btnFind { get; private set; }
    [Link] public SceneObject? btnShrink { get; private set; }

    /// <summary>The back button of the bar at the window's top.</summary>
    /// <summary>The currency bar along the top; its back button leaves the window.</summary>
    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public UiInput? inputFindName { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public UI_TagManager? fashionTagManager { get; private set; }
    [Link] public UI_TagManager? jewelryTwoTag { get; private set; }
    [Link] public UI_TagManager? functionTagManager { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelpTag { get; private set; }
    [Link] public SceneObject? tagRoot { get; private set; }
    [Link] public SceneObject? otherRoot { get; private set; }
    [Link] public UiScrollView? springPanel { get; private set; }
    [Link] public TweenPosition? twPosInfo { get; private set; }
    [Link] public TweenPosition? twPosCharacter { get; private set; }
    [Link] public UI_PressItemInfoCtrl? itemInfoCtrl { get; private set; }
    [Link] public UI_ClothGroupsCtrl? clothGroupsCtrl { get; private set; }

    /// <summary>
    /// The four filters together decide what ShowCurrTagItems fetches. Each sub-filter keeps its
    /// value while another main tab is open, so coming back shows the same sub-tab.
    /// </summary>
    public ItemBagFilter_Main currMainFilter = ItemBagFilter_Main.Fashion;
    public ItemBagFilter_Fashion currFashionFilter = ItemBagFilter_Fashion.All;
    public ItemBagFilter_Jewelry currJewelryFilter = ItemBagFilter_Jewelry.All;
    public ItemBagFilter_Function currFunctionFilter = ItemBagFilter_Function.All;
    public readonly List<UI_Cell_BagRow> listBagRow = [];
    public readonly List<UI_Cell_BagRow> listTagBagRow = [];
    /// <summary>
    /// The entries on show, for either list. The row callbacks and the texts array go by index into
    /// it, so after changing it ShowList has to run.
    /// </summary>
    public readonly List<ClientItemData> currTagItems = [];
    public UI_Cell_BagItem? selectedItem;
    /// <summary>
    /// The group last asked for, set before the server answers; OnSelectClothGroupRes marks it as
    /// selected once the switch succeeds.
    /// </summary>
    public byte curSelectGroupID;
    public UIPlayer? mSelfCharacter;
    public ImageAssetItem? bgAsset;
    public UIPrefabAssetItem? asset;
    public UIPrefabAssetItem? tagAsset;
    /// <summary>
    /// Whether the list panel is open; false after the shrink button has slid it away.
    /// </summary>
    public bool isShow = true;
    /// <summary>
    /// The entry the decompose question is about, 0 for none. The confirm action reads this field
    /// when it runs, not when the question opens.
    /// </summary>
    public long cellResolveSingleID;
    /// <summary>
    /// The products of that entry, held from the question to the server's answer, which then shows
    /// them as rewards.
    /// </summary>
    public List<Net.Records.ItemInfo>? cellResolveReward;

    private readonly FittingClothsLogic fittingClothLogic = new();
    /// <summary>
    /// The records the expired tab was filled with. They are kept apart from currTagItems because
    /// only they go to ClientItemData.ReleaseItem, even after the list has moved on to other
    /// entries.
    /// </summary>
    private readonly List<ClientItemData> expiredRecords = [];
    private readonly ItemIcons icons = new("Bag");
    /// <summary>
    /// Runs parallel to currTagItems by index. It can be longer than that list, and the slots past
    /// its end then hold nothing current.
    /// </summary>
    private CellTexts[] texts = [];

    /// <summary>The unique id of the selected entry; <see cref="NoSelection"/> for none.</summary>
    public static long SelectedSingleID
    {
        get => s_SelectedSingleID;
        set => s_SelectedSingleID = value;
    }

    public FittingClothsLogic BagFittingClothsLogic => fittingClothLogic;

    public ClientItem? CItem { get; private set; }

    public ClientPlayer? CPlayer { get; private set; }

    public ClientClothGroups? CClothGroups { get; private set; }

    /// <summary>Whether the costume list (costume and accessory tabs) is the one shown.</summary>
    public bool ShowsTagList => currMainFilter is ItemBagFilter_Main.Fashion or ItemBagFilter_Main.Jewelry && !showsSearch;

    /// <summary>
    /// Set while search results are on show. It makes ShowsTagList false even on the costume tabs,
    /// so results appear in the other list until the next ShowCurrTagItems.
    /// </summary>
    private bool showsSearch;

    /// <summary>The texts a cell shows for one entry: its object's name (the item id), the count and the time left.</summary>
    public readonly record struct CellTexts(string Name, string Count, string Time);

    /// <summary>The back key leaves the bag as its currency bar's back button does, never the window under it.</summary>
    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_bag;

    protected override void InitWndOnAwake()
    {
        // Without a hub all three stay null, and the window then opens with nothing to list
        // instead of failing, as later uses check for null.
        var hub = AppInterface.ClientHub;
        (CItem, CPlayer, CClothGroups) = (hub?.CItem, hub?.CPlayer, hub?.CClothGroups);
        MessageBoxOverlay.Bind(btnOpenMall, OnOpenMallClick);
        MessageBoxOverlay.Bind(btnFace, OnFaceClick);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnBackClick);
        MessageBoxOverlay.Bind(btnFind, OnFindClick);
        MessageBoxOverlay.Bind(btnShrink, OnShrinkClick);
        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitOtherRow;
        }

        if (wrapContentHelpTag is not null)
        {
            wrapContentHelpTag.onInitItem = OnInitTagRow;
        }

        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }

        if (fashionTagManager is not null)
        {
            // The filter is set inside the action, so OnSubTag can store the new value first and
            // refill afterwards.
            fashionTagManager.onChooseHandle += i => OnSubTag(() => currFashionFilter = (ItemBagFilter_Fashion)i);
        }

        if (jewelryTwoTag is not null)
        {
            jewelryTwoTag.onChooseHandle += i => OnSubTag(() => currJewelryFilter = (ItemBagFilter_Jewelry)i);
        }

        if (functionTagManager is not null)
        {
            functionTagManager.onChooseHandle += i => OnSubTag(() => currFunctionFilter = (ItemBagFilter_Function)i);
        }
    }

    /// <summary>
    /// Runs at start, after InitWndOnAwake has bound the choose handlers, and makes the strips
    /// agree with the filter fields.
    /// </summary>
    protected override void InitWndOnStart() => SetStrips();

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        curSelectGroupID = CClothGroups?.CurGroupID ?? 0;
        // Starts the try-on state afresh before any cell is filled, because the cells ask
        // IsTryOnByItem for their marks.
        fittingClothLogic.InitData();
        // Each list has its own rows and its own asset. Both get ShowCurrTagItems as a callback,
        // since ShowList skips a list whose prefab is not initialised and something has to fill it
        // later.
        SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_bag, RowTemplate, ref asset, listBagRow, ShowCurrTagItems);
        SocialRows.Prepare(this, wrapContentHelpTag, UIFlag.ui_bag, RowTemplate, ref tagAsset, listTagBagRow, ShowCurrTagItems);
        if (bgAsset is null)
        {
            bgAsset = UIImages.Load(txBg, UIDefined.Str_BGTxFolderName, Background);
        }

        clothGroupsCtrl?.InitUI(this);
        // The preview runs as a routine, so mSelfCharacter can still be null while the list is
        // already in use; its users have to allow for that.
        UIRoutineHost.uiRoutineHost?.StartRoutine(ShowPreview());
        ShowCurrTagItems();
        // Asks for the expired items on each show.
        CItem?.SendMsgGetExpiredItems();
    }

    /// <summary>
    /// Each subscription here needs its twin in RemoveMessage with the same id and handler; add or
    /// remove them in pairs.
    /// </summary>
    protected override void RegisterMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Subscribe(SelectClothGroupResEventArgs.EventId, OnSelectClothGroupRes);
        bus?.Subscribe(UpdateClothGroupResEventArgs.EventId, OnUpdateClothGroupResHandle);
        bus?.Subscribe(ItemDecomposeResEventArgs.EventId, OnItemDecomposeResHandle);
        bus?.Subscribe(UseItemResEventArgs.EventId, OnUseItemResHandle);
        bus?.Subscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfoHandle);
    }

    protected override void RemoveMessage()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(SelectClothGroupResEventArgs.EventId, OnSelectClothGroupRes);
        bus?.Unsubscribe(UpdateClothGroupResEventArgs.EventId, OnUpdateClothGroupResHandle);
        bus?.Unsubscribe(ItemDecomposeResEventArgs.EventId, OnItemDecomposeResHandle);
        bus?.Unsubscribe(UseItemResEventArgs.EventId, OnUseItemResHandle);
        bus?.Unsubscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfoHandle);
    }

    private IEnumerator ShowPreview()
    {
        // With a preview already standing or no role to dress, an empty enumerator gives the
        // routine host something that ends at once, so a second character is not built.
        if (mSelfCharacter is not null || CPlayer?.RoleInfo is not { } role)
        {
            return Enumerable.Empty<object>().GetEnumerator();
        }

        return OwnPreview.Show(this, characterCtrl, role, CClothGroups?.GetCurrentEquipedClothByID() ?? [], preview => mSelfCharacter = preview);
    }

    /// <summary>Whether the entry shows the try-on mark: the preview shows it (the try-on state lives as long as the window).</summary>
    public bool IsTryOnByItem(ClientItemData item) => fittingClothLogic.IsTryOn(item);

    /// <summary>Fills the list of the chosen tab from the bag and redraws it from the top.</summary>
    public void ShowCurrTagItems()
    {
        showsSearch = false;
        // Gives back what the expired tab held before the new fill. From here until the switch
        // below has run, currTagItems can still name released records and must not be read.
        ReleaseExpiredRecords();
        var bag = CItem;
        switch (currMainFilter)
        {
            case ItemBagFilter_Main.Fashion:
                bag?.GetFilteredBagOfFashion(currTagItems, currFashionFilter);
                break;
            case ItemBagFilter_Main.Jewelry:
                bag?.GetFilteredBagOfJewelry(currTagItems, currJewelryFilter);
                break;
            case ItemBagFilter_Main.Function:
                bag?.GetFilteredBagOfFunction(currTagItems, currFunctionFilter);
                break;
            case ItemBagFilter_Main.Gift:
                bag?.GetFilteredBagGift(currTagItems);
                break;
            case ItemBagFilter_Main.LatelyGet:
                bag?.GetFilteredBagLately(currTagItems);
                break;
            case ItemBagFilter_Main.Expire:
                bag?.GetFilteredBagExpire(currTagItems);
                // Remembers these records so that the next fill, a search or hiding the window
                // releases them.
                expiredRecords.AddRange(currTagItems);
                break;
            default:
                currTagItems.Clear();
                break;
        }

        fashionTagManager?.SceneObject.SetActive(currMainFilter == ItemBagFilter_Main.Fashion);
        jewelryTwoTag?.SceneObject.SetActive(currMainFilter == ItemBagFilter_Main.Jewelry);
        functionTagManager?.SceneObject.SetActive(currMainFilter == ItemBagFilter_Main.Function);
        ShowList();
    }

    // Redraws the list in use for the entries of currTagItems, from the top.
    private void ShowList()
    {
        var tags = ShowsTagList;
        tagRoot?.SetActive(tags);
        otherRoot?.SetActive(!tags);
        FillTexts();
        var list = tags ? wrapContentHelpTag : wrapContentHelp;
        // The texts are made by now even if the list is not ready; a later ShowCurrTagItems, such
        // as the one passed to Prepare, does the drawing.
        if (list is null || !list.WasInitPrefab)
        {
            return;
        }

        // The range comes first, then the position, then the redraw, so that the row callbacks run
        // for the new entry count and from the top.
        list.SetItemRange(currTagItems.Count, true);
        list.ResetPanelAndClildPos();
        list.UpdateAllItem();
    }

    // Everything a cell shows that is made of text or pictures, made once per fill so the scroll allocates nothing.
    private void FillTexts()
    {
        // Grows to at least double and does not shrink, so flipping between tabs seldom allocates
        // a new array. With 40 slots and 50 entries it becomes 80; with 40 and 100 it becomes 100.
        if (texts.Length < currTagItems.Count)
        {
            texts = new CellTexts[Math.Max(currTagItems.Count, texts.Length * 2)];
        }

        for (var i = 0; i < currTagItems.Count; i++)
        {
            var item = currTagItems[i];
            texts[i] = new CellTexts(
                item.ItemID.ToString(CultureInfo.InvariantCulture),
                "x" + item.Count.ToString(CultureInfo.InvariantCulture),
                item.GetStringOfOverdueTime(out _));
            LoadIcon(item);
        }
    }

    /// <summary>
    /// The casts fold both bounds into one test: -1 becomes a huge unsigned number and fails like
    /// an index past the end. Such an index gives the default value, whose strings are null.
    /// </summary>
    public CellTexts TextsOf(int index) => (uint)index < (uint)texts.Length ? texts[index] : default;

    /// <summary>The icon's texture of an entry, 0 while it loads (the shown cells are redrawn when it arrives).</summary>
    public int IconOf(ClientItemData item) =>
        icons.TextureOf(item.ConfigData);

    private void LoadIcon(ClientItemData item)
    {
        icons.Load(item.ConfigData, () =>
        {
            // The icon can arrive after the window is gone. The list to redraw is chosen on
            // arrival, since the player may have changed tabs in the meantime.
            if (!IsDestroyed)
            {
                (ShowsTagList ? wrapContentHelpTag : wrapContentHelp)?.UpdateAllItem();
            }
        });
    }

    private void OnInitOtherRow(SceneObject cell, int wrapIndex, int minIndex, int maxIndex) => FillRow(listBagRow, wrapIndex, minIndex);

    private void OnInitTagRow(SceneObject cell, int wrapIndex, int minIndex, int maxIndex) => FillRow(listTagBagRow, wrapIndex, minIndex);

    /// <summary>
    /// The wrap index says which recycled row object to fill, first says which entry of
    /// currTagItems its first cell shows. A row index outside the list is ignored, which covers
    /// callbacks that come before the rows exist.
    /// </summary>
    private void FillRow(List<UI_Cell_BagRow> rows, int wrapIndex, int first)
    {
        if ((uint)wrapIndex < (uint)rows.Count)
        {
            // The window is passed as an argument because static lambdas capture nothing; a
            // closure here would allocate for each row while scrolling.
            SocialRows.Fill(rows[wrapIndex].arrayItems, currTagItems, first, this, static (cell, item, index, wnd) => cell.ShowUI(item, wnd, index), static cell => cell.HideUI());
        }
    }

    /// <summary>A main tab chosen: a collapsed list panel opens first; the sub-tab strip springs to its tab; the tab fills.</summary>
    public void OnMainTagChooseHandle(int index)
    {
        currMainFilter = (ItemBagFilter_Main)index;
        // Collapsing the panel has unselected the main tabs, so opening it by a tab resets the
        // costume and function sub-tabs to All and sets the strips again. The accessory sub-tab
        // keeps its value.
        if (!isShow)
        {
            clothGroupsCtrl?.SetClothGroupState(true);
            twPosInfo?.PlayReverse();
            twPosCharacter?.PlayReverse();
            currFashionFilter = ItemBagFilter_Fashion.All;
            currFunctionFilter = ItemBagFilter_Function.All;
            // Set before SetStrips, so that a choose handler raised by selecting a tab does not
            // enter this branch again.
            isShow = true;
            SetStrips();
        }

        // Only the costume and function tabs move the strip; -1 stands for the tabs that leave it
        // where it is.
        var sub = currMainFilter switch
        {
            ItemBagFilter_Main.Fashion => (int)currFashionFilter,
            ItemBagFilter_Main.Function => (int)currFunctionFilter,
            _ => -1,
        };
        if (sub >= 0 && springPanel is not null)
        {
            // Moves the strip 90 to the left per sub-tab: 0 goes to x 90, 1 to 0 and 2 to -90. The
            // height is kept.
            springPanel.SpringTo(new Vector3(90 - (90 * sub), springPanel.Transform.LocalPosition.Y, 0), 8);
        }

        ShowCurrTagItems();
    }

    private void OnSubTag(Action choose)
    {
        choose();
        ShowCurrTagItems();
    }

    /// <summary>
    /// Pushes the filter fields into the tab strips; the fields lead and the strips follow, so
    /// change the fields first.
    /// </summary>
    private void SetStrips()
    {
        mainTagManager?.SetSelectedIndex((int)currMainFilter);
        fashionTagManager?.SetSelectedIndex((int)currFashionFilter);
        functionTagManager?.SetSelectedIndex((int)currFunctionFilter);
    }

    public void OnShrinkClick()
    {
        if (isShow)
        {
            clothGroupsCtrl?.SetClothGroupState(false);
            twPosInfo?.PlayForward();
            twPosCharacter?.PlayForward();
            // No tab looks chosen while the panel is closed, though currMainFilter keeps its
            // value; tapping any main tab then opens the panel through OnMainTagChooseHandle.
            mainTagManager?.SetAllUnSelected();
        }
        else
        {
            twPosInfo?.PlayReverse();
            twPosCharacter?.PlayReverse();
        }

        isShow = !isShow;
    }

    /// <summary>The search: every bag entry whose name holds the text, in the other list; a tip for an empty text or no match.</summary>
    public void OnFindClick()
    {
        var text = inputFindName?.Value ?? "";
        if (text.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(EmptySearchTip));
            return;
        }

        // The search fills a list of its own, so when nothing matches the current tab stays on
        // screen untouched.
        var found = new List<ClientItemData>();
        CItem?.FindBagItemsByName(found, text);
        if (found.Count == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NothingFoundTip));
            return;
        }

        // Safe only together with the clear that follows, as currTagItems may hold these very
        // records when the search starts from the expired tab.
        ReleaseExpiredRecords();
        currTagItems.Clear();
        currTagItems.AddRange(found);
        showsSearch = true;
        ShowList();
    }

    /// <summary>
    /// Handles two things in one tap: the selection toggles for any entry, and a costume is also
    /// handed to the try-on, whether the tap selected or unselected it.
    /// </summary>
    public void OnCellClick(ClientItemData itemData, SceneObject clickObj)
    {
        var cell = clickObj.GetComponent<UI_Cell_BagItem>();
        // The selection is compared by the entry's unique id and not by cell, because a recycled
        // cell shows other entries after a scroll. Tapping entry 42 twice selects it and then
        // returns to NoSelection.
        if (SelectedSingleID == itemData.SingleID)
        {
            SelectedSingleID = NoSelection;
            selectedItem = null;
        }
        else
        {
            SelectedSingleID = itemData.SingleID;
            selectedItem = cell;
        }

        if (!itemData.IsEquip)
        {
            return;
        }

        var result = OwnPreview.TryOn(fittingClothLogic, mSelfCharacter, itemData);

        // One piece can displace another on the preview, so all marks are redrawn and not just the
        // tapped cell's; a failed try-on changes none.
        if (result != TryClothType.Fail)
        {
            RefreshTryOnMarks();
        }
    }

    public void OnCellPress(SceneObject? pressObj, bool isPressed) => itemInfoCtrl?.OnCellPress(pressObj, isPressed);

    /// <summary>
    /// Touches only the marks of the list in use, which leaves its scroll position alone, unlike
    /// ShowList.
    /// </summary>
    private void RefreshTryOnMarks()
    {
        foreach (var row in ShowsTagList ? listTagBagRow : listBagRow)
        {
            foreach (var cell in row.arrayItems)
            {
                cell.RefreshTryOn();
            }
        }
    }

    /// <summary>A gift packet's use button: the window of its gift row's kind; a packet without a gift row opens nothing.</summary>
    public void OnCellUseClick(UI_Cell_BagItem cell)
    {
        if (cell.Data is not { } entry)
        {
            return;
        }

        // A missing table or row makes the value null, which matches no case and falls to the
        // default, as a type other than 0, 1 or 2 does.
        switch (Config_t_gift.Instance?.GetConfig(entry.ItemID)?.f_Type)
        {
            case 0:
                UI_UseCommonGiftWnd.CreateWnd(entry);
                break;
            case 1:
                UI_UseRandomGiftWnd.CreateWnd(entry);
                break;
            case 2:
                UI_UseSelectableGiftWnd.CreateWnd(entry);
                break;
            default:
                Log.Info($"Bag: item {entry.ItemID} is a gift packet without a gift row; nothing opens.");
                break;
        }
    }

    /// <summary>A decompose button: asks, with the item's products kept for the reward window.</summary>
    public void OnCellResolveClick(UI_Cell_BagItem cell)
    {
        if (cell.Data is not { } entry)
        {
            return;
        }

        // Also guards the null-forgiving read of ConfigData below, which counts on a decomposable
        // entry having its config row.
        if (!entry.IsResolve)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NotDecomposableTip));
            return;
        }

        cellResolveSingleID = entry.SingleID;
        // Parsed before the question is asked, because the answer handler takes the rewards from
        // this field and not from the server's message.
        cellResolveReward = Utility.ConvertExcel.ParseRewards(entry.ConfigData!.f_DecomposeProductID);
        UIMessageMgr.ShowMessageBoxOKCancel(Utility.Text.Format(Localization.Get(DecomposeAsk), entry.ConfigData.f_Name), () =>
        {
            // Sends one piece of the entry, however many it holds.
            CItem?.SendItemDecompose(new Dictionary<long, byte> { [cellResolveSingleID] = 1 }, "");
        }, () =>
        {
            cellResolveSingleID = 0;
            cellResolveReward = null;
        });
    }

    private void OnItemDecomposeResHandle(object? sender, GameEventArgs e)
    {
        // A code other than 0 is a refusal: its text is shown, and neither the reward window nor a
        // refill follows.
        var code = ((ItemDecomposeResEventArgs)e).MsgCode;
        if (code != 0)
        {
            UIMessageMgr.ShowMessageTips(ShopTexts.Code(code));
            return;
        }

        if (cellResolveReward is { Count: > 0 } rewards)
        {
            UI_ItemRewardWnd.CreateWnd(rewards);
        }

        // The pending request is over, so its fields are cleared before the tab is read from the
        // bag again.
        cellResolveSingleID = 0;
        cellResolveReward = null;
        ShowCurrTagItems();
    }

    // A gift opened (through its window): the tab shows the bag as the update push left it.
    private void OnUseItemResHandle(object? sender, GameEventArgs e)
    {
        if (((UseItemResEventArgs)e).MsgCode is var code and not 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ShopTexts.Code(code), null);
            return;
        }

        ShowCurrTagItems();
    }

    /// <summary>
    /// Asks only when the preview differs from the worn outfit. Both answers switch the group; they
    /// differ in whether the outfit is saved first.
    /// </summary>
    public void OnCellClothGroupClick(UI_Cell_ClothGroup cell)
    {
        var group = cell.GroupID;
        if (group == curSelectGroupID)
        {
            return;
        }

        if (fittingClothLogic.IsChangeByEquiped())
        {
            UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(SwitchAsk), () => ChooseClothGroup(true, group), () => ChooseClothGroup(false, group));
        }
        else
        {
            ChooseClothGroup(false, group);
        }
    }

    /// <summary>Switches to a group, saving the tried-on outfit into the worn one first when asked; an expired piece tried on stops it.</summary>
    public void ChooseClothGroup(bool isSave, byte groupID)
    {
        // Expired pieces matter only when saving. Returning before curSelectGroupID changes leaves
        // the old group current, so the player can tap the new one again.
        if (isSave && fittingClothLogic.IsHaveOverdue())
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(UI_ClothGroupsCtrl.SaveExpiredTip));
            return;
        }

        if (isSave)
        {
            // The save has to go out before the switch below, since it is addressed to the current
            // group and would otherwise be meant for the new one.
            CClothGroups?.UpdateClothGroup(fittingClothLogic.GetConvertClothGroupInfo(), ClientClothGroups.CurrentGroup);
        }

        // Set now because the answer handler takes the group to mark from this field.
        curSelectGroupID = groupID;
        CClothGroups?.SelectClothGroup(groupID);
    }

    private void OnSelectClothGroupRes(object? sender, GameEventArgs e)
    {
        if (!((SelectClothGroupResEventArgs)e).IsSucceed)
        {
            return;
        }

        clothGroupsCtrl?.UpdateSelectState(curSelectGroupID);
        // The try-on state is rebuilt from the new group before the marks are redrawn, since each
        // cell's mark is read from it; the preview is then dressed in the same outfit.
        fittingClothLogic.InitData();
        RefreshTryOnMarks();
        mSelfCharacter?.ChangeAllCostumes(CClothGroups?.GetCurrentEquipedClothByID());
    }

    private void OnUpdateClothGroupResHandle(object? sender, GameEventArgs e)
    {
        var answer = (UpdateClothGroupResEventArgs)e;
        if (!answer.IsSucceed)
        {
            return;
        }

        // A save into the worn group makes the tried-on outfit the worn one, so the try-on state
        // starts over and leaving no longer asks. A save into another group only updates that
        // group's cell and leaves the try-on alone.
        if (answer.IsCurrent)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(SavedTip));
            fittingClothLogic.InitData();
            clothGroupsCtrl?.UpdateSelectState(CClothGroups?.CurGroupID ?? curSelectGroupID);
            RefreshTryOnMarks();
            return;
        }

        clothGroupsCtrl?.UpdateSelectState(answer.ClothGroupID);
        UIMessageMgr.ShowMessageTips(Localization.Get(SavedTip));
    }

    private void OnSyncRoomFaceInfoHandle(object? sender, GameEventArgs e)
    {
        var face = (SyncRoomFaceInfoEventArgs)e;
        // Room face events can concern other players, so those for another role are skipped, as
        // are those that come while no preview stands.
        if (CPlayer?.RoleInfo is not { } role || face.RoleID != role.RoleID || mSelfCharacter is not { } preview)
        {
            return;
        }

        var items = Config_t_item.Instance;
        // The event only tells whose face changed; the pieces and values come from the role's own
        // data. Worn ids are narrowed to face items, so the tried-on clothes are not part of this
        // call; without the item table nothing passes.
        preview.PutOnAllCostumes([.. role.RoleClothData.Where(id => items?.IsFace(id) ?? false)]);
        foreach (var (part, value) in role.RoleFaceData)
        {
            preview.Model.SetFacialValue((FacialGroupType)part, value);
        }
    }

    /// <summary>Leaving: with an outfit tried on, asks whether to save it into the worn group first.</summary>
    public void OnBackClick()
    {
        // Nothing differs from the worn outfit, so there is nothing to save and no question to
        // ask.
        if (!fittingClothLogic.IsChangeByEquiped())
        {
            Close();
            return;
        }

        UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(LeaveAsk), () =>
        {
            if (fittingClothLogic.IsHaveOverdue())
            {
                // The window stays open here, so the player can take the expired piece off and try
                // again.
                UIMessageMgr.ShowMessageTips(Localization.Get(UI_ClothGroupsCtrl.SaveExpiredTip));
                return;
            }

            // Closes without waiting for the answer to the save.
            CClothGroups?.UpdateClothGroup(fittingClothLogic.GetConvertClothGroupInfo(), ClientClothGroups.CurrentGroup);
            Close();
        }, Close);
    }

    private void OnOpenMallClick() => OpenIfBuilt(UIFlag.ui_mall, () => UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_mall, UIFlag.ui_bag, false, null, UIFlag.ui_bag));

    private void OnFaceClick() => OpenIfBuilt(UIFlag.ui_pinch_face, () => UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_pinch_face, UIFlag.none, false, null, UIFlag.none));

    /// <summary>
    /// Opens a window only when the catalog has it, and otherwise shows the "not open yet" tip.
    /// </summary>
    private static void OpenIfBuilt(UIFlag flag, Action open)
    {
        if (UIWindowCatalog.Has(flag))
        {
            open();
        }
        else
        {
            UIMessageMgr.ShowSystemUnopenedMsgTip();
        }
    }

    /// <summary>
    /// Clears the list after releasing, so a record is not given back twice. Callers have to refill
    /// or clear currTagItems as well, since it may share these records.
    /// </summary>
    private void ReleaseExpiredRecords()
    {
        foreach (var record in expiredRecords)
        {
            ClientItemData.ReleaseItem(record);
        }

        expiredRecords.Clear();
    }

    /// <summary>
    /// Undoes OnShowWnd, so that the next show starts from an empty window: the preview goes first,
    /// then the try-on state, the cells with both row assets, the background and the icons.
    /// </summary>
    public override void OnHideWnd()
    {
        base.OnHideWnd();
        OwnPreview.Destroy(ref mSelfCharacter, characterCtrl);

        fittingClothLogic.CleanData();
        SocialRows.Release(listBagRow.Concat(listTagBagRow).SelectMany(row => row.arrayItems), static cell => cell.HideUI(), ref asset, ref tagAsset);
        // Passed by reference together with its texture; OnShowWnd loads the background again only
        // when the field is null.
        UIImages.Release(ref bgAsset, txBg);
        icons.Clear();
        // Emptied before the expired records are released, so the list does not keep naming
        // records that have been given back.
        currTagItems.Clear();
        ReleaseExpiredRecords();
        selectedItem = null;
        SelectedSingleID = NoSelection;
        // Drops a decompose still waiting for its answer, so its rewards do not turn up in a later
        // show.
        cellResolveSingleID = 0;
        cellResolveReward = null;
    }
}
