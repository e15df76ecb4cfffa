using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One friend of the friends tab: head pictures, name, and the gift, chat and delete buttons; the head opens the profile.</summary>
public sealed class UI_Cell_SocialFriend : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_SocialFriend>("UI_Cell_SocialFriend")
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblPos", c => c.lblPos, (c, v) => c.lblPos = v)
            .Ref<SceneObject>("btnSendGift", c => c.btnSendGift, (c, v) => c.btnSendGift = v)
            .Ref<SceneObject>("btnSendPresent", c => c.btnSendPresent, (c, v) => c.btnSendPresent = v)
            .Ref<SceneObject>("btnChat", c => c.btnChat, (c, v) => c.btnChat = v)
            .Ref<SceneObject>("btnDelete", c => c.btnDelete, (c, v) => c.btnDelete = v);

    public interface IHandler
    {
        void SendFriendGift(uint roleId);

        void SendFriendPresent(uint roleId);

        void GoChat(uint roleId);

        void DeleteFriend(uint roleId, string name);
    }

    public UiTexture? txHeadFrame;
    public UiTexture? txIcon;
    public UiLabel? lblName;
    public UiLabel? lblPos;
    public SceneObject? btnSendGift;
    public SceneObject? btnSendPresent;
    public SceneObject? btnChat;
    public SceneObject? btnDelete;

    private readonly HeadPictures pictures = new();
    private IHandler? wndHandler;
    private ClientFriendData? friendData;
    private uint roleId;

    public uint RoleId => roleId;

    public ClientFriendData? FriendData => friendData;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, () => AppInterface.UIModule?.ShowPlayerInfoUI(roleId, false));
        MessageBoxOverlay.Bind(btnSendGift, () => wndHandler?.SendFriendGift(roleId));
        MessageBoxOverlay.Bind(btnSendPresent, () => wndHandler?.SendFriendPresent(roleId));
        MessageBoxOverlay.Bind(btnChat, () => wndHandler?.GoChat(roleId));
        MessageBoxOverlay.Bind(btnDelete, () => wndHandler?.DeleteFriend(roleId, friendData?.Name ?? ""));
    }

    public void Show(ClientFriendData friend, IHandler handler, int todayTime)
    {
        SceneObject.SetActive(true);
        (wndHandler, friendData, roleId) = (handler, friend, friend.RoleID);
        UIPanelBase.SetPlayerText(lblName, friend.Name);
        if (lblPos is not null)
        {
            lblPos.Text = "";
        }

        pictures.Show(txHeadFrame, txIcon, friend.HeadFrame, friend.HeadPhoto);
        btnSendPresent?.SetActive(false);
        btnSendGift?.SetActive(friend.CanSendGold(todayTime));
    }

    /// <summary>After a gold gift: the cell of that friend shows its gift button only while a gift may go again today.</summary>
    public void RefreshGift(uint giftRoleId, int todayTime)
    {
        if (friendData is not null && roleId == giftRoleId)
        {
            btnSendGift?.SetActive(friendData.CanSendGold(todayTime));
        }
    }

    public void Hide()
    {
        (wndHandler, friendData, roleId) = (null, null, 0);
        pictures.Release(txHeadFrame, txIcon);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txIcon);
}
