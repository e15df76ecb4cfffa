using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The friend picker inside the cart window: the friends of the gift's sex, one to choose, then the gift sent to
/// the chosen one. The friends come from <see cref="FriendSource"/>, the hub's friend list; without friends the send
/// button asks for one.
/// </summary>
public sealed class UI_MallSendCtrl : Behaviour, ILayoutBound
{
    public const string ChooseFriendTip = "请选择赠送的对象!";

    /// <summary>A friend the picker can show.</summary>
    public readonly record struct Friend(uint RoleID, string Name, SexType Sex);

    /// <summary>The friends of a sex (all for <see cref="SexType.Both"/>): the hub's friend list, none without a hub.</summary>
    public static Func<SexType, IReadOnlyList<Friend>> FriendSource { get; set; } = HubFriends;

    static UI_MallSendCtrl() => ResettableState.Register(static () => FriendSource = HubFriends);

    private static IReadOnlyList<Friend> HubFriends(SexType sex) =>
        AppInterface.ClientHub?.CFriend is { } friends
            ? [.. friends.GetFriendListBySex(sex).Select(f => new Friend(f.RoleID, f.Name, f.Sex))]
            : [];

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_MallSendCtrl>("UI_MallSendCtrl")
            .Ref<SceneObject>("root", c => c.root, (c, v) => c.root = v)
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<SceneObject>("btnSend", c => c.btnSend, (c, v) => c.btnSend = v)
            .Ref<UiLabel>("labFriends", c => c.labFriends, (c, v) => c.labFriends = v);

    public SceneObject? root;
    public SceneObject? btnClose;
    public SceneObject? btnSend;

    /// <summary>The chosen friend's name (the first friend is chosen when the picker opens).</summary>
    public UiLabel? labFriends;

    public readonly List<Friend> listFriends = [];
    public UI_ShoppingCartWnd? wnd;
    public uint sendRoleID;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnClose, OnCloseClick);
        MessageBoxOverlay.Bind(btnSend, OnSendClick);
    }

    public void Show(SexType sex, UI_ShoppingCartWnd cartWnd, UIFlag preUIID)
    {
        wnd = cartWnd;
        listFriends.Clear();
        listFriends.AddRange(FriendSource(sex));
        sendRoleID = 0;
        if (labFriends is not null)
        {
            labFriends.Text = "";
        }

        root?.SetActive(true);
    }

    public bool IsSelected(uint roleID) => roleID == sendRoleID;

    public void OnToggleSelectChange(Friend friend)
    {
        sendRoleID = friend.RoleID;
        if (labFriends is not null)
        {
            labFriends.Text = friend.Name;
        }
    }

    public void OnSendClick() => wnd?.SendGoodsForFriend(sendRoleID);

    public void OnCloseClick() => Hide();

    public void Hide()
    {
        wnd?.RefreshCartGoodsPrice();
        wnd = null;
        sendRoleID = 0;
        root?.SetActive(false);
    }
}
