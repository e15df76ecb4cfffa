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
public sealed class UI_PinchFaceCtrl : Behaviour, ILayoutBound, UI_CellItemInfo.IHandler, UI_Cell_PreinstallItem.IHandler
{
    public const string BuyText = "购买";
    public const string SaveText = "保存";

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_PinchFaceCtrl>("UI_PinchFaceCtrl")
            .Ref<UI_TagManager>("tagManager", c => c.tagManager, (c, v) => c.tagManager = v)
            .RefList<UI_SliderCtrl>("sliderCtrlList", c => c.sliderCtrlList)
            .RefList<UI_Cell_PreinstallRow>("listPreinstallRow", c => c.listPreinstallRow)
            .RefList<UI_CellItemInfoRow>("listItemInfoRow", c => c.listItemInfoRow)
            .Ref<SceneObject>("itemRoot", c => c.itemRoot, (c, v) => c.itemRoot = v)
            .Ref<SceneObject>("noseSliderRoot", c => c.noseSliderRoot, (c, v) => c.noseSliderRoot = v)
            .Ref<UiLabel>("labBuy", c => c.labBuy, (c, v) => c.labBuy = v)
            .Ref<UiLabel>("labItemPrice", c => c.labItemPrice, (c, v) => c.labItemPrice = v)
            .Ref<UiLabel>("labFacePrice", c => c.labFacePrice, (c, v) => c.labFacePrice = v);

    public UI_TagManager? tagManager;
    public readonly List<UI_SliderCtrl?> sliderCtrlList = [];
    public readonly List<UI_Cell_PreinstallRow?> listPreinstallRow = [];
    public readonly List<UI_CellItemInfoRow?> listItemInfoRow = [];
    public SceneObject? itemRoot;
    public SceneObject? noseSliderRoot;
    public UiLabel? labBuy;
    public UiLabel? labItemPrice;
    public UiLabel? labFacePrice;

    public List<Item_t_preinstall_character> listPreinstallConfig = [];
    public UI_EditFaceCtrl.EditTag currEditTag = UI_EditFaceCtrl.EditTag.Preinstall;
    public uint changeFaceCount;
    public uint changeBodyCount;
    public readonly List<PinchFaceItemData> currTagList = [];
    public readonly List<PinchFaceItemData> allTagList = [];

    private UI_PinchFaceWnd? _wnd;
    private SexType _sexType;
    private bool bound;

