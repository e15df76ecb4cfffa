/*
 * Lists the player's friends and passes each row's buttons on to the friend manager, the chat or a
 * confirmation box. Show prepares the rows, and Redraw takes the manager's current list before
 * OnInitializeItem hands it to them. Gifts and removals only send a message; the screen follows
 * when the answer event comes. The event subscriptions run from Awake to OnDestroy, so answers are
 * handled even while the tab is hidden.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The friends tab: the friend manager's list in a recycled list of rows, each friend with gift, chat and delete
/// buttons, and the button to the friend requests. It redraws when a removal or a gold gift is answered and
/// each time it is shown.
/// </summary>
public sealed partial class UI_Social_FriendView : Behaviour, ILayoutBound, UI_Cell_SocialFriend.IHandler
{
    public const string RowTemplate = "friend_cell_row";
    public const string DeleteAskKey = "您确定要删除{0}吗？";
    public const string GoldSentKey = "金币赠送成功";

    [Link] public SceneObject? btnRequestView { get; private set; }
    [Link] public SceneObject? viewRoot { get; private set; }
    [Link] public UIWrapContentHelper? warpContent { get; private set; }

    private readonly List<UI_Cell_SocialFriendRow> cellRowList = [];
    private UIPrefabAssetItem? cellAsset;
    private List<ClientFriendData> friendList = [];
    /// <summary>
    /// Taken at each Show and handed to the rows both when they are filled and when a gift is
    /// answered, so both use the same time.
    /// </summary>
    private int todayTime;
    /// <summary>
    /// The friend that the confirmation box asks about; its OK handler reads this field when
    /// pressed.
    /// </summary>
    private uint tempRoleID;

    public IReadOnlyList<UI_Cell_SocialFriendRow> Rows => cellRowList;

    /// <summary>Opens the chat window on a private conversation; the chat window's own opener by default.</summary>
    public static Action<uint> OpenWhisper { get; set; } = SocialChat.Whisper;

    /// <summary>
    /// Registers a reset that puts the default opener back, so a replaced one does not outlast a
    /// state reset.
    /// </summary>
    static UI_Social_FriendView() => ResettableState.Register(static () => OpenWhisper = SocialChat.Whisper);

    private static ClientFriend? CFriend => AppInterface.ClientHub?.CFriend;

    protected override void Awake()
    {
        if (warpContent is not null)
        {
            warpContent.onInitItem = OnInitializeItem;
        }

        MessageBoxOverlay.Bind(btnRequestView, OnClickBtnRequest);
        AppInterface.EventModule?.Subscribe(FriendRemoveResEventArgs.EventId, OnFriendRemoveRes);
        AppInterface.EventModule?.Subscribe(SendFriendGoldResEventArgs.EventId, OnSendFriendGoldRes);
    }

    /// <summary>
    /// Undoes the subscriptions of Awake; without this the event module would still call the
    /// destroyed view.
    /// </summary>
    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(FriendRemoveResEventArgs.EventId, OnFriendRemoveRes);
        AppInterface.EventModule?.Unsubscribe(SendFriendGoldResEventArgs.EventId, OnSendFriendGoldRes);
        cellAsset?.Destroy();
        cellAsset = null;
    }

    public void Show()
    {
        btnRequestView?.SetActive(true);
        viewRoot?.SetActive(true);
        // Must precede Prepare, whose callback leads to rows being filled with this time.
        todayTime = AppInterface.ClientHub?.CPlayer.GetTodayTime() ?? 0;
        SocialRows.Prepare(this, warpContent, UIFlag.ui_social, RowTemplate, ref cellAsset, cellRowList, () => Redraw(toTop: true));
    }

    public void Hide()
    {
        btnRequestView?.SetActive(false);
        viewRoot?.SetActive(false);
    }

    private void Redraw(bool toTop)
    {
        friendList = CFriend?.FriendList ?? [];
        SocialRows.Refill(warpContent, friendList.Count, toTop);
    }

    private void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        // The unsigned cast rejects negative indexes together with those past the last row.
        if ((uint)wrapIndex < (uint)cellRowList.Count)
        {
            // A row receives the whole list and its index range, and finds its own friends in it.
            cellRowList[wrapIndex].Init(minIndex, maxIndex, friendList, this, todayTime);
        }
    }

    public void SendFriendGift(uint roleId) => CFriend?.SendMsgSendFriendGold(roleId);

    public void SendFriendPresent(uint roleId)
    {
    }

    public void GoChat(uint roleId)
    {
        // The social window is hidden first, so the chat does not open beneath or beside it.
        UIManager.HideUIWnd(UIFlag.ui_social);
        OpenWhisper(roleId);
    }

    public void DeleteFriend(uint roleId, string name)
    {
        // Nothing is sent yet: the removal goes out only on OK, and the row disappears when
        // OnFriendRemoveRes redraws.
        tempRoleID = roleId;
        UIMessageMgr.ShowMessageBoxOKCancel(string.Format(CultureInfo.InvariantCulture, Localization.Get(DeleteAskKey), name),
            () => CFriend?.SendMsgRemoveFriend(tempRoleID), null);
    }

    private void OnClickBtnRequest() => UI_SocialRequestWnd.Create(OnRequestWndClose);

    private void OnRequestWndClose()
    {
        // An accepted application may have added a friend. A hidden tab is skipped, since Show
        // redraws it anyway.
        if (viewRoot is { ActiveSelf: true })
        {
            Redraw(toTop: true);
        }
    }

    private void OnFriendRemoveRes(object? sender, GameEventArgs e) => Redraw(toTop: false);

    private void OnSendFriendGoldRes(object? sender, GameEventArgs e)
    {
        UIMessageMgr.ShowMessageTips(Localization.Get(GoldSentKey));
        var roleId = ((SendFriendGoldResEventArgs)e).RoleID;
        // Each row gets the id and updates its gift state in place, which leaves the list and its
        // scroll position alone.
        foreach (var row in cellRowList)
        {
            row.RefreshGift(roleId, todayTime);
        }
    }
}
