using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One player found by a search: head pictures, name, level and the add button while he is no friend; the head opens the profile.</summary>
public sealed class UI_Cell_SearchFriend : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_SearchFriend>("UI_Cell_SearchFriend")
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiLabel>("lblOnlineState", c => c.lblOnlineState, (c, v) => c.lblOnlineState = v)
            .Ref<SceneObject>("btnAdd", c => c.btnAdd, (c, v) => c.btnAdd = v)
            .Ref<UiLabel>("lblDistance", c => c.lblDistance, (c, v) => c.lblDistance = v);

    public interface IHandler
    {
        void OnAddFriend(uint roleId, SexType sex, string roleName);
    }

    public UiTexture? txHeadFrame;
    public UiTexture? txIcon;
    public UiLabel? lblName;
    public UiLabel? lblLevel;
    public UiLabel? lblOnlineState;
    public SceneObject? btnAdd;
    public UiLabel? lblDistance;

    private readonly HeadPictures pictures = new();
    private IHandler? viewHandler;
    private ClientSearchPlayerData? player;

    public ClientSearchPlayerData? Player => player;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, () =>
        {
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
        btnAdd?.SetActive(friends?.IsFriend(found.RoleID) != true);
    }

    /// <summary>After an application to <paramref name="roleId"/>: that player's add button goes.</summary>
    public void ApplySent(uint roleId)
    {
        if (SceneObject.ActiveSelf && player?.RoleID == roleId && btnAdd is { ActiveSelf: true })
        {
            btnAdd.SetActive(false);
        }
    }

    public void Hide()
    {
        (viewHandler, player) = (null, null);
        pictures.Release(txHeadFrame, txIcon);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txIcon);
}
