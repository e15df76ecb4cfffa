/*
 * Drives the priced controls of the face editor, turning item picks and slider moves into two
 * price labels and a button caption. Show has to run first, since it stores the window whose body
 * map, face map and preview model the other methods work on. An item click writes its pick into
 * that body map and reprices the items, a slider event reprices the sliders, and a preset does
 * both. The two price methods leave their counts in changeBodyCount and changeFaceCount, and
 * ShowBuyState picks the caption from those. Dispose ends the event subscription that OnBind
 * makes.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The editing controls of the face re-edit: the creation's preset cells, face-part item cells and facial sliders,
/// here priced. A face part the bag does not hold costs its brushes; each slider moved from its start costs the
/// beauty liquid of one change. The button reads "buy" while anything costs and "save" when nothing does.
/// </summary>
public sealed partial class UI_PinchFaceCtrl : FaceEditorCtrl, ILayoutBound
{
    public const string BuyText = "购买";
    public const string SaveText = "保存";

    [Link] public UiLabel? labBuy { get; private set; }
    [Link] public UiLabel? labItemPrice { get; private set; }
    [Link] public UiLabel? labFacePrice { get; private set; }

    /// <summary>
    /// Holds the result of the last FaceChangeCount call, not a live value; OnChangeFace relies on
    /// that to see whether the count has moved.
    /// </summary>
    public uint changeFaceCount;
    /// <summary>
    /// Counts priced parts, not their cost, so a part with a price row of 0 still makes the button
    /// read "buy".
    /// </summary>
    public uint changeBodyCount;
    public readonly List<PinchFaceItemData> currTagList = [];
    public readonly List<PinchFaceItemData> allTagList = [];

    private UI_PinchFaceWnd? _wnd;
    private SexType _sexType;

    /// <summary>The beauty liquid one changed slider costs: row 0 of the popular settings.</summary>
    public static uint RepaintFaceCost => Config_t_popular_config.Instance?.Array is [var row, ..] ? row.f_RepaintFaceCost : 0;

    protected override IFaceEditWindow? Window => _wnd;

    protected override bool IsRepaint => true;

    protected override void OnBind() => AppInterface.EventModule?.Subscribe(ChangeFaceEventArgs.EventId, OnChangeFace);

    public void Show(SexType sexType, UI_PinchFaceWnd wnd)
    {
        BeginShow(sexType);
        (_sexType, _wnd) = (sexType, wnd);
        var repaint = Config_t_character_repaint.Instance;
        var items = Config_t_item.Instance;
        var bag = AppInterface.ClientHub?.CItem;
        // Emptied first because the list outlives a single Show, and a second one would otherwise
        // list each row twice.
        allTagList.Clear();
        foreach (var row in (sexType == SexType.Girl ? repaint?.GirlConfig : repaint?.BoyConfig) ?? [])
        {
            // Ownership is read from the bag once, here; a missing bag counts as holding nothing.
            allTagList.Add(new PinchFaceItemData
            {
                isUnlocking = (bag?.GetItemAllCount(row.f_ItemID) ?? 0) > 0,
                itemConfig = items?.GetConfig(row.f_ItemID),
                repaintConfig = row,
            });
        }

        foreach (var slider in sliderCtrlList)
        {
            // A facial group absent from the map starts at 0. The window must therefore fill its
            // face map before it calls Show.
            slider?.InitData(wnd.CurCharacter?.Model, wnd.face.GetValueOrDefault((byte)slider.facialType), wnd.face, RepaintFaceCost);
        }

        ShowPresetGrid();
    }

    protected override int TakeTabItems(ItemCoustum_2rdType part)
    {
        currTagList.Clear();
        currTagList.AddRange(allTagList.Where(e => e.repaintConfig?.f_part == (byte)part));
        return currTagList.Count;
    }

    protected override void FillItemRow(UI_CellItemInfoRow row, int min, int max) =>
        row.InitPinchFaceData(min, max, currTagList, this, _wnd!.body);

    public override void OnClick(UI_CellItemInfo w)
    {
        if (_wnd is null || w is null || w.IsDestroyed || w.ItemData == 0 || w.IsSelect)
        {
            return;
        }

        w.IsSelect = true;
        if (Config_t_item.Instance?.GetConfig(w.ItemData) is { } item)
        {
            // The key is the item's part, so a new pick replaces the earlier one of that part.
            // This comes before the rows and the price are refreshed, because both read the map.
            _wnd.body[item.f_Type2] = w.ItemData;
        }

        RefreshItemRows();
        ShowItemPrice();
        _wnd.CurCharacter?.PutOnOneCostumes(w.ItemData);
    }

    public override void OnCellPreinstallClick(UI_Cell_PreinstallItem w)
    {
        if (!TakePreset(w))
        {
            return;
        }

        _wnd!.CurCharacter?.Model.LoadAndPutOnCostume([.. _wnd.body.Values]);
        RefreshPresetRows();
        ShowFacePrice();
        ShowItemPrice();
    }

    private void OnChangeFace(object? sender, GameEventArgs e)
    {
        var before = changeFaceCount;
        // Compares counts, not slider values: moving an already changed slider further keeps 1 at
        // 1 and skips the refresh, while bringing it back to its start gives 0 and refreshes.
        if (FaceChangeCount() != before)
        {
            ShowFacePrice();
        }
    }

    public uint FaceChangeCount()
    {
        changeFaceCount = (uint)sliderCtrlList.Count(s => s is { IsChange: true });
        return changeFaceCount;
    }

    public void ShowFacePrice()
    {
        if (labFacePrice is not null)
        {
            // Recounts the sliders before multiplying: three changed sliders at a cost of 10 show
            // 30.
            labFacePrice.Text = unchecked(FaceChangeCount() * RepaintFaceCost).ToString(CultureInfo.InvariantCulture);
        }

        ShowBuyState();
    }

    public void ShowItemPrice()
    {
        changeBodyCount = 0;
        var total = 0u;
        if (_wnd is not null)
        {
            // Starts again from zero over the whole map, so swapping a pick never adds up. Two
            // unowned parts at 5 and 8 give a total of 13 and a count of 2.
            foreach (var (_, price) in _wnd.PricedParts(UI_PinchFaceWnd.RemoveSurplusBody(_wnd.body)))
            {
                total = unchecked(total + price);
                changeBodyCount++;
            }
        }

        if (labItemPrice is not null)
        {
            labItemPrice.Text = total.ToString(CultureInfo.InvariantCulture);
        }

        ShowBuyState();
    }

    public void ShowBuyState()
    {
        LocalizedText.Show(labBuy, changeBodyCount != 0 || changeFaceCount != 0 ? BuyText : SaveText);
    }

    /// <summary>After a reset or a saved change: the role's values become the sliders' start values and both prices are made again.</summary>
    public void OnRestCallback()
    {
        if (_wnd is null)
        {
            return;
        }

        // Hands over a copy, so later edits of the window's map don't reach it. The sliders are
        // set before ShowFacePrice, which counts them against their start values.
        SetSliders(new Dictionary<byte, byte>(_wnd.face), true);
        RefreshItemRows();
        CheckPreinstall();
        ShowFacePrice();
        ShowItemPrice();
    }

    public override void Dispose()
    {
        AppInterface.EventModule?.Unsubscribe(ChangeFaceEventArgs.EventId, OnChangeFace);
        Unbind();
        base.Dispose();
    }
}
