using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// What the creation's face editor and the face re-edit share: the tabs, the facial sliders, the recycled preset
/// grid and item list (their row templates come from the creation's package once), the preset check and the
/// taking of a preset. The window's maps and the filling of an item row are each editor's own.
/// </summary>
public abstract partial class FaceEditorCtrl : Behaviour, UI_CellItemInfo.IHandler, UI_Cell_PreinstallItem.IHandler
{
    public const string PreinstallRowTemplate = "UI_Cell_Preinstall_Row";
    public const string ItemRowTemplate = "UI_Cell_Item_Row";

    [Link] public UI_TagManager? tagManager { get; private set; }
    [Link] public List<UI_SliderCtrl?> sliderCtrlList { get; } = [];
    [Link] public UIWrapContentHelper? m_WrapContentHelp { get; private set; }
    [Link] public UIWrapContentEyHelper? itemWrapContentHelp { get; private set; }
    [Link] public SceneObject? itemRoot { get; private set; }
    [Link] public SceneObject? noseSliderRoot { get; private set; }

    public readonly List<UI_Cell_PreinstallRow> listPreinstallRow = [];
    public readonly List<UI_CellItemInfoRow> listItemInfoRow = [];
    public List<Item_t_preinstall_character> listPreinstallConfig = [];
    public UI_EditFaceCtrl.EditTag currEditTag = UI_EditFaceCtrl.EditTag.Preinstall;

    private UIPrefabAssetItem? preinstallAsset;
    private UIPrefabAssetItem? itemAsset;
    private bool bound;

    public UI_EditFaceCtrl.EditTag CurrEditTag => currEditTag;

    /// <summary>The window shown in, null before the first show.</summary>
    protected abstract IFaceEditWindow? Window { get; }

    private Dictionary<byte, uint>? Body => Window?.CurrBodyData;

    private Dictionary<byte, byte>? Face => Window?.CurrFaceData;

    private uint Preinstall
    {
        get => Window?.CurrSelectPreinstall ?? 0;
        set
        {
            if (Window is { } wnd)
            {
                wnd.CurrSelectPreinstall = value;
            }
        }
    }

    /// <summary>Whether the item cells are priced (the re-edit) or not (the creation).</summary>
    protected abstract bool IsRepaint { get; }

    /// <summary>Takes the current tab's entries of <paramref name="part"/> and tells how many there are.</summary>
    protected abstract int TakeTabItems(ItemCoustum_2rdType part);

    /// <summary>Fills an item row from the current tab's entry <paramref name="min"/> on.</summary>
    protected abstract void FillItemRow(UI_CellItemInfoRow row, int min, int max);

    public abstract void OnClick(UI_CellItemInfo w);

    public abstract void OnCellPreinstallClick(UI_Cell_PreinstallItem w);

    protected override void Awake() => Bind();

    /// <summary>
    /// The two lists' row callbacks and the rows made from their templates (each once), and once the tab bar's choose
    /// event; it runs again on every show, for links set after creation.
    /// </summary>
    protected virtual void Bind()
    {
        if (m_WrapContentHelp is not null)
        {
            m_WrapContentHelp.onInitItem = OnInitializeItem;
        }

        if (itemWrapContentHelp is not null)
        {
            itemWrapContentHelp.onInitItem = OnInitializeTagItem;
        }

        SocialRows.Prepare(this, m_WrapContentHelp, UIFlag.ui_create_role, PreinstallRowTemplate, ref preinstallAsset, listPreinstallRow, static () => { });
        SocialRows.Prepare(this, itemWrapContentHelp, UIFlag.ui_create_role, ItemRowTemplate, ref itemAsset, listItemInfoRow, static () => { });
        if (bound)
        {
            return;
        }

        bound = true;
        OnBind();
        if (tagManager is not null)
        {
            tagManager.onChooseHandle += OnTagManagerChooseHandle;
        }
    }

    /// <summary>What an editor binds once beside the tab bar.</summary>
    protected virtual void OnBind()
    {
    }

    /// <summary>Lets the next show bind the tab bar and <see cref="OnBind"/> again.</summary>
    protected void Unbind()
    {
        if (bound && tagManager is not null)
        {
            tagManager.onChooseHandle -= OnTagManagerChooseHandle;
        }

        bound = false;
    }

