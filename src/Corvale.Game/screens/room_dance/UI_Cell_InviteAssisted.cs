using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A friend offered as assistant: head pictures, name, level and the bonus; a click chooses them.</summary>
public sealed class UI_Cell_InviteAssisted : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_InviteAssisted>("UI_Cell_InviteAssisted")
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblRoleType", c => c.lblRoleType, (c, v) => c.lblRoleType = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiLabel>("lblScore", c => c.lblScore, (c, v) => c.lblScore = v);

    public const string FriendKey = "好友";
    public const string ScoreKey = "分数 +%{0}";

    public interface IHandler
    {
        void OnChooseRole(uint id);
    }

    public UiTexture? txHeadFrame;
    public UiTexture? txIcon;
    public UiLabel? lblName;
    public UiLabel? lblRoleType;
    public UiLabel? lblLevel;
    public UiLabel? lblScore;
    public uint id;
    public IHandler? wndHandler;
    public ImageAssetItem? headFrameAsset;
    public ImageAssetItem? iconAsset;

    public void Show(CampFriend friend, IHandler handler)
    {
        id = friend.RoleID;
        wndHandler = handler;
        Release();
        SceneObject.SetActive(true);
        UIPanelBase.SetPlayerText(lblName, friend.Name);
        if (lblRoleType is not null)
        {
            lblRoleType.Text = Localization.Get(FriendKey);
        }

        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(friend.Level);
        }

        if (lblScore is not null)
        {
            lblScore.Text = Utility.Text.Format(Localization.Get(ScoreKey), 2);
        }

        headFrameAsset = UIImages.Load(txHeadFrame, "ItemIcon/", Utility.GetHeadFrameName(friend.HeadFrame));
        if (friend.HeadPhoto != 0)
        {
            iconAsset = UIImages.Load(txIcon, "HeadIcon/", Config_t_head_icon.Instance?.GetIconName(friend.HeadPhoto) ?? "");
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        wndHandler = null;
        Release();
    }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => wndHandler?.OnChooseRole(id));

    protected override void OnDestroy() => Release();

    private void Release()
    {
        UIImages.Release(ref headFrameAsset, txHeadFrame);
        UIImages.Release(ref iconAsset, txIcon);
    }
}
