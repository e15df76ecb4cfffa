using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The face step of the character creation: tabs with the preset characters, the face-part items and the facial
/// sliders. It writes the creation window's maps and dresses its current preview. The preset grid and the item
/// list are recycled lists whose rows come from the creation's package.
/// </summary>
public sealed partial class UI_EditFaceCtrl : FaceEditorCtrl, ILayoutBound
{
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

    private List<Item_t_character_repaint> characterCreateList = [];
    private List<Item_t_character_repaint> currTagItemIdList = [];
    private UI_CreateRoleWnd? _wnd;
    private SexType _sexType;

    public IReadOnlyList<Item_t_character_repaint> CurrTagItems => currTagItemIdList;

    protected override IFaceEditWindow? Window => _wnd;

    protected override bool IsRepaint => false;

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

    public void Show(SexType sexType, UI_CreateRoleWnd wnd)
    {
        BeginShow(sexType);
        _sexType = sexType;
        _wnd = wnd;
        var repaint = Config_t_character_repaint.Instance;
        characterCreateList = sexType == SexType.Girl ? repaint?.CreateGirlConfig ?? [] : repaint?.CreateBoyConfig ?? [];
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

        ShowPresetGrid();
    }

    protected override int TakeTabItems(ItemCoustum_2rdType part)
    {
        currTagItemIdList = [.. characterCreateList.Where(r => r.f_part == (byte)part)];
        return currTagItemIdList.Count;
    }

    protected override void FillItemRow(UI_CellItemInfoRow row, int min, int max) =>
        row.InitData(min, max, currTagItemIdList, this, _wnd!.body);

    /// <summary>Whether the maps still hold every piece and facial value of the preset (false for no preset row).</summary>
    public static bool PresetStillChosen(uint preset, Dictionary<byte, uint> body, Dictionary<byte, byte> face) =>
        Config_t_preinstall_character.Instance?.GetConfig(preset) is { } row
        && row.Cloths.All(c => body.TryGetValue(c.Key, out var id) && id == c.Value)
        && row.PartAndValue.All(f => face.TryGetValue(f.Key, out var v) && v == f.Value);

    public override void OnClick(UI_CellItemInfo w)
    {
        if (_wnd?.ChooseItem(w) != true)
        {
            return;
        }

        RefreshItemRows();
        _wnd.CurCharacter?.PutOnOneCostumes(w.ItemData);
    }

    public override void OnCellPreinstallClick(UI_Cell_PreinstallItem w)
    {
        if (!TakePreset(w))
        {
            return;
        }

        SetData();
        _wnd!.CurCharacter?.Model.LoadAndPutOnCostume([.. _wnd.body.Values]);
        RefreshPresetRows();
    }

    public void OnRestCallback()
    {
        if (_wnd is null)
        {
            return;
        }

        SetSliders(_wnd.face, false);
        SetData();
        RefreshItemRows();
        RefreshPresetRows();
    }

    public void Hide()
    {
        SetData();
        SceneObject.SetActive(false);
    }
}