    /// <summary>The beauty liquid one changed slider costs: row 0 of the popular settings.</summary>
    public static uint RepaintFaceCost => Config_t_popular_config.Instance?.Array is [var row, ..] ? row.f_RepaintFaceCost : 0;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        AppInterface.EventModule?.Subscribe(ChangeFaceEventArgs.EventId, OnChangeFace);
        if (tagManager is not null)
        {
            tagManager.onChooseHandle += OnTagManagerChooseHandle;
        }
    }

    public void Show(SexType sexType, UI_PinchFaceWnd wnd)
    {
        Bind();
        SceneObject.SetActive(true);
        currEditTag = UI_EditFaceCtrl.EditTag.Preinstall;
        (_sexType, _wnd) = (sexType, wnd);
        var presets = Config_t_preinstall_character.Instance;
        listPreinstallConfig = sexType == SexType.Girl ? presets?.GetGirlPreinstall() ?? [] : presets?.GetBoyPreinstall() ?? [];
        var repaint = Config_t_character_repaint.Instance;
        var items = Config_t_item.Instance;
        var bag = AppInterface.ClientHub?.CItem;
        allTagList.Clear();
        foreach (var row in (sexType == SexType.Girl ? repaint?.GirlConfig : repaint?.BoyConfig) ?? [])
        {
            allTagList.Add(new PinchFaceItemData
            {
                isUnlocking = (bag?.GetItemAllCount(row.f_ItemID) ?? 0) > 0,
                itemConfig = items?.GetConfig(row.f_ItemID),
                repaintConfig = row,
            });
        }

        tagManager?.SetSelectedIndex(0);
        itemRoot?.SetActive(false);
        foreach (var slider in sliderCtrlList)
        {
            slider?.InitData(wnd.CurCharacter?.Model, wnd.face.GetValueOrDefault((byte)slider.facialType), wnd.face, RepaintFaceCost);
        }

        InitPresetRows();
    }

    private void InitPresetRows()
    {
        var at = 0;
        foreach (var row in listPreinstallRow)
        {
            if (row is null || _wnd is null)
            {
                continue;
            }

            row.InitData(at, at + row.arrayItems.Count - 1, listPreinstallConfig, this, _wnd.currSelectPreinstall);
            at += row.arrayItems.Count;
        }
    }

    public void OnTagManagerChooseHandle(int index)
    {
        currEditTag = (UI_EditFaceCtrl.EditTag)index;
        ShowCurrentTypeItem();
    }

    public void ShowCurrentTypeItem()
    {
        itemRoot?.SetActive(currEditTag is not UI_EditFaceCtrl.EditTag.Preinstall and not UI_EditFaceCtrl.EditTag.Nose);
        if (currEditTag == UI_EditFaceCtrl.EditTag.Preinstall)
        {
            CheckPreinstall();
            return;
        }

        if (UI_EditFaceCtrl.PartOf(currEditTag) is not { } part || _wnd is null)
        {
            return;
        }

        currTagList.Clear();
        currTagList.AddRange(allTagList.Where(e => e.repaintConfig?.f_part == (byte)part));
        var at = 0;
        foreach (var row in listItemInfoRow)
        {
            if (row is null)
            {
                continue;
            }

            row.InitPinchFaceData(at, at + row.arrayItems.Count - 1, currTagList, this, _wnd.body);
            at += row.arrayItems.Count;
        }
    }

    /// <summary>Clears the preset choice when the maps no longer hold every choice of the chosen preset.</summary>
    public void CheckPreinstall()
    {
        if (_wnd is null)
        {
            return;
        }

        if (!UI_EditFaceCtrl.PresetStillChosen(_wnd.currSelectPreinstall, _wnd.body, _wnd.face))
        {
            _wnd.currSelectPreinstall = 0;
        }

        foreach (var preset in listPreinstallRow)
        {
            preset?.UpdateAllItem(_wnd.currSelectPreinstall);
        }
    }

    public void OnClick(UI_CellItemInfo w)
    {
        if (_wnd is null || w is null || w.IsDestroyed || w.ItemData == 0 || w.IsSelect)
        {
            return;
        }

        w.IsSelect = true;
        if (Config_t_item.Instance?.GetConfig(w.ItemData) is { } item)
        {
            _wnd.body[item.f_Type2] = w.ItemData;
        }

        foreach (var row in listItemInfoRow)
        {
            row?.UpdateAllItem(_wnd.body, true);
        }

        ShowItemPrice();
        _wnd.CurCharacter?.PutOnOneCostumes(w.ItemData);
    }

    public void OnCellPreinstallClick(UI_Cell_PreinstallItem w)
    {
        if (_wnd is null || w is null || w.IsDestroyed || w.PreinstallConfig is not { } preset || preset.f_PreinstallID == _wnd.currSelectPreinstall)
        {
            return;
        }

        _wnd.currSelectPreinstall = preset.f_PreinstallID;
        foreach (var (part, item) in preset.Cloths)
        {
            _wnd.body[part] = item;
        }

        foreach (var row in listItemInfoRow)
        {
            row?.UpdateAllItem(_wnd.body, true);
        }

        foreach (var (group, value) in preset.PartAndValue)
        {
            _wnd.face[group] = value;
        }

        foreach (var slider in sliderCtrlList)
        {
            if (slider is not null && preset.PartAndValue.TryGetValue((byte)slider.facialType, out var value))
            {
                slider.SetSliderValue(value, false);
            }
        }

        _wnd.CurCharacter?.Model.LoadAndPutOnCostume([.. _wnd.body.Values]);
        foreach (var row in listPreinstallRow)
        {
            row?.UpdateAllItem(_wnd.currSelectPreinstall);
        }

        ShowFacePrice();
        ShowItemPrice();
    }

    private void OnChangeFace(object? sender, GameEventArgs e)
    {
        var before = changeFaceCount;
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

        var face = new Dictionary<byte, byte>(_wnd.face);
        foreach (var slider in sliderCtrlList)
        {
            if (slider is not null && face.TryGetValue((byte)slider.facialType, out var value))
            {
                slider.SetSliderValue(value, true);
            }
        }

        foreach (var row in listItemInfoRow)
        {
            row?.UpdateAllItem(_wnd.body, true);
        }

        CheckPreinstall();
        ShowFacePrice();
        ShowItemPrice();
    }

    public void SetData()
    {
        foreach (var slider in sliderCtrlList)
        {
            slider?.SetData();
        }
    }

    public void Dispose()
    {
        AppInterface.EventModule?.Unsubscribe(ChangeFaceEventArgs.EventId, OnChangeFace);
        bound = false;
        foreach (var row in listPreinstallRow)
        {
            row?.HideAllItem();
        }

        foreach (var row in listItemInfoRow)
        {
            row?.HideAllItem();
        }
    }
}
