/*
 * Shows the own role's card on the main screen and keeps it current. Awake subscribes to the
 * photo, frame and level events, and Start runs a routine that waits for the hub's role data,
 * stores it in PlayerData and fills the card. The event handlers then redraw only their own part
 * from PlayerData. Until the routine has stored the data, the handlers draw nothing, and the
 * routine's first fill covers what they skipped. Init, which binds the clicks, is not called from
 * here, so the owner has to call it.
 */
using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The player card of the main screen: name, level, head frame and head picture of the own role, following
/// the head and level changes. It owns its two picture items and destroys each exactly once.
/// </summary>
public sealed partial class HUDPlayerInfo : Behaviour, ILayoutBound
{
    public const string HeadFrameFolder = "ItemIcon/";
    public const string HeadIconFolder = "HeadIcon/";

    /// <summary>
    /// Hides the inherited member of the same name, so within this class Name means the label.
    /// </summary>
    [Link] public new UiLabel? Name { get; private set; }
    [Link] public UiLabel? Level { get; private set; }
    [Link] public UiTexture? AvatarFrame { get; private set; }
    [Link] public UiTexture? Avatar { get; private set; }
    [Link] public SceneObject? MonthCard { get; private set; }
    [Link] public UiSprite? VipBG { get; private set; }
    [Link] public UiSprite? VipLevel { get; private set; }
    public RoleInfoData? PlayerData;
    public ImageAssetItem? HeadFrameAsset;
    public ImageAssetItem? HeadIconAsset;

    public void Init()
    {
        UiEventListener.Get(SceneObject).ClickHandler = _ => OnSelfClick();
        if (MonthCard is not null)
        {
            UiEventListener.Get(MonthCard).ClickHandler = _ => OnMonthCardBtnClick();
        }

        if (VipBG is not null)
        {
            UiEventListener.Get(VipBG.SceneObject).ClickHandler = _ => OnVipBtnClick();
        }
    }

    /// <summary>Waits for the own role's data, then shows it.</summary>
    public IEnumerator SetPlayerInfo()
    {
        // The hub and its role data may both be missing at first, so the loop yields and asks
        // again until a role appears. PlayerData then refers to that same role object, which is
        // why later handlers can read new values through it.
        RoleInfoData? role;
        while ((role = AppInterface.ClientHub?.CPlayer.RoleInfo) is null)
        {
            yield return null;
        }

        PlayerData = role;
        if (Name is not null)
        {
            UIPanelBase.SetPlayerText(Name, role.RoleName);
        }

        ShowLevel();
        LoadHeadFrame();
        LoadHeadIcon();
    }

    protected override void Awake()
    {
        var events = AppInterface.EventModule;
        events?.Subscribe(ChangeHeadPhotoResEventArgs.EventId, OnChangePhotoRes);
        events?.Subscribe(ChangeHeadFrameResEventArgs.EventId, OnChangeHeadFrameRes);
        events?.Subscribe(RefreshLevelEventArgs.EventId, OnRefreshLevel);
    }

    protected override void Start() => StartRoutine(SetPlayerInfo());

    protected override void OnDestroy()
    {
        // Takes back the three subscriptions made in Awake, so the event module no longer calls
        // into a destroyed card. A subscription added there needs its counterpart here.
        var events = AppInterface.EventModule;
        events?.Unsubscribe(ChangeHeadPhotoResEventArgs.EventId, OnChangePhotoRes);
        events?.Unsubscribe(ChangeHeadFrameResEventArgs.EventId, OnChangeHeadFrameRes);
        events?.Unsubscribe(RefreshLevelEventArgs.EventId, OnRefreshLevel);
        HeadFrameAsset?.Destroy();
        HeadFrameAsset = null;
        HeadIconAsset?.Destroy();
        HeadIconAsset = null;
    }

    // The own profile window comes with the profile screens.
    private static void OnSelfClick() => AppInterface.UIModule?.ShowPlayerInfoUI(0, true);

    private static void OnMonthCardBtnClick() => ClientHUD.NoAction("the month card");

    private static void OnVipBtnClick() => ClientHUD.NoAction("the VIP badge");

    private void OnChangePhotoRes(object? sender, GameEventArgs e)
    {
        // The old picture is destroyed before loading, because LoadHeadIcon overwrites the field
        // and the handle would be lost. Clearing the field matters when nothing is loaded
        // afterwards: OnDestroy then finds null instead of an item already destroyed.
        HeadIconAsset?.Destroy();
        HeadIconAsset = null;
        LoadHeadIcon();
    }

    private void OnChangeHeadFrameRes(object? sender, GameEventArgs e)
    {
        HeadFrameAsset?.Destroy();
        HeadFrameAsset = null;
        LoadHeadFrame();
    }

    private void OnRefreshLevel(object? sender, GameEventArgs e) => ShowLevel();

    private void ShowLevel()
    {
        if (Level is not null && PlayerData is not null)
        {
            Level.Text = Utility.Text.FormatLv(PlayerData.RoleLevel);
        }
    }

    private void LoadHeadFrame()
    {
        if (PlayerData is not null)
        {
            HeadFrameAsset = UIImages.Load(AvatarFrame, HeadFrameFolder, Utility.GetHeadFrameName(PlayerData.HeadFrame));
        }
    }

    private void LoadHeadIcon()
    {
        // A head icon id of 0 starts no load and leaves HeadIconAsset as it is.
        if (PlayerData is { HeadIcon: not 0 } role)
        {
            HeadIconAsset = UIImages.Load(Avatar, HeadIconFolder, Config_t_head_icon.Instance?.GetIconName(role.HeadIcon) ?? "");
        }
    }
}
