using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// What the three gift-opening windows share: the gift's name and icon, the slider choosing how many to open (1 to
/// the count owned, at most 99), the content cells (reused from a pool), the OK that sends one use request, the use
/// reply (success closes, a refusal shows its code) and the gift push, which opens the reward window.
/// </summary>
public abstract partial class UI_UseGiftWndBase<TCell> : UI_PopupWnd where TCell : Behaviour
{
    public const string UseCountFormat = "[00FFEA]使用:[-]{0}/{1}";
    public const int MaxOpenAtOnce = 99;

    [Link] public SceneObject? btnMin { get; private set; }
    [Link] public SceneObject? btnMax { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labUseCount { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiSlider? sliderCount { get; private set; }
    [Link] public TCell? cellTemplate { get; private set; }
    [Link] public UICenterGrid? centerGrid { get; private set; }
    [Link] public UiScrollView? scrollView { get; private set; }

    public uint itemID;
    public long itemSingleID;
    public uint maxCount = 1;
    public uint useCount = 1;
    public uint tempUseCount;
    public float onStepValue;
    public ImageAssetItem? iconAsset;
    public readonly List<TCell> allCellList = [];
    public readonly Queue<TCell> cellPools = new();

    public ClientPlayer? CPlayer { get; private set; }

    public ClientItem? CItem { get; private set; }

    /// <summary>The gift's row; null when the gift table does not know the item.</summary>
    public Item_t_gift? GiftRow => Config_t_gift.Instance?.GetConfig(itemID);

    /// <summary>The player's sex, which picks the gift's list.</summary>
    protected SexType Sex => CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy;

    /// <summary>Whether the count label's format goes through the localisation first (only the random window's does).</summary>
    protected virtual bool LocaliseCountFormat => false;

    /// <summary>Whether the slider opens at its right end (all the gifts) rather than at one.</summary>
    protected virtual bool OpensAtMax => true;

    protected static void Open(UIFlag flag, ClientItemData item) => UIManager.ShowUISync(UIFlag.ui_bag, flag, UIFlag.none, false, item, UIFlag.none);

    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        CPlayer = AppInterface.ClientHub?.CPlayer;
        CItem = AppInterface.ClientHub?.CItem;
        MessageBoxOverlay.Bind(btnMax, OnMaxClick);
        MessageBoxOverlay.Bind(btnMin, OnMinClick);
        if (sliderCount is not null)
        {
            sliderCount.Changed += (_, v) => SliderOnChange(v);
        }

        cellTemplate?.SceneObject.SetActive(false);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (wndData.exData is not ClientItemData item)
        {
            return;
        }

        itemID = item.ItemID;
        itemSingleID = item.SingleID;
        if (labName is not null)
        {
            labName.Text = item.ConfigData?.f_Name ?? "";
        }

        useCount = 1;
        maxCount = Math.Clamp(item.Count, 1, MaxOpenAtOnce);
        onStepValue = Math.Clamp(1f / maxCount, 0f, 1f) - 0.00001f;
        if (sliderCount is not null)
        {
            sliderCount.Steps = maxCount == 1 ? 1 : (int)maxCount + 1;
            sliderCount.Value = onStepValue;
            if (OpensAtMax)
            {
                sliderCount.Value = 1;
            }
        }

        RefreshUIByCount();
        UIImages.Release(ref iconAsset, txIcon);
        iconAsset = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, item.ConfigData?.f_IconName ?? "");
        if (scrollView is not null)
        {
            scrollView.Transform.LocalPosition = Vector3.Zero;
            if (scrollView.Panel is { } panel)
            {
                panel.ClipOffset = Vector2.Zero;
            }
        }

        ShowCellItem();
    }

    protected override void RegisterMessage()
    {
        AppInterface.EventModule?.Subscribe(UseItemResEventArgs.EventId, OnUseItemResHandle);
        AppInterface.EventModule?.Subscribe(OpenGiftResEventArgs.EventId, OnOpenGiftResHandle);
    }

    protected override void RemoveMessage()
    {
        AppInterface.EventModule?.Unsubscribe(UseItemResEventArgs.EventId, OnUseItemResHandle);
        AppInterface.EventModule?.Unsubscribe(OpenGiftResEventArgs.EventId, OnOpenGiftResHandle);
    }

    public void OnMaxClick() => sliderCount?.Value = 1;

    public void OnMinClick() => sliderCount?.Value = 0;

    /// <summary>A slider position below one gift goes back to one gift; otherwise the count is the position times the most, rounded half to even.</summary>
    public void SliderOnChange(float value)
    {
        if (value < onStepValue)
        {
            sliderCount?.Value = onStepValue;
            return;
        }

        tempUseCount = (uint)Math.Round(value * maxCount, MidpointRounding.ToEven);
        if (tempUseCount != useCount)
        {
            useCount = tempUseCount;
            RefreshUIByCount();
        }
    }

    public void RefreshUIByCount()
    {
        if (labUseCount is not null)
        {
            var format = LocaliseCountFormat ? Localization.Get(UseCountFormat) : UseCountFormat;
            labUseCount.Text = Utility.Text.Format(format, useCount.ToString(CultureInfo.InvariantCulture), maxCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Fills the content cells.</summary>
    public abstract void ShowCellItem();

    /// <summary>The next spare cell, or a new copy of the template under the grid.</summary>
    public TCell? GetItemCell()
    {
        if (cellPools.TryDequeue(out var spare))
        {
            return spare;
        }

        if (cellTemplate is null || centerGrid is null)
        {
            return null;
        }

        var obj = UiTools.AddChild(centerGrid.cachedObject, cellTemplate.SceneObject);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
        return obj.GetComponent<TCell>();
    }

    protected void Take(TCell cell) => allCellList.Add(cell);

    public override void OnClickBtnOk(SceneObject go) => CItem?.SendUseItem(itemSingleID, (byte)useCount, 0);

    private void OnUseItemResHandle(object? sender, GameEventArgs e)
    {
        var code = ((UseItemResEventArgs)e).MsgCode;
        if (code == 0)
        {
            CloseWnd();
        }
        else
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ShopTexts.Code(code), null);
        }
    }

    private void OnOpenGiftResHandle(object? sender, GameEventArgs e)
    {
        if (((OpenGiftResEventArgs)e).RewardList is { } rewards)
        {
            UI_ItemRewardWnd.CreateWnd([.. rewards]);
        }
    }

    /// <summary>Hides a cell and returns its icon.</summary>
    protected abstract void HideCell(TCell cell);

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        foreach (var cell in allCellList)
        {
            HideCell(cell);
            cellPools.Enqueue(cell);
        }

        allCellList.Clear();
        ClearTxIcon();
    }

    public void ClearTxIcon() => UIImages.Release(ref iconAsset, txIcon);

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, null);
}
