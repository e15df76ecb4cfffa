using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The chat window: the lines of one tab at a time in the chat list, the input bar that sends a line on the tab's
/// channel (optionally as a horn line, which takes a horn item), the big-horn banner, and private chats with the
/// partner chosen in the friend pop-up, by a player's role id or from a line's sender menu. All chat state is the
/// chat manager's; the window reads it, asks it to send and follows its events. A new line of the shown list joins
/// the list where it stands; only a change of tab or partner fills the list again.
/// </summary>
[UIWindow(UIFlag.ui_chat_channel)]
public sealed partial class UI_ChatChannelWnd : UIPanelBase, ILayoutBound, ILittleRedPointable
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ChatChannelWnd>("UI_ChatChannelWnd")
            .Int("privateLineIndent", c => c.privateLineIndent, (c, v) => c.privateLineIndent = v);

    public const string NotOnlineKey = "该玩家不在线！";
    public const string NotEnoughKey = "道具数量不足，是否购买？";
    public const string NoPartnerKey = "请选择聊天对象";
    public const string HornSpritePrefix = "icon_horn_";
    public static readonly Vector3 DotOffset = new(25, 15, 0);
    public static readonly Vector2 PopFriendsOffset = new(144, 0);

    public ClientChat? CChat { get; private set; }
    public EChatFlag HornType;
    public PlayerBaseInfo? CurWhisperRoleSnap { get; set; }
    public uint JumpToWhisperID;
    public List<ChatInfo> ChatInfoList = [];
    public List<UI_ChatSticker> HornStickerList = [];
    public Queue<ChatChannelUnitCtrl> chatItemPools = new();
    public Queue<UI_ChatSticker> StickerPool = new();
    public Action<PlayerBaseInfo>? OnFriendClickHandler;

    /// <summary>The horn choices by <see cref="EChatFlag"/> value; entry 0 is the plain line.</summary>
    [Link] public List<HornButton?> HornButtonList { get; private set; } = [];

    [Link] public UI_TagManager? ToggleManager { get; private set; }
    [Link] public UI_TagManager? ChatPropManager { get; private set; }
    [Link] public DynamicFlexibleSizeScrollView? CommonDFSSV { get; private set; }
    [Link] public SceneObject? ChatUnitRoot { get; private set; }
    [Link] public ChatChannelUnitCtrl? ChatUnitPrefab { get; private set; }
    [Link] public UI_ChatSticker? StickerPrefab { get; private set; }
    [Link] public SceneObject? EmojiRoot { get; private set; }
    [Link] public SceneObject? EmojiBtn { get; private set; }
    [Link] public SceneObject? MicBtn { get; private set; }
    [Link] public UiInput? ChatInput { get; private set; }
    [Link] public SceneObject? SendMsg { get; private set; }
    [Link] public UiSprite? HornBtn { get; private set; }
    [Link] public SceneObject? MaskClose { get; private set; }
    [Link] public SceneObject? BottomPanel { get; private set; }
    [Link] public SceneObject? SelectHornPanel { get; private set; }
    [Link] public SceneObject? SelectHornMask { get; private set; }
    [Link] public SceneObject? ToggleWhisper { get; private set; }
    [Link] public SceneObject? HornPanel { get; private set; }
    [Link] public UiLabel? HornContent { get; private set; }

    /// <summary>How far other players' lines stand in from the list's left edge on the private tab, where the friend pop-up stands over that edge.</summary>
    public int privateLineIndent;

    private static readonly string[] HornSprites = [.. Enumerable.Range(0, 4).Select(i => HornSpritePrefix + i.ToString(CultureInfo.InvariantCulture))];

    private EventHandler<GameEventArgs>? onRefreshChat;
    private EventHandler<GameEventArgs>? onHornPush;
    private EventHandler<GameEventArgs>? onJumpToWhisper;
    private ChatPictures? pictures;

    static UI_ChatChannelWnd() => ResettableState.Register(static () =>
    {
        OwnedCount = BagCount;
        OpenQuickBuy = OpenQuickBuyWindow;
        OpenFriendPopup = OpenFriendPopupWindow;
    });

    /// <summary>How many of an item the player owns, as the bag's item manager counts it.</summary>
    public static Func<uint, uint> OwnedCount { get; set; } = BagCount;

    /// <summary>Opens the quick buy for an item (count, what to do once bought, whether the count can be chosen); the window manager's, which opens it once the game holds it.</summary>
    public static Action<uint, int, Action, bool> OpenQuickBuy { get; set; } = OpenQuickBuyWindow;

    /// <summary>Opens the friend pop-up beside the private tab; the window manager's, which opens it once the game holds it.</summary>
    public static Action<PopFriendParam> OpenFriendPopup { get; set; } = OpenFriendPopupWindow;

    /// <summary>The head pictures of this opening, kept until the window goes.</summary>
    public ChatPictures Pictures => pictures ??= new ChatPictures();

    public EChatShowTag CurrentTag => CChat?.CurrentSelectChannel ?? EChatShowTag.Current;

    /// <summary>Where other players' lines begin, past the friend pop-up on the private tab.</summary>
    public float OtherLineIndent => CurrentTag == EChatShowTag.Private ? privateLineIndent : 0;

    /// <summary>
    /// The back key closes the horn choice or a sender's menu while one is open, as a touch beside it does; else the
    /// window.
    /// </summary>
    public override SceneObject? BackButton =>
        SelectHornPanel is { ActiveInHierarchy: true } && SelectHornMask is { } mask ? mask
        : SceneObject.GetComponentInChildren<UI_TargetMenu>()?.Mask ?? MaskClose;

    /// <summary>Opens the window on a private chat with <paramref name="target"/>.</summary>
    public static void Create(PlayerBaseInfo target) => UIManager.ShowUISync(UIFlag.ui_chat_channel, target);

    /// <summary>Opens the window on a private chat with the role <paramref name="RoleID"/>.</summary>
    public static void Create(uint RoleID) => UIManager.ShowUISync(UIFlag.ui_chat_channel, (object)RoleID);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_chat_channel;

    protected override void InitWndOnAwake()
    {
        Bind(MaskClose, () => UIManager.HideUIWnd(UIFlag.ui_chat_channel));
        Bind(SendMsg, OnSendBtnClick);
        Bind(HornBtn?.SceneObject, OnHornBtnClick);
        Bind(SelectHornMask, () => SelectHornPanel?.SetActive(false));
        foreach (var button in HornButtonList)
        {
            if (button?.btn is { } btn)
            {
                UiEventListener.Get(btn).ClickHandler = OnHornTypeSelect;
            }
        }

        if (ToggleManager is not null)
        {
            ToggleManager.onChooseHandle += OnToggleChange;
        }

        if (ChatInput is not null)
        {
            UiEventListener.Get(ChatInput.SceneObject).Focused += (_, _) => CheckActiveHasUnread();
        }

        OnFriendClickHandler = OnFriendClick;
        CChat = AppInterface.ClientHub?.CChat;
        if (GetComponent<UiWidget>() is { } own && SceneObject.FindByName(GameUi.RootPath) is { } root)
        {
            own.SetAnchor(root.Transform, 80, 0, 0, 0);
            own.AnchorUpdate = UiAnchorUpdate.OnEnable;
        }

        OnHornTypeSelect(EChatFlag.None);
        InitScrollView();
        EmojiRoot?.SetActive(false);
        MicBtn?.SetActive(false);
        EmojiBtn?.SetActive(false);
        SelectHornPanel?.SetActive(false);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var last = CChat?.LastSelectChannel ?? EChatShowTag.Max;
        ResetToggleBtn(last == EChatShowTag.Max ? EChatShowTag.Current : last);
        switch (wndData.exData)
        {
            case PlayerBaseInfo player:
                CurWhisperRoleSnap = player;
                OnToggleShowReset(EChatShowTag.Private);
                break;
            case uint roleId:
                OpenByRoleId(roleId);
                break;
            case EChatShowTag tag:
                OnToggleShowReset(tag);
                break;
            default:
                OnToggleShowReset(CurrentTag);
                break;
        }

        ReadyShow = false;
        AppRoutineHost.Host.StartRoutine(ShowRoutine());
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (CChat is { } chat)
        {
            chat.LastSelectChannel = chat.CurrentSelectChannel;
        }

        if (UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends))
        {
            UIManager.HideUIWnd(UIFlag.ui_pop_friends);
        }
    }

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(ChatRefreshEventArgs.EventID, onRefreshChat ??= OnRefreshChat);
        bus.Subscribe(ChatHornPushEventArgs.EventID, onHornPush ??= OnHornPush);
        bus.Subscribe(GetPlayerInfoResEventArgs.EventId, onJumpToWhisper ??= OnJumpToWhisper);
    }

    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(ChatRefreshEventArgs.EventID, onRefreshChat);
        bus.Off(ChatHornPushEventArgs.EventID, onHornPush);
        bus.Off(GetPlayerInfoResEventArgs.EventId, onJumpToWhisper);
    }

    protected override void OnDestroy()
    {
        pictures?.Dispose();
        pictures = null;
    }

    public bool HasNewWhisper() => CChat?.HasUnreadMsg() ?? false;

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (ToggleWhisper is not null)
        {
            yield return new LittleRedPoint(ToggleWhisper, DotOffset, HasNewWhisper);
        }
    }

    // ---- Tabs and partner ---------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="Role"/> the partner and shows the private tab; nothing without a role.</summary>
    public void WhisperTo(PlayerBaseInfo? Role)
    {
        if (Role is null)
        {
            return;
        }

        CurWhisperRoleSnap = Role;
        OnToggleShowReset(EChatShowTag.Private);
    }

    /// <summary>Shows tab <paramref name="e"/> without moving the tab bar.</summary>
    public void ChangeSelectState(EChatShowTag e)
    {
        ResetToggleBtn(e);
        RefreshChatShow();
    }

    /// <summary>Selects tab <paramref name="e"/> on the tab bar and shows it.</summary>
    public void OnToggleShowReset(EChatShowTag e)
    {
        ToggleManager?.SetSelectedIndex((int)e);
        ResetToggleBtn(e);
        RefreshChatShow();
    }

    /// <summary>A tab chosen on the tab bar.</summary>
    public void OnToggleChange(int index)
    {
        ResetToggleBtn((EChatShowTag)index);
        RefreshChatShow();
    }

    public void ResetToggleBtn(EChatShowTag e)
    {
        if (CChat is not null)
        {
            CChat.CurrentSelectChannel = e;
        }

        if (e == EChatShowTag.Private)
        {
            SwitchChatFlag(EChatFlag.None);
        }

        RefreshInput();
    }

    /// <summary>The input bar shows on every tab but the system one, emptied.</summary>
    public void RefreshInput()
    {
        BottomPanel?.SetActive(CurrentTag != EChatShowTag.System);
        if (ChatInput is not null)
        {
            ChatInput.Value = "";
        }
    }

    /// <summary>Shows the chosen tab again from the chat manager's lists: the list is emptied and filled with its newest lines.</summary>
    public void RefreshChatShow()
    {
        if (CChat is { } chat)
        {
            chat.LastSelectChannel = chat.CurrentSelectChannel;
        }

        CheckExtraUI();
        CommonDFSSV?.RecycleAllChatInfoCell();
        ClearAllData();
        ChatUnitRoot?.SetActive(true);
        HornBtn?.SceneObject.SetActive(CurrentTag != EChatShowTag.Private);
        CommonDFSSV?.ShowAllItems(ChatInfoList);
    }

    /// <summary>The friend pop-up stands beside the private tab and goes with it.</summary>
    public void CheckExtraUI()
    {
        var showing = UIManager.Instance.IsUIShowing(UIFlag.ui_pop_friends);
        if (CurrentTag == EChatShowTag.Private)
        {
            if (!showing)
            {
                var at = CachedTransform.Parent?.LocalPosition ?? Vector3.Zero;
                OpenFriendPopup(new PopFriendParam(CurWhisperRoleSnap, OnFriendClickHandler, new Vector2(at.X, at.Y) + PopFriendsOffset));
            }
        }
        else if (showing)
        {
            CurWhisperRoleSnap = null;
            UIManager.HideUIWnd(UIFlag.ui_pop_friends);
        }
    }

    /// <summary>The lines the list shows: the partner's conversation on the private tab, else the chosen tab's list.</summary>
    public void ClearAllData()
    {
        ChatInfoList.Clear();
        ReturnStickers(HornStickerList);
        if (ShownSource() is { } source)
        {
            ChatInfoList.AddRange(source);
        }
    }

    /// <summary>The partner was picked in the friend pop-up.</summary>
    public void OnFriendClick(PlayerBaseInfo player)
    {
        CurWhisperRoleSnap = player;
        CChat?.CleanUnreadMap(player.m_nRoleID);
        RefreshChatShow();
    }

    // ---- Lines ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// A line arrived. One of the shown list joins it at its end: the view follows it when the reader is at the newest
    /// line, and always for the player's own lines and the partner's; while the reader has scrolled back it waits.
    /// </summary>
    public void OnRefreshChat(object? sender, GameEventArgs e)
    {
        if (e is not ChatRefreshEventArgs { Info: { } info } || CommonDFSSV is not { } list || !Holds(ShownSource(), info) || Holds(list.itemDataList, info))
        {
            return;
        }

        if (list.itemList.Count == 0)
        {
            // An empty list has no end cell for its upkeep to grow from: the tab is shown afresh.
            RefreshChatShow();
            return;
        }

        var partner = CurrentTag == EChatShowTag.Private && CurWhisperRoleSnap is { } p && info.sender?.m_nRoleID == p.m_nRoleID;
        list.ShowSingleItem(info, info.SenderIsSelf || partner);
    }

    /// <summary>The big-horn banner shows the line the chat manager hands out; a push without a line hides it.</summary>
    public void OnHornPush(object? sender, GameEventArgs e)
    {
        if (e is not ChatHornPushEventArgs push || HornPanel is null)
        {
            return;
        }

        if (!HornPanel.ActiveSelf)
        {
            HornPanel.SetActive(true);
        }

        if (push.Info is not { } info)
        {
            HornPanel.SetActive(false);
            return;
        }

        ReturnStickers(HornStickerList);
        if (HornContent is not null)
        {
            HornContent.SupportMarkup = false;
        }

        if (CChat is null)
        {
            return;
        }

        CChat.MergeContent(info, HornContent, out var stickers, false);
        foreach (var sticker in stickers)
        {
            if (HornContent is null)
            {
                break;
            }

            var unit = GetStickerUnit();
            unit.Transform.SetParent(HornContent.Transform, false);
            unit.Transform.LocalScale = new Vector3(UI_ChatChannelUnit.StickerScale, UI_ChatChannelUnit.StickerScale, 1);
            unit.Show(sticker);
            HornStickerList.Add(unit);
        }
    }

    /// <summary>The player opened the window by role id: once that player's data is here, he becomes the partner.</summary>
    public void OnJumpToWhisper(object? sender, GameEventArgs e)
    {
        if (AppInterface.ClientHub?.CPlayer.GetOtherPlayerInfo(JumpToWhisperID) is not { } other)
        {
            return;
        }

        CurWhisperRoleSnap = other.ToBaseInfo();
        OnToggleShowReset(EChatShowTag.Private);
    }

    // ---- Sending and horns -------------------------------------------------------------------------------------------

    /// <summary>
    /// Sends the typed line: privately to the partner (an offline friend gets nothing: a tip says so, the text
    /// stays), else on the tab's channel as the chosen horn (a horn not owned offers to buy one instead). The
    /// input is emptied after every request, whatever the chat manager's checks make of it.
    /// </summary>
    public void OnSendBtnClick()
    {
        if (CChat is not { } chat)
        {
            return;
        }

        var text = ChatInput?.Value ?? "";
        if (CurrentTag == EChatShowTag.Private)
        {
            if (CurWhisperRoleSnap is not { } partner)
            {
                // A private line needs someone to go to; it is not sent to nobody.
                UIMessageMgr.ShowMessageTips(ClientText.Get(NoPartnerKey));
                return;
            }

            if (chat.Friends is { } friends && friends.IsFriend(partner.m_nRoleID) && !friends.IsFriendOnline(partner.m_nRoleID))
            {
                UIMessageMgr.ShowMessageTips(ClientText.Get(NotOnlineKey));
                return;
            }

            chat.SendChatContent(text, partner.m_nRoleID, EChatChannel.Private, false, EChatFlag.None, 0);
        }
        else
        {
            if (!IsHornCountEnough(HornType))
            {
                OfferHorn(HornType);
                return;
            }

            chat.SendChatContent(text, HornType, false);
        }

        RefreshInput();
    }

    /// <summary>The horn button: the owned counts on the horn choices, and the choice panel shown or hidden.</summary>
    public void OnHornBtnClick() => InitHornPanel();

    public void InitHornPanel()
    {
        foreach (var button in HornButtonList)
        {
            if (button is { id: not 0, count: { } count })
            {
                count.Text = OwnedCount(button.id).ToString(CultureInfo.InvariantCulture);
            }
        }

        SelectHornPanel?.SetActive(!(SelectHornPanel?.ActiveSelf ?? true));
    }

    /// <summary>A horn choice tapped: its object's name is the horn's <see cref="EChatFlag"/> name; any other name is ignored.</summary>
    public void OnHornTypeSelect(SceneObject btn)
    {
        if (Enum.TryParse<EChatFlag>(btn.Name, false, out var flag) && Enum.IsDefined(flag) && !char.IsAsciiDigit(btn.Name[0]))
        {
            OnHornTypeSelect(flag);
        }
    }

    /// <summary>Chooses <paramref name="flag"/> when the player owns one; otherwise offers to buy one. A flag without a choice is ignored.</summary>
    public void OnHornTypeSelect(EChatFlag flag)
    {
        if (flag != EChatFlag.None && Entry(flag) is null)
        {
            return;
        }

        if (IsHornCountEnough(flag))
        {
            SwitchChatFlag(flag);
        }
        else
        {
            OfferHorn(flag);
        }
    }

    /// <summary>The plain line always; a horn when the player owns at least one.</summary>
    public bool IsHornCountEnough(EChatFlag flag) => flag == EChatFlag.None || (Entry(flag) is { } entry && OwnedCount(entry.id) != 0);

    /// <summary>Opens the quick buy for a horn, one at a time with the count to choose; a bought horn becomes the chosen one.</summary>
    public void OnClickQuickBuy(uint ItemID, EChatFlag flag) => OpenQuickBuy(ItemID, 1, () => SwitchChatFlag(flag), true);

    public void SwitchChatFlag(EChatFlag flag)
    {
        HornType = flag;
        if (HornBtn is not null)
        {
            var value = (int)flag;
            HornBtn.SpriteName = value >= 0 && value < HornSprites.Length ? HornSprites[value] : HornSpritePrefix + value.ToString(CultureInfo.InvariantCulture);
        }

        SelectHornPanel?.SetActive(false);
    }

    /// <summary>With a partner chosen, a focus change of the input marks the partner's lines read.</summary>
    public void CheckActiveHasUnread()
    {
        if (CurWhisperRoleSnap is { } partner)
        {
            CChat?.CleanUnreadMap(partner.m_nRoleID);
        }
    }

    // ---- Cells and stickers ---------------------------------------------------------------------------------------------

    /// <summary>A sticker widget from the pool, or a new one under the emoji root.</summary>
    public UI_ChatSticker GetStickerUnit()
    {
        if (StickerPool.Count > 0)
        {
            return StickerPool.Dequeue();
        }

        var obj = StickerPrefab is not null ? UiTools.AddChild(EmojiRoot ?? SceneObject, StickerPrefab.SceneObject) : new SceneObject("sticker");
        return obj.GetComponent<UI_ChatSticker>() ?? obj.AddComponent<UI_ChatSticker>();
    }

    /// <summary>A sticker widget no line shows any more goes back to the pool.</summary>
    public void ReturnStickerUnit(UI_ChatSticker sticker)
    {
        if (!sticker.IsDestroyed && !StickerPool.Contains(sticker))
        {
            StickerPool.Enqueue(sticker);
        }
    }

    public void InitScrollView()
    {
        if (CommonDFSSV is not { } list)
        {
            return;
        }

        list.getItemCtrl = GetChatItemCtrl;
        list.onInitItem = OnInitItem;
        list.recycleChatInfoCell = RecycleChatInfoCell;
        list.recycleAllChatInfoCell = RecycleAllChatInfoCell;
    }

    public DFSItemCtrl? GetChatItemCtrl()
    {
        if (chatItemPools.Count > 0)
        {
            return chatItemPools.Dequeue();
        }

        if (ChatUnitPrefab is null)
        {
            return null;
        }

        var obj = UiTools.AddChild(ChatUnitRoot ?? SceneObject, ChatUnitPrefab.SceneObject);
        return obj.GetComponent<ChatChannelUnitCtrl>();
    }

    public static void OnInitItem(DFSItemCtrl item, ChatInfo data, int index)
    {
        if (item is ChatChannelUnitCtrl cell)
        {
            cell.SetData(data, index);
        }
    }

    public void RecycleChatInfoCell(DFSItemCtrl ctrl)
    {
        if (ChatUnitRoot is not null)
        {
            ctrl.Transform.SetParent(ChatUnitRoot.Transform, false);
        }

        ctrl.Transform.LocalPosition = Vector3.Zero;
        if (ctrl is ChatChannelUnitCtrl cell)
        {
            cell.HideUI(true);
            chatItemPools.Enqueue(cell);
        }

        ctrl.SceneObject.SetActive(false);
    }

    public void RecycleAllChatInfoCell(List<DFSItemCtrl> list)
    {
        foreach (var ctrl in list)
        {
            if (ctrl is ChatChannelUnitCtrl cell)
            {
                cell.HideUI(false);
            }

            RecycleChatInfoCell(ctrl);
        }

        list.Clear();
    }

    // ---- Helpers ------------------------------------------------------------------------------------------------------

    private IEnumerator ShowRoutine()
    {
        ReadyShow = false;
        RefreshChatShow();
        yield return null;
        ReadyShow = true;
    }

    private void OpenByRoleId(uint roleId)
    {
        JumpToWhisperID = roleId;
        if (CChat?.Friends is { } friends && friends.IsFriend(roleId) && friends.GetFriendBaseInfo(roleId) is { } friend)
        {
            CurWhisperRoleSnap = friend;
            OnToggleShowReset(EChatShowTag.Private);
            return;
        }

        OnToggleShowReset(CurrentTag);
        AppInterface.ClientHub?.CPlayer.GetOtherPlayerInfoAsync(roleId);
    }

    private List<ChatInfo>? ShownSource()
    {
        if (CurrentTag == EChatShowTag.Private && CurWhisperRoleSnap is { } partner)
        {
            return CChat?.GetWhisperInfoByID(partner.m_nRoleID)?.ChatList;
        }

        return CChat?.GetCurrentInfoList(0);
    }

    // Lines are looked for from the end, where a new one stands.
    private static bool Holds(List<ChatInfo>? list, ChatInfo info)
    {
        if (list is null)
        {
            return false;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], info))
            {
                return true;
            }
        }

        return false;
    }

    private HornButton? Entry(EChatFlag flag)
    {
        var i = (int)flag;
        return i >= 0 && i < HornButtonList.Count ? HornButtonList[i] : null;
    }

    private void OfferHorn(EChatFlag flag)
    {
        var id = Entry(flag)?.id ?? 0;
        UIMessageMgr.ShowMessageBoxOKCancel(ClientText.Get(NotEnoughKey), () => OnClickQuickBuy(id, flag), null);
    }

    private void ReturnStickers(List<UI_ChatSticker> stickers)
    {
        foreach (var sticker in stickers)
        {
            sticker.Hide();
            ReturnStickerUnit(sticker);
        }

        stickers.Clear();
    }

    private static uint BagCount(uint itemId) => AppInterface.ClientHub?.CItem?.GetItemAllCount(itemId) ?? 0;

    /// <summary>The quick buy of one goods, with the chat's continuation once it is bought.</summary>
    public static void OpenQuickBuyWindow(uint itemId, int count, Action onBought, bool chooseCount) =>
        Shop.UI_QuickBuyWnd.CreateWnd(itemId, (uint)Math.Max(count, 1), onBought, chooseCount);

    private static void OpenFriendPopupWindow(PopFriendParam param) => UIManager.ShowUISync(UIFlag.ui_pop_friends, param);

    private static void Bind(SceneObject? obj, Action click)
    {
        if (obj is not null)
        {
            UiEventListener.Get(obj).ClickHandler = _ => click();
        }
    }

    /// <summary>One horn choice of the layout: the horn's item id (0 for the plain line), its owned count, icon and button, named after its flag.</summary>
    public sealed partial class HornButton : Behaviour, ILayoutBound
    {
        public static void BindLayout(LayoutRegistry r) =>
            r.Register<HornButton>("HornButton")
                .Int("id", c => (int)c.id, (c, v) => c.id = (uint)v);

        public uint id;
        [Link] public UiLabel? count { get; private set; }
        [Link] public UiSprite? icon { get; private set; }
        [Link] public SceneObject? btn { get; private set; }
    }
}
