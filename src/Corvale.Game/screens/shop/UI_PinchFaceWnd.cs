/*
 * Runs the face re-edit window around two working maps, body (part to item id) and face (facial
 * group to value), filled from the role and edited in place. OnShowWnd fills them, starts loading
 * the preview model and passes the window to pinchFaceCtrl, whose picks go back into body.
 * PricedParts is the one pricing rule behind both the displayed item price and the brush cost of a
 * purchase. OnBuyNowClick checks the stock and sends the request, while the role's own data is
 * written back in OnChangeFaceResHandle, when the answer event arrives. OnRestClick refills the
 * maps from the role, and OnHideWnd gives up the preview, the background and the controls.
 */
using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The face re-edit: an existing character changes its face (presets, face parts and sliders, as at creation) for
/// brushes and beauty liquid. The stock of both is checked (liquid first) before the one request that saves the
/// face parts and the facial values; the currency bar above sells more of both.
/// </summary>
[UIWindow(UIFlag.ui_pinch_face)]
public sealed partial class UI_PinchFaceWnd : UIPanelBase, ILayoutBound, IFaceEditWindow
{
    public const string Background = UIDefined.Bg_PinchFace;
    public const string NoLiquidTip = "您的美容液不足!";
    public const string NoBrushTip = "您的化妆刷不足!";
    public const string SavedTip = "捏脸成功!";

