using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The friend picker inside the cart window: a list of the friends of the gift's sex, one cell each, the one whose
/// toggle turns on chosen, then the gift sent to the chosen one. The friends come from <see cref="FriendSource"/>,
/// the hub's friend list; without a choice the send button asks for one.
/// </summary>
public sealed partial class UI_MallSendCtrl : Behaviour, ILayoutBound
{
    public const string ChooseFriendTip = "请选择赠送的对象!";

    /// <summary>The friends of a sex (all for <see cref="SexType.Both"/>): the hub's friend list, none without a hub.</summary>
    public static Func<SexType, IReadOnlyList<ClientFriendData>> FriendSource { get; set; } = HubFriends;

    static UI_MallSendCtrl() => ResettableState.Register(static () => FriendSource = HubFriends);

    private static IReadOnlyList<ClientFriendData> HubFriends(SexType sex) =>
        AppInterface.ClientHub?.CFriend is { } friends ? friends.GetFriendListBySex(sex) : [];

    [Link] public SceneObject? root { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnSend { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }

    /// <summary>The friend cell the list copies (kept hidden in the layout).</summary>
    [Link] public SceneObject? objFriend { get; private set; }

    public readonly List<UI_Cell_MallSendFriend> listCell = [];
    public IReadOnlyList<ClientFriendData> listFriends = [];
    public UI_ShoppingCartWnd? wnd;
    public uint sendRoleID;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnClose, OnCloseClick);
        MessageBoxOverlay.Bind(btnSend, OnSendClick);
        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitItem;
        }
    }

    public void Show(SexType sex, UI_ShoppingCartWnd cartWnd, UIFlag preUIID)
    {
        wnd = cartWnd;
        root?.SetActive(true);
        if (wrapContentHelp is { WasInitPrefab: false } list && objFriend is not null)
        {
            foreach (var cell in list.PrepareCell(objFriend))
            {
                if (cell.GetComponent<UI_Cell_MallSendFriend>() is { } friendCell)
                {
                    listCell.Add(friendCell);
                }
            }
        }

        listFriends = FriendSource(sex);
        if (wrapContentHelp is { } helper)
        {
            helper.SetItemRange(listFriends.Count, true);
            helper.ResetPanelAndClildPos();
            helper.UpdateAllItem();
        }
    }

    private void OnInitItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex)
    {
        if (cell.GetComponent<UI_Cell_MallSendFriend>() is not { } friendCell)
        {
            return;
        }

        if (minIndex >= listFriends.Count)
        {
            friendCell.HideUI();
        }
        else
        {
            friendCell.ShowUI(listFriends[minIndex], this);
        }
    }

    public bool IsSelected(uint roleID) => roleID == sendRoleID;

    public void OnToggleSelectChange(ClientFriendData friend) => sendRoleID = friend.RoleID;

    public void OnSendClick() => wnd?.SendGoodsForFriend(sendRoleID);

    public void OnCloseClick() => Hide();

    public void Hide()
    {
        wnd?.RefreshCartGoodsPrice();
        wnd = null;
        foreach (var cell in listCell)
        {
            cell.HideUI();
        }

        sendRoleID = 0;
        root?.SetActive(false);
    }
}
