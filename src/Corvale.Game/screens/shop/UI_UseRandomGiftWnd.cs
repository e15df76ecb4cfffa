using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// Opens a gift that draws from drop lists: every item it can give once per duration, permanent wearables first,
/// then other permanent items, then the longer lasting first; the cell in the middle is full size and cells two
/// widths away half size. The arrow shows when there are more than three.
/// </summary>
[UIWindow(UIFlag.ui_use_random_gift)]
public sealed partial class UI_UseRandomGiftWnd : UI_UseGiftWndBase<UI_Cell_RandomGift_Item>, ILayoutBound
{
    public const int ArrowAbove = 3;

    public static readonly Vector3 minScale = new(0.5f, 0.5f, 1);
    public static readonly Vector3 maxScale = new(1, 1, 1);

    [Link] public SceneObject? itemArrow { get; private set; }
    [Link] public UiCenterOnChild? centerOnChild { get; private set; }
    public readonly List<ClientItemData> dropRecords = [];
    private Action<UiPanel>? onPanelMove;

    public static void CreateWnd(ClientItemData item) => Open(UIFlag.ui_use_random_gift, item);

    protected override bool LocaliseCountFormat => true;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_use_random_gift;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (wndData.exData is ClientItemData && scrollView?.Panel is { } panel)
        {
            panel.OnClipMove = onPanelMove ??= OnPanelMove;
        }
    }

    /// <summary>The possible drops of the player's sex: each item once per duration, sorted.</summary>
    public static List<ClientItemData> DropList(Item_t_gift? gift, SexType sex)
    {
        var list = new List<ClientItemData>();
        foreach (var dropId in gift?.DropIds(sex) ?? [])
        {
            if (Config_t_drop.Instance?.GetConfig(dropId) is not { } drop)
            {
                continue;
            }

            foreach (var entry in drop.m_DropData)
            {
                var duration = entry.m_nMatune > 0 ? (uint)entry.m_nMatune : 0;
                if (list.Exists(r => r.ItemID == entry.m_nItemID && r.ExpiredTime == duration))
                {
                    continue;
                }

                if (ClientItemData.CreateItem(entry.m_nItemID, entry.m_nCount, entry.m_nMatune) is { } record)
                {
                    list.Add(record);
                }
            }
        }

        list.Sort(DropOrder);
        return list;
    }

    // Permanent before timed; among permanent ones wearables first; among timed ones the longer first.
    private static int DropOrder(ClientItemData a, ClientItemData b)
    {
        var (aForever, bForever) = (a.ExpiredTime == 0, b.ExpiredTime == 0);
        if (aForever != bForever)
        {
            return aForever ? -1 : 1;
        }

        return aForever ? b.IsEquip.CompareTo(a.IsEquip) : b.ExpiredTime.CompareTo(a.ExpiredTime);
    }

    public override void ShowCellItem()
    {
        dropRecords.AddRange(DropList(GiftRow, Sex));
        for (var i = 0; i < dropRecords.Count; i++)
        {
            if (GetItemCell() is not { } cell)
            {
                break;
            }

            cell.ShowUI(dropRecords[i], i);
            Take(cell);
        }

        centerGrid?.Reposition();
        centerOnChild?.Recenter();
        UpdateCellScale();
        itemArrow?.SetActive(dropRecords.Count > ArrowAbove);
    }

    /// <summary>Scales each cell by its distance from the panel's middle: full at the middle, half from two cell widths on.</summary>
    public void UpdateCellScale()
    {
        if (scrollView?.Panel is not { } panel || centerGrid is null)
        {
            return;
        }

        var corners = panel.LocalCorners;
        var middle = (corners[0].X + corners[2].X) / 2;
        var width = Math.Max(1f, centerGrid.cellWidth);
        foreach (var cell in allCellList)
        {
            var local = panel.Transform.InverseTransformPoint(cell.Transform.Position);
            var t = Math.Clamp(MathF.Abs(local.X - middle) / (2 * width), 0, 1);
            cell.Transform.LocalScale = maxScale + ((minScale - maxScale) * t);
        }
    }

    public void OnPanelMove(UiPanel panel) => UpdateCellScale();

    /// <summary>Only a gift the gift table knows is opened.</summary>
    public override void OnClickBtnOk(SceneObject go)
    {
        if (GiftRow is not null)
        {
            CItem?.CurrentUseItemID = itemID;
            base.OnClickBtnOk(go);
        }
    }

    protected override void HideCell(UI_Cell_RandomGift_Item cell) => cell.HideUI();

    public override void OnHideWnd()
    {
        if (scrollView?.Panel is { } panel && panel.OnClipMove == onPanelMove)
        {
            panel.OnClipMove = null;
        }

        base.OnHideWnd();
        foreach (var record in dropRecords)
        {
            ClientItemData.ReleaseItem(record);
        }

        dropRecords.Clear();
    }
}
