/*
 * Shows the waiting friend applications in a recycled list and sends the player's answers to the
 * friend manager. OnShowWnd prepares the rows and notes the state of the refusal toggle; Redraw
 * then takes the manager's list, and OnInitializeItem fills each row from it. Accepting or
 * refusing only sends a message: the list changes when the answer event arrives and redraws it.
 * OnHideWnd frees the row asset and sends the switch if the toggle differs from its opening state.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The friend applications waiting for the player, each accepted or refused, all refused at once, and the switch
/// that takes no more applications (sent when the window closes, and only when it changed). Its opener hears, once,
/// when the window is closed with its button after an application was accepted in it.
/// </summary>
[UIWindow(UIFlag.ui_social_request)]
public sealed partial class UI_SocialRequestWnd : UIPanelBase, ILayoutBound, UI_Cell_SocialRequest.IHandler
{
    public const string CellTemplate = "friend_request_cell";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btNlgnoreAll { get; private set; }
    [Link] public UiToggle? toggleNotAccepted { get; private set; }
    [Link] public UIWrapContentHelper? warpContent { get; private set; }

    private readonly List<UI_Cell_SocialRequest> cellList = [];
    private UIPrefabAssetItem? cellAsset;
    private List<ClientFriendData> friendList = [];
    private Action? closeCallback;
    /// <summary>
    /// Set once an accepting answer has arrived; OnClickClose runs the opener's callback only then.
    /// </summary>
    private bool isAddFriend;
    /// <summary>
    /// The toggle's value at opening, where true means applications are refused; OnHideWnd compares
    /// with it.
    /// </summary>
    private bool openApplyState;
    private ClientPlayer? CPlayer;

    public static void Create(Action? callback) => UIManager.ShowUISync(UIFlag.ui_social, UIFlag.ui_social_request, UIFlag.none, false, callback, UIFlag.none);

    public IReadOnlyList<UI_Cell_SocialRequest> Cells => cellList;

    private static ClientFriend? CFriend => AppInterface.ClientHub?.CFriend;

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_social_request;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, OnClickClose);
        MessageBoxOverlay.Bind(btNlgnoreAll, () => CFriend?.SendMsgBatchReplyRequest(false));
        if (warpContent is not null)
        {
            warpContent.onInitItem = OnInitializeItem;
        }
    }

    protected override void RegisterMessage()
    {
        AppInterface.EventModule?.Subscribe(CloseOtherPlayerWndEventArgs.EventId, OnCloseOtherPlayerWnd);
        AppInterface.EventModule?.Subscribe(FriendRequestResEventArgs.EventId, OnRequestRes);
    }

    /// <summary>
    /// Must mirror RegisterMessage, with the same ids and handlers, or the event module would keep
    /// calling a window that is gone.
    /// </summary>
    protected override void RemoveMessage()
    {
        AppInterface.EventModule?.Unsubscribe(CloseOtherPlayerWndEventArgs.EventId, OnCloseOtherPlayerWnd);
        AppInterface.EventModule?.Unsubscribe(FriendRequestResEventArgs.EventId, OnRequestRes);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Anything but an Action in exData gives null, and closing then calls nobody.
        closeCallback = wndData.exData as Action;
        SocialRows.Prepare(this, warpContent, UIFlag.ui_social, CellTemplate, ref cellAsset, cellList, () => Redraw(toTop: true));
        CPlayer = AppInterface.ClientHub?.CPlayer;
        const EPlayerSwitch applications = EPlayerSwitch.EPlayerSwitch_FriendApply;
        // Refusing needs a switch that the player has and that is off; with no player or no such
        // switch the toggle starts as accepting.
        var refusing = CPlayer is not null && CPlayer.HasPlayerSwitchType(applications) && !CPlayer.IsOpenPlayerSwitch(applications);
        toggleNotAccepted?.Set(refusing, false);
        // Read back from the toggle so that the later comparison starts from what it really holds;
        // without a toggle the computed state stands in.
        openApplyState = toggleNotAccepted?.Value ?? refusing;
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        cellAsset?.Destroy();
        // Cleared so that another hide does not destroy the same asset twice.
        cellAsset = null;
        if (toggleNotAccepted is { } toggle && toggle.Value != openApplyState)
        {
            // The toggle means refuse and the switch means allow, hence the negation: opened off
            // and closed on sends false.
            CPlayer?.SendMsgPlayerSwitch(EPlayerSwitch.EPlayerSwitch_FriendApply, !toggle.Value);
        }
    }

    private void OnClickClose()
    {
        Close();
        if (closeCallback is { } callback && isAddFriend)
        {
            // Cleared before the call, so a further click on the close button cannot run the
            // callback again.
            closeCallback = null;
            callback();
        }
    }

    private void Redraw(bool toTop)
    {
        // Without a client hub the list is empty and every row hides.
        friendList = CFriend?.ApplyList ?? [];
        SocialRows.Refill(warpContent, friendList.Count, toTop);
    }

    private void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        // The unsigned comparison checks both ends at once: -1 becomes 4294967295 and is rejected
        // like an index past the last cell.
        if ((uint)wrapIndex >= (uint)cellList.Count)
        {
            return;
        }

        // minIndex is the place in the list. With 3 applications, a row asked for place 3 has
        // nothing to show and hides.
        if (minIndex < friendList.Count)
        {
            cellList[wrapIndex].Show(friendList[minIndex], this);
        }
        else
        {
            cellList[wrapIndex].Hide();
        }
    }

    public void SendAccept(uint roleID) => CFriend?.SendMsgFriendAcceptApply(roleID);

    public void SendRefuse(uint roleID) => CFriend?.SendMsgFriendRefuseApply(roleID);

    /// <summary>The applicant's profile over this window, which steps aside until a profile closes.</summary>
    public void OpenPlayerInfo(uint roleID)
    {
        // Only hidden, not closed, so the rows and the callback survive; OnCloseOtherPlayerWnd
        // shows the window again.
        SetActiveByRoot(false);
        AppInterface.UIModule?.ShowPlayerInfoUI(roleID, false);
    }

    private void OnRequestRes(object? sender, GameEventArgs e)
    {
        // Runs for refusals as well, as either answer can change the list; it does not ask for a
        // jump to the top.
        Redraw(toTop: false);
        if (((FriendRequestResEventArgs)e).Accept)
        {
            isAddFriend = true;
        }
    }

    private void OnCloseOtherPlayerWnd(object? sender, GameEventArgs e) => SetActiveByRoot(true);
}