    /// <summary>The first steps of a show: the preset tab, the sex's presets, tab 0 chosen and the item list hidden.</summary>
    protected void BeginShow(SexType sexType)
    {
        Bind();
        SceneObject.SetActive(true);
        currEditTag = UI_EditFaceCtrl.EditTag.Preinstall;
        var presets = Config_t_preinstall_character.Instance;
        listPreinstallConfig = sexType == SexType.Girl ? presets?.GetGirlPreinstall() ?? [] : presets?.GetBoyPreinstall() ?? [];
        tagManager?.SetSelectedIndex(0);
        itemRoot?.SetActive(false);
    }

    /// <summary>The preset grid fills every row it made, from the top: it gets no data range, so its rows bound the presets shown.</summary>
    protected void ShowPresetGrid()
    {
        m_WrapContentHelp?.UpdateAllItem();
        m_WrapContentHelp?.ResetPanelAndClildPos();
    }

    public void OnInitializeItem(SceneObject obj, int wrapIndex, int minIndex, int maxIndex)
    {
        if (wrapIndex < listPreinstallRow.Count)
        {
            listPreinstallRow[wrapIndex].InitData(minIndex, maxIndex, listPreinstallConfig, this, Preinstall);
        }
    }

    public void OnInitializeTagItem(SceneObject obj, int wrapIndex, int minIndex, int maxIndex)
    {
        if (wrapIndex < listItemInfoRow.Count && Body is not null)
        {
            FillItemRow(listItemInfoRow[wrapIndex], minIndex, maxIndex);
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

        if (UI_EditFaceCtrl.PartOf(currEditTag) is not { } part || Body is null)
        {
            return;
        }

        itemWrapContentHelp?.SetItemRange(TakeTabItems(part));
        itemWrapContentHelp?.UpdateAllItem();
        itemWrapContentHelp?.ResetChildPositions();
    }

    /// <summary>Clears the preset choice when the maps no longer hold every choice of the chosen preset.</summary>
    public void CheckPreinstall()
    {
        if (Body is not { } body || Face is not { } face)
        {
            return;
        }

        if (!UI_EditFaceCtrl.PresetStillChosen(Preinstall, body, face))
        {
            Preinstall = 0;
        }

        RefreshPresetRows();
    }

    /// <summary>
    /// A preset cell was clicked: unless it is gone, empty or the chosen one, its pieces go into the body map (the
    /// item rows follow), its values into the face map and onto the sliders of their groups. False when nothing happened.
    /// </summary>
    protected bool TakePreset(UI_Cell_PreinstallItem w)
    {
        if (w is null || w.IsDestroyed || w.PreinstallConfig is not { } preset || preset.f_PreinstallID == Preinstall
            || Body is not { } body || Face is not { } face)
        {
            return false;
        }

        Preinstall = preset.f_PreinstallID;
        foreach (var (part, item) in preset.Cloths)
        {
            body[part] = item;
        }

        RefreshItemRows();
        foreach (var (group, value) in preset.PartAndValue)
        {
            face[group] = value;
        }

        foreach (var slider in sliderCtrlList)
        {
            if (slider is not null && preset.PartAndValue.TryGetValue((byte)slider.facialType, out var value))
            {
                slider.SetSliderValue(value, false);
            }
        }

        return true;
    }

    /// <summary>Every slider whose group <paramref name="face"/> holds takes that value (and with <paramref name="isRest"/> as its start).</summary>
    protected void SetSliders(Dictionary<byte, byte> face, bool isRest)
    {
        foreach (var slider in sliderCtrlList)
        {
            if (slider is not null && face.TryGetValue((byte)slider.facialType, out var value))
            {
                slider.SetSliderValue(value, isRest);
            }
        }
    }

    protected void RefreshItemRows()
    {
        if (Body is not { } body)
        {
            return;
        }

        foreach (var row in listItemInfoRow)
        {
            row.UpdateAllItem(body, IsRepaint);
        }
    }

    protected void RefreshPresetRows()
    {
        foreach (var row in listPreinstallRow)
        {
            row.UpdateAllItem(Preinstall);
        }
    }

    public void SetData()
    {
        foreach (var slider in sliderCtrlList)
        {
            slider?.SetData();
        }
    }

    /// <summary>The row templates are let go, then every row hides its cells.</summary>
    public virtual void Dispose()
    {
        preinstallAsset?.Destroy();
        preinstallAsset = null;
        itemAsset?.Destroy();
        itemAsset = null;
        foreach (var row in listPreinstallRow)
        {
            row.HideAllItem();
        }

        foreach (var row in listItemInfoRow)
        {
            row.HideAllItem();
        }
    }
}
