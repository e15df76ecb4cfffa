/*
 * Shows one application and sends the player's answer to the handler. Its three clicks go through
 * Act, which holds the one check that the cell is filled; Show sets friend and handler together
 * and Hide clears them together. The cell does not remove itself after an answer: its owner has to
 * refill or hide it.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One application waiting for the player's answer: head pictures, name, accept and refuse; the head opens the applicant's profile.</summary>
public sealed partial class UI_Cell_SocialRequest : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void SendAccept(uint roleID);

        void SendRefuse(uint roleID);

        void OpenPlayerInfo(uint roleID);
    }

    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public SceneObject? btnAccept { get; private set; }
    [Link] public SceneObject? btnRefuse { get; private set; }

    private readonly HeadPictures pictures = new();
    private IHandler? wndHandler;

    public ClientFriendData? Friend { get; private set; }

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnAccept, () => Act(h => h.SendAccept));
        MessageBoxOverlay.Bind(btnRefuse, () => Act(h => h.SendRefuse));
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, () => Act(h => h.OpenPlayerInfo));
    }

    /// <summary>
    /// The selector picks a handler method without calling it. For accept, h =&gt; h.SendAccept
    /// gives that method as a delegate, which is then called with the friend's RoleID. An empty
    /// cell stops before the selector runs.
    /// </summary>
    private void Act(Func<IHandler, Action<uint>> what)
    {
        if (wndHandler is { } handler && Friend is { } friend)
        {
            what(handler)(friend.RoleID);
        }
    }

    public void Show(ClientFriendData friend, IHandler handler)
    {
        SceneObject.SetActive(true);
        (Friend, wndHandler) = (friend, handler);
        UIPanelBase.SetPlayerText(lblName, friend.Name);
        pictures.Show(txHeadFrame, txIcon, friend.HeadFrame, friend.HeadPhoto);
    }

    public void Hide()
    {
        (Friend, wndHandler) = (null, null);
        // Needed on Hide as well as in OnDestroy, since a hidden cell can live on and be filled
        // again.
        pictures.Release(txHeadFrame, txIcon);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txIcon);
}
