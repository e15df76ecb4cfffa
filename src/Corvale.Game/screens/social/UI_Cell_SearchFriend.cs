/*
 * Shows one search result and offers to add that player. The clicks are bound once in Awake and
 * read the player field when they fire, so Show can refill the cell without binding again. The add
 * button starts from the friend check in Show and is taken away by ApplySent once an application
 * went out. Hide drops player and handler and releases the pictures.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One player found by a search: head pictures, name, level and the add button while he is no friend; the head opens the profile.</summary>
public sealed partial class UI_Cell_SearchFriend : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnAddFriend(uint roleId, SexType sex, string roleName);
    }

    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiLabel? lblOnlineState { get; private set; }
    [Link] public SceneObject? btnAdd { get; private set; }
    [Link] public UiLabel? lblDistance { get; private set; }

    private readonly HeadPictures pictures = new();
    private IHandler? viewHandler;
    private ClientSearchPlayerData? player;

    public ClientSearchPlayerData? Player => player;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, () =>
        {
            // The field is null before the first Show and after Hide, and a click then does
            // nothing.
            if (player is not null)
            {
                AppInterface.UIModule?.ShowPlayerInfoUI(player.RoleID, false);
            }
        });
        MessageBoxOverlay.Bind(btnAdd, () =>
        {
            if (player is not null)
            {
                viewHandler?.OnAddFriend(player.RoleID, player.Sex, player.Name);
            }
        });
    }

    public void Show(ClientSearchPlayerData found, IHandler handler, ClientFriend? friends)
    {
        SceneObject.SetActive(true);
        (viewHandler, player) = (handler, found);
        UIPanelBase.SetPlayerText(lblName, found.Name);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(found.Level);
        }

        if (lblDistance is not null)
        {
            lblDistance.Text = "";
        }

        pictures.Show(txHeadFrame, txIcon, found.HeadFrame, found.HeadPhoto);
        // Comparing with true covers a null friends list: the result is null, which is not true,
        // so the button shows. It hides only when IsFriend answers true.
        btnAdd?.SetActive(friends?.IsFriend(found.RoleID) != true);
    }

    /// <summary>After an application to <paramref name="roleId"/>: that player's add button goes.</summary>
    public void ApplySent(uint roleId)
    {
        // The id picks out the cell of that player, so a row can pass the same id to all its
        // cells. The pattern on btnAdd also covers an unlinked button.
        if (SceneObject.ActiveSelf && player?.RoleID == roleId && btnAdd is { ActiveSelf: true })
        {
            btnAdd.SetActive(false);
        }
    }

    public void Hide()
    {
        (viewHandler, player) = (null, null);
        // The same pair of textures that Show filled; OnDestroy repeats the release for a cell
        // destroyed without a Hide.
        pictures.Release(txHeadFrame, txIcon);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txIcon);
}
