/*
 * Shows one friend and turns its buttons into calls on the handler with that friend's role id.
 * Awake binds the clicks once, and they read the fields when they fire, so a refilled cell acts
 * for the friend it shows now. The head is the exception: it opens the profile through the UI
 * module without the handler. Hide resets handler, friend and id together and releases the
 * pictures.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One friend of the friends tab: head pictures, name, and the gift, chat and delete buttons; the head opens the profile.</summary>
public sealed partial class UI_Cell_SocialFriend : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void SendFriendGift(uint roleId);

        void SendFriendPresent(uint roleId);

        void GoChat(uint roleId);

        void DeleteFriend(uint roleId, string name);
    }

    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblPos { get; private set; }
    [Link] public SceneObject? btnSendGift { get; private set; }
    [Link] public SceneObject? btnSendPresent { get; private set; }
    [Link] public SceneObject? btnChat { get; private set; }
    [Link] public SceneObject? btnDelete { get; private set; }

    private readonly HeadPictures pictures = new();
    private IHandler? wndHandler;
    private ClientFriendData? friendData;
    /// <summary>
    /// Copy of the shown friend's RoleID, set and reset together with friendData; 0 while the cell
    /// holds no friend.
    /// </summary>
    private uint roleId;

    public uint RoleId => roleId;

    public ClientFriendData? FriendData => friendData;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, () => AppInterface.UIModule?.ShowPlayerInfoUI(roleId, false));
        MessageBoxOverlay.Bind(btnSendGift, () => wndHandler?.SendFriendGift(roleId));
        MessageBoxOverlay.Bind(btnSendPresent, () => wndHandler?.SendFriendPresent(roleId));
        MessageBoxOverlay.Bind(btnChat, () => wndHandler?.GoChat(roleId));
        // The name goes along with the id; it is empty when no friend is held.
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
        // The friend's own data decides, measured against the todayTime the caller passes in, so
        // the cell reads no clock itself.
        btnSendGift?.SetActive(friend.CanSendGold(todayTime));
    }

    /// <summary>After a gold gift: the cell of that friend shows its gift button only while a gift may go again today.</summary>
    public void RefreshGift(uint giftRoleId, int todayTime)
    {
        // The null test matters because an emptied cell has roleId 0, which would match a call for
        // id 0 and then read a friend that is not there.
        if (friendData is not null && roleId == giftRoleId)
        {
            btnSendGift?.SetActive(friendData.CanSendGold(todayTime));
        }
    }

    public void Hide()
    {
        (wndHandler, friendData, roleId) = (null, null, 0);
        // Gives back what Show loaded, so a cell waiting for reuse holds no head pictures.
        pictures.Release(txHeadFrame, txIcon);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txIcon);
}
