using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The face step of the character creation: tabs with the preset characters, the face-part items and the facial
/// sliders. It writes the creation window's maps and dresses its current preview. The layout gives the preset
/// rows and the item rows as fixed lists: their rows times cells bound what is shown.
/// </summary>
public sealed class UI_EditFaceCtrl : Behaviour, ILayoutBound, UI_CellItemInfo.IHandler, UI_Cell_PreinstallItem.IHandler
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_EditFaceCtrl>("UI_EditFaceCtrl")
            .Ref<UI_TagManager>("tagManager", c => c.tagManager, (c, v) => c.tagManager = v)
            .RefList<UI_SliderCtrl>("sliderCtrlList", c => c.sliderCtrlList)
            .RefList<UI_Cell_PreinstallRow>("listPreinstallRow", c => c.listPreinstallRow)
            .RefList<UI_CellItemInfoRow>("listItemInfoRow", c => c.listItemInfoRow)
            .Ref<SceneObject>("itemRoot", c => c.itemRoot, (c, v) => c.itemRoot = v)
            .Ref<SceneObject>("noseSliderRoot", c => c.noseSliderRoot, (c, v) => c.noseSliderRoot = v);

    public enum EditTag
    {
        Preinstall = 0,
        Face = 6,
        EyeBrow = 7,
        Eye = 8,
        Mouth = 9,
        Nose = 10,
        Skin = 11,
    }

    public UI_TagManager? tagManager;
    public readonly List<UI_SliderCtrl?> sliderCtrlList = [];
    public readonly List<UI_Cell_PreinstallRow?> listPreinstallRow = [];
    public readonly List<UI_CellItemInfoRow?> listItemInfoRow = [];
    public SceneObject? itemRoot;
    public SceneObject? noseSliderRoot;

    private List<Item_t_character_repaint> characterCreateList = [];
    private List<Item_t_preinstall_character> listPreinstallConfig = [];
    private EditTag currEditTag = EditTag.Preinstall;
    private List<Item_t_character_repaint> currTagItemIdList = [];
    private UI_CreateRoleWnd? _wnd;
    private SexType _sexType;
    private bool bound;

    public EditTag CurrEditTag => currEditTag;

    public IReadOnlyList<Item_t_character_repaint> CurrTagItems => currTagItemIdList;

    /// <summary>The part a tab lists; null for the preset grid and the nose sliders.</summary>
    public static ItemCoustum_2rdType? PartOf(EditTag tag) => tag switch
    {
        EditTag.Face => ItemCoustum_2rdType.Face,
        EditTag.EyeBrow => ItemCoustum_2rdType.Eyebrow,
        EditTag.Eye => ItemCoustum_2rdType.Eye,
        EditTag.Mouth => ItemCoustum_2rdType.Lip,
        EditTag.Skin => ItemCoustum_2rdType.Skin,
        _ => null,
    };

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        if (tagManager is not null)
        {
            tagManager.onChooseHandle += OnTagManagerChooseHandle;
        }
    }

    public void Show(SexType sexType, UI_CreateRoleWnd wnd)
    {
        Bind();
        SceneObject.SetActive(true);
        currEditTag = EditTag.Preinstall;
        _sexType = sexType;
        _wnd = wnd;
        var presets = Config_t_preinstall_character.Instance;
        listPreinstallConfig = sexType == SexType.Girl ? presets?.GetGirlPreinstall() ?? [] : presets?.GetBoyPreinstall() ?? [];
        var repaint = Config_t_character_repaint.Instance;
        characterCreateList = sexType == SexType.Girl ? repaint?.CreateGirlConfig ?? [] : repaint?.CreateBoyConfig ?? [];
        tagManager?.SetSelectedIndex(0);
        itemRoot?.SetActive(false);
        foreach (var slider in sliderCtrlList)
        {
            if (slider is null)
            {
                continue;
            }

            // A slider whose group the map lacks starts at 0 and writes its group on the next SetData.
            if (!wnd.face.TryGetValue((byte)slider.facialType, out var value))
            {
                Log.Warning($"The face map has no group {slider.facialType}; its slider starts at 0.");
            }

            slider.InitData(wnd.CurCharacter?.Model, value, wnd.face, 0);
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
        currEditTag = (EditTag)index;
        ShowCurrentTypeItem();
    }

    public void ShowCurrentTypeItem()
    {
        itemRoot?.SetActive(currEditTag is not EditTag.Preinstall and not EditTag.Nose);
        if (currEditTag == EditTag.Preinstall)
        {
            CheckPreinstall();
            return;
        }

        if (PartOf(currEditTag) is not { } part || _wnd is null)
        {
            return;
        }

        currTagItemIdList = [.. characterCreateList.Where(r => r.f_part == (byte)part)];
        var at = 0;
        foreach (var row in listItemInfoRow)
        {
            if (row is null)
            {
                continue;
            }

            row.InitData(at, at + row.arrayItems.Count - 1, currTagItemIdList, this, _wnd.body);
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

        if (!PresetStillChosen(_wnd.currSelectPreinstall, _wnd.body, _wnd.face))
        {
            _wnd.currSelectPreinstall = 0;
        }

        foreach (var preset in listPreinstallRow)
        {
            preset?.UpdateAllItem(_wnd.currSelectPreinstall);
        }
    }

    /// <summary>Whether the maps still hold every piece and facial value of the preset (false for no preset row).</summary>
    public static bool PresetStillChosen(uint preset, Dictionary<byte, uint> body, Dictionary<byte, byte> face) =>
        Config_t_preinstall_character.Instance?.GetConfig(preset) is { } row
        && row.Cloths.All(c => body.TryGetValue(c.Key, out var id) && id == c.Value)
        && row.PartAndValue.All(f => face.TryGetValue(f.Key, out var v) && v == f.Value);

    public void OnClick(UI_CellItemInfo w)
    {
        if (_wnd?.ChooseItem(w) != true)
        {
            return;
        }

        foreach (var row in listItemInfoRow)
        {
            row?.UpdateAllItem(_wnd.body, false);
        }

        _wnd.CurCharacter?.PutOnOneCostumes(w.ItemData);
    }

    public void OnCellPreinstallClick(UI_Cell_PreinstallItem w)
    {
        if (w is null || w.IsDestroyed || w.PreinstallConfig is not { } preset || preset.f_PreinstallID == _wnd?.currSelectPreinstall || _wnd is null)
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
            row?.UpdateAllItem(_wnd.body, false);
        }

        foreach (var (group, value) in preset.PartAndValue)
        {
            _wnd.face[group] = value;
        }

        foreach (var slider in sliderCtrlList)
        {
            foreach (var (group, value) in preset.PartAndValue)
            {
                if (slider is not null && group == (byte)slider.facialType)
                {
                    slider.SetSliderValue(value, false);
                }
            }
        }

        SetData();
        _wnd.CurCharacter?.Model.LoadAndPutOnCostume([.. _wnd.body.Values]);
        foreach (var row in listPreinstallRow)
        {
            row?.UpdateAllItem(_wnd.currSelectPreinstall);
        }
    }

    public void OnRestCallback()
    {
        if (_wnd is null)
        {
            return;
        }

        foreach (var slider in sliderCtrlList)
        {
            if (slider is not null && _wnd.face.TryGetValue((byte)slider.facialType, out var value))
            {
                slider.SetSliderValue(value, false);
            }
        }

        SetData();
        foreach (var row in listItemInfoRow)
        {
            row?.UpdateAllItem(_wnd.body, false);
        }

        foreach (var row in listPreinstallRow)
        {
            row?.UpdateAllItem(_wnd.currSelectPreinstall);
        }
    }

    public void Hide()
    {
        SetData();
        SceneObject.SetActive(false);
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
