using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The item card over a blurred copy of the screen: the item's picture, name, count, how long it lasts and its
/// description, and for a costume a turning preview character wearing it (the player's own look when the item
/// fits the player's sex, the other sex's default look otherwise). It is ready once the copy of the screen is
/// taken and, for a costume, once the preview stands.
/// </summary>
[UIWindow(UIFlag.ui_item_info)]
public sealed partial class UI_ItemInfoWnd : UIPanelBase, ILayoutBound
{
    public const string CountFormat = "[00FFEA]数量:[-] {0}";

    /// <summary>The preview is filmed upright, three wide to four high, as its texture shows it.</summary>
    public const int PreviewWidth = 540;
    public const int PreviewHeight = 720;
    public const string DaysFormat = "[00FFEA]时效:[-] {0}";

    /// <summary>Where the card stands for an item without a preview.</summary>
    public static readonly Vector3 CardWithoutPreview = new(-290, 0, 0);

    [Link] public UiTexture? txBG { get; private set; }
    [Link] public SceneObject? tsRoot { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labHaveCount { get; private set; }
    [Link] public UiLabel? labRes { get; private set; }
    [Link] public UiLabel? labGetPath { get; private set; }
    [Link] public UiLabel? labDays { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }

    public ClientItemData? _itemData;
    public UIPlayer? mPlayerCharacter;
    public ImageAssetItem? iconAssets;
    private Texture2D? screenShot;

    public ClientItem? CItem { get; private set; }

    public ClientPlayer? CPlayer { get; private set; }

    public ClientClothGroups? CClothGroups { get; private set; }

    /// <summary>The back key closes the card, not the window it was opened over.</summary>
    public override SceneObject? BackButton => btnClose;

    /// <summary>Shows an item: an owned entry or a display record.</summary>
    public static void CreateWnd(ClientItemData itemData) =>
        UIManager.ShowUISync(UIFlag.common, UIFlag.ui_item_info, UIFlag.none, false, itemData, UIFlag.none);

    /// <summary>Shows a display record of an item id, count and duration; nothing for an id the item table does not know.</summary>
    public static void CreateWnd(uint id, uint count, int time)
    {
        if (ClientItemData.CreateItem(id, count, time) is { } data)
        {
            CreateWnd(data);
        }
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_item_info;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CItem, CPlayer, CClothGroups) = (hub?.CItem, hub?.CPlayer, hub?.CClothGroups);
        MessageBoxOverlay.Bind(btnClose, Close);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        SceneObject.SetActive(true);
        ReadyShow = false;
        _itemData = wndData.exData as ClientItemData;
        StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        ReadyShow = false;
        if (_itemData is not { ConfigData: { } row } item)
        {
            Log.Warning("Item information: opened without an item; nothing to show.");
            ReadyShow = true;
            yield break;
        }

        if (labHaveCount is not null)
        {
            labHaveCount.Text = Utility.Text.Format(Localization.Get(CountFormat), item.Count.ToString(CultureInfo.InvariantCulture));
        }

        if (labName is not null)
        {
            labName.Text = row.f_Name;
        }

        if (labDays is not null)
        {
            labDays.Text = Utility.Text.Format(Localization.Get(DaysFormat), Utility.LocalizationText.GetMatureDaysStr(DaysValue(item, ClientItemData.ServerNow())));
        }

        if (labRes is not null)
        {
            labRes.Text = row.f_Description;
        }

        if (labGetPath is not null)
        {
            labGetPath.Text = "";
        }

        UIImages.Release(ref iconAssets, txIcon);
        iconAssets = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, row.f_IconName);

        RapidBlurEffect.RenderStart();
        yield return new WaitForEndOfFrame();
        CaptureScreen();
        RapidBlurEffect.RenderEnd();

        if (!item.IsEquip)
        {
            tsRoot?.Transform.LocalPosition = CardWithoutPreview;
            ReadyShow = true;
            yield break;
        }

        tsRoot?.Transform.LocalPosition = Vector3.Zero;
        var shown = false;
        ShowPreview(item, preview =>
        {
            mPlayerCharacter = preview;
            preview.CreateRoleCamera(PreviewWidth, PreviewHeight);
            if (characterCtrl is not null)
            {
                characterCtrl.TargetPlayer = preview;
            }

            shown = true;
        });
        while (!shown && !IsDestroyed)
        {
            yield return null;
        }

        mPlayerCharacter?.PutOnOneCostumes(item.ItemID);
        ReadyShow = true;
    }

    /// <summary>
    /// The time value the days text is made of: a display record's duration as it stands; for an owned entry the
    /// seconds it still lasts, since its expiry is a point in server time (at least one second while timed).
    /// </summary>
    public static int DaysValue(ClientItemData item, long now)
    {
        if (!item.IsOwn || item.ExpiredTime == 0)
        {
            return (int)Math.Min(item.ExpiredTime, int.MaxValue);
        }

        return (int)Math.Clamp(item.SecondsLeft(now), 1, int.MaxValue);
    }

    /// <summary>The preview: the player's own sex, default clothes and face for an item that fits; else the other sex's default look.</summary>
    private void ShowPreview(ClientItemData item, Action<UIPlayer> complete)
    {
        var role = CPlayer?.RoleInfo;
        var sex = role?.RoleSex ?? SexType.Boy;
        if (item.ConfigData!.f_SexNeed == (byte)SexType.Both || item.ConfigData.f_SexNeed == (byte)sex)
        {
            var clothes = CClothGroups?.DefaultCloths.Values.Select(c => c.ItemID).ToList() ?? [];
            UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(sex, clothes, complete, role is null ? null : new Dictionary<byte, byte>(role.RoleFaceData), null);
            return;
        }

        var other = sex == SexType.Boy ? SexType.Girl : SexType.Boy;
        var facial = new Dictionary<byte, byte>();
        foreach (var (part, value) in CPlayer?.GetDefaultPlayerData(other).defaultFacialValues ?? [])
        {
            facial[part] = (byte)Math.Clamp((int)(value * 100), 0, 255);
        }

        UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(other, [], complete, facial, null);
    }

    private void CaptureScreen()
    {
        if (txBG is null || !EngineLoop.HasCurrent)
        {
            return;
        }

        try
        {
            var loop = EngineLoop.Current;
            screenShot?.Destroy();
            screenShot = Utility.CommonFunc.CaptureCamera(null, new RectF(0, 0, loop.ScreenWidth, loop.ScreenHeight));
            txBG.MainTexture = screenShot.TextureId;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Item information: the screen could not be copied ({e.Message}); the card shows without it.");
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (mPlayerCharacter is { } preview)
        {
            if (characterCtrl is not null)
            {
                characterCtrl.TargetPlayer = null;
            }

            UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
            mPlayerCharacter = null;
        }

        UIImages.Release(ref iconAssets, txIcon);
        if (txBG is { IsDestroyed: false })
        {
            txBG.MainTexture = 0;
        }

        screenShot?.Destroy();
        screenShot = null;
    }

    protected override void OnDestroy()
    {
        UIImages.Release(ref iconAssets, null);
        screenShot?.Destroy();
        screenShot = null;
    }
}