    /// <summary>The face parts a re-edit prices.</summary>
    public static readonly byte[] PricedPartTypes =
    [
        (byte)ItemCoustum_2rdType.Skin, (byte)ItemCoustum_2rdType.Face, (byte)ItemCoustum_2rdType.Eye,
        (byte)ItemCoustum_2rdType.Eyebrow, (byte)ItemCoustum_2rdType.Lip,
    ];

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public UI_PinchFaceCtrl? pinchFaceCtrl { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public SceneObject? btnRest { get; private set; }
    [Link] public SceneObject? btnBuyNow { get; private set; }

    /// <summary>
    /// Stays null until the load callback in LoadModel delivers the preview, and is null again
    /// after hiding, so users of it have to allow for null.
    /// </summary>
    public UIPlayer? mSelfCharacter;
    /// <summary>
    /// Can also hold parts outside PricedPartTypes; RemoveSurplusBody filters those out before
    /// pricing and sending.
    /// </summary>
    public readonly Dictionary<byte, uint> body = [];
    public readonly Dictionary<byte, byte> face = [];
    public uint currSelectPreinstall;
    public ImageAssetItem? bgAsset;

    public ClientPlayer? CPlayer { get; private set; }

    public ClientItem? CItem { get; private set; }

    public UIPlayer? CurCharacter => mSelfCharacter;

    public Dictionary<byte, uint> CurrBodyData => body;

    public Dictionary<byte, byte> CurrFaceData => face;

    public uint CurrSelectPreinstall
    {
        get => currSelectPreinstall;
        set => currSelectPreinstall = value;
    }

    /// <summary>
    /// Falls back to Boy while no role is known; the repaint table, the camera position and the
    /// price lookup all follow this value.
    /// </summary>
    private SexType Sex => CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_pinch_face;

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CPlayer, CItem) = (hub?.CPlayer, hub?.CItem);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, Close);
        MessageBoxOverlay.Bind(btnRest, OnRestClick);
        MessageBoxOverlay.Bind(btnBuyNow, OnBuyNowClick);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Has to come before LoadModel and Show, since the preview is dressed from body and the
        // sliders start from face.
        InitDefaultData();
        bgAsset ??= UIImages.Load(txBg, UIDefined.Str_BGTxFolderName, Background);
        UIRoutineHost.uiRoutineHost?.StartRoutine(LoadModel());
        pinchFaceCtrl?.Show(Sex, this);
        characterCtrl?.SetCamera(Sex == SexType.Girl ? UI_CreateRoleWnd.GirlFacePosition : UI_CreateRoleWnd.BoyFacePosition, UI_CreateRoleWnd.FaceRotation);
        // Prices come last because they count sliders that Show has just given their start values.
        pinchFaceCtrl?.ShowFacePrice();
        pinchFaceCtrl?.ShowItemPrice();
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(ChangeFaceInfoResEventArgs.EventId, OnChangeFaceResHandle);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(ChangeFaceInfoResEventArgs.EventId, OnChangeFaceResHandle);

    // The role's model items by part and its facial values (an item without a row is left out).
    private void InitDefaultData()
    {
        // Without a role the maps stay as they are. With one, entries are merged in rather than
        // replaced as a whole, which is why OnRestClick clears both maps first.
        if (CPlayer?.RoleInfo is not { } role)
        {
            return;
        }

        var items = Config_t_item.Instance;
        foreach (var id in role.RoleClothData)
        {
            if (items?.GetConfig(id) is { } row)
            {
                // If two worn items share a part, the later one in the role's list wins.
                body[row.f_Type2] = id;
            }
        }

        foreach (var (group, value) in role.RoleFaceData)
        {
            face[group] = value;
        }
    }

    private IEnumerator LoadModel()
    {
        // Ends at once when a preview already exists, so showing the window again does not load a
        // second one.
        if (mSelfCharacter is not null || CPlayer?.RoleInfo is not { } role)
        {
            yield break;
        }

        UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(role.RoleSex, [.. body.Values], preview =>
        {
            // The callback can arrive after the window is destroyed; nothing would then own the
            // preview, so it is destroyed here by its number.
            if (IsDestroyed)
            {
                UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
                return;
            }

            mSelfCharacter = preview;
            preview.CreateRoleCamera();
            if (characterCtrl is not null)
            {
                characterCtrl.TargetPlayer = preview;
            }
        }, new Dictionary<byte, byte>(role.RoleFaceData), [.. role.RoleClothData]);
        // Keeps the routine alive until the callback has set the preview or the window is gone.
        while (mSelfCharacter is null && !IsDestroyed)
        {
            yield return null;
        }
    }

    /// <summary>The priced parts of a body map, in its order.</summary>
    public static Dictionary<byte, uint> RemoveSurplusBody(Dictionary<byte, uint> map)
    {
        var kept = new Dictionary<byte, uint>();
        foreach (var (part, item) in map)
        {
            // IndexOf gives -1 for a part that isn't priced, so a map with Skin, Lip and one
            // unlisted part yields two entries. The result is a new map, leaving the caller's
            // untouched.
            if (Array.IndexOf(PricedPartTypes, part) >= 0)
            {
                kept[part] = item;
            }
        }

        return kept;
    }

    /// <summary>
    /// The entries that cost brushes, with their prices: the sex's repaint table prices the item and the role neither
    /// holds it in the bag nor wears it already. The server charges a face change by the same rule, so the costs shown
    /// are the costs Buy states and the server takes.
    /// </summary>
    public IEnumerable<(byte Part, uint Price)> PricedParts(Dictionary<byte, uint> items)
    {
        var repaint = Config_t_character_repaint.Instance;
        var worn = CPlayer?.RoleInfo?.RoleClothData;
        foreach (var (part, item) in items)
        {
            // An item costs something only if all three tests pass. Without a bag the count is
            // taken as 0, without a role nothing counts as worn, and an item with no row in the
            // repaint table is free.
            if ((CItem?.GetItemAllCount(item) ?? 0) == 0 && worn?.Contains(item) != true && repaint?.GetConfigBySexAndPartItem(Sex, part, item) is { } row)
            {
                yield return (part, row.f_Price);
            }
        }
    }

    public uint GetModeItemPrice(Dictionary<byte, uint> items)
    {
        var total = 0u;
        foreach (var (_, price) in PricedParts(items))
        {
            total = unchecked(total + price);
        }

        return total;
    }

    public void OnRestClick()
    {
        body.Clear();
        face.Clear();
        // The maps are refilled before OnRestCallback and RestModel, which read them to reset the
        // controls and the preview.
        InitDefaultData();
        pinchFaceCtrl?.OnRestCallback();
        RestModel();
    }

    private void RestModel()
    {
        if (mSelfCharacter is not { } preview)
        {
            return;
        }

        foreach (var (group, value) in face)
        {
            preview.Model.SetFacialValue((FacialGroupType)group, value);
        }

        // Puts on just the priced parts, the ones this screen lets the player pay to change.
        preview.PutOnAllCostumes([.. RemoveSurplusBody(body).Values]);
    }

    /// <summary>Saves the face: the liquid is checked before the brushes; the costs go as their low 16 bits, as the request carries them.</summary>
    public void OnBuyNowClick()
    {
        // Called before the costs and the copies below are taken, so that whatever it writes to
        // the maps is included in them.
        pinchFaceCtrl?.SetData();
        var items = RemoveSurplusBody(body);
        var brush = (ushort)GetModeItemPrice(items);
        var liquid = (ushort)unchecked((pinchFaceCtrl?.FaceChangeCount() ?? 0) * UI_PinchFaceCtrl.RepaintFaceCost);
        var consume = Config_t_consume.Instance;
        // Gives 0 when the consume table, its item id or the bag is missing, so in that case only
        // a cost of 0 gets through the checks.
        uint Stock(Config_t_consume.eConsumeItemType type) => consume?.GetConsumeItemID(type) is { } id and not 0 ? CItem?.GetItemAllCount(id) ?? 0 : 0;
        // Stock equal to the cost is enough: 20 against 20 passes. A cost of 0 passes both checks,
        // so a free change is still sent.
        if (Stock(Config_t_consume.eConsumeItemType.Cosmetolo) < liquid)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NoLiquidTip));
            return;
        }

        if (Stock(Config_t_consume.eConsumeItemType.Brush) < brush)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(NoBrushTip));
            return;
        }

        // Sends the priced parts and a copy of the facial values; the role is not touched here but
        // on the answer.
        CPlayer?.SendChangeFaceInfo(brush, liquid, items, new Dictionary<byte, byte>(face));
    }

    private void OnChangeFaceResHandle(object? sender, GameEventArgs e)
    {
        if (CPlayer?.RoleInfo is { } role)
        {
            role.RoleClothData.Clear();
            // Stores the whole body map, unpriced parts included, so the role keeps the rest of
            // its clothes. Since these items now count as worn, PricedParts yields none of them
            // afterwards.
            role.RoleClothData.AddRange(body.Values);
            role.RoleFaceData.Clear();
            foreach (var (group, value) in face)
            {
                role.RoleFaceData[group] = value;
            }
        }

        UIMessageMgr.ShowMessageTips(Localization.Get(SavedTip));
        // Must follow the update of the role, because the item price is made again from what the
        // role wears.
        pinchFaceCtrl?.OnRestCallback();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (characterCtrl is not null)
        {
            // Detached before the preview is destroyed, so the control does not keep pointing at
            // it.
            characterCtrl.TargetPlayer = null;
        }

        if (mSelfCharacter is { } preview)
        {
            UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
            // Cleared so that LoadModel builds a new preview the next time it runs.
            mSelfCharacter = null;
        }

        UIImages.Release(ref bgAsset, txBg);
        pinchFaceCtrl?.Dispose();
    }
}
