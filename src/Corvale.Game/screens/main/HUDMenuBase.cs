using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// A HUD function menu: one button per row that the HUD manager selects for the menu type, in a horizontal
/// grid (rows of type 1) or a vertical one, each grid with a background sized to its buttons, and an optional
/// switch that shows and hides both grids.
/// </summary>
public partial class HUDMenuBase : Behaviour
{
    [Link(Optional = true)] public SceneObject? mSwitch { get; private set; }
    [Link] public SceneObject? HorizontalRoot { get; private set; }
    [Link(Optional = true)] public SceneObject? HBg { get; private set; }
    [Link(Optional = true)] public UiGrid? HGrid { get; private set; }
    [Link] public SceneObject? VerticalRoot { get; private set; }
    [Link(Optional = true)] public UiGrid? VGrid { get; private set; }
    [Link(Optional = true)] public SceneObject? VBg { get; private set; }
    public SceneObject? TemplateUnit;
    public List<HUDUnit> UnitPrefs = [];
    public List<Item_t_hud_config> Data = [];
    public bool ShowState = true;
    public ClientHUD.MenuType MenuType;
    public ClientHUD? HUDManager;
    public int HUnitCount;
    public int VUnitCount;
    public Action? OnHGridRepositionHandler;
    public Action? OnVGridRepositionHandler;

    public virtual void Init(ClientHUD.MenuType menuType, SceneObject? TemplateUnit)
    {
        MenuType = menuType;
        this.TemplateUnit = TemplateUnit;
        UnitPrefs = [];
        InitPanel();
    }

    public virtual void OnInit()
    {
    }

    public virtual void OnShowStateChanged(SceneObject? go)
    {
        if (ShowState)
        {
            ShowState = false;
            DoHide();
        }
        else
        {
            ShowState = true;
            DoShow();
        }
    }

    public void Hide()
    {
        ShowState = false;
        DoHide();
    }

    public void Show()
    {
        ShowState = true;
        DoShow();
    }

    public virtual void DoHide() => SetGridsActive(false);

    public virtual void DoShow() => SetGridsActive(true);

    public virtual void OnHGridReposition()
    {
    }

    public virtual void OnVGridReposition()
    {
    }

    /// <summary>The button runs the HUD manager's action for <paramref name="key"/>; without one it has no click.</summary>
    public void AddClickListener(SceneObject btn, string key)
    {
        var listener = UiEventListener.Get(btn);
        listener.ClickHandler = HUDManager is not null && HUDManager.OnUnitClick.TryGetValue(key, out var action) ? _ => action() : null;
    }

    protected override void OnDestroy()
    {
        UnitPrefs.Clear();
        Data.Clear();
        HUDManager = null;
    }

    private void InitPanel()
    {
        HUDManager = AppInterface.ClientHub?.CHUD;
        Data = HUDManager?.GetShowList(MenuType, true, -1) ?? [];
        OnHGridRepositionHandler = OnHGridReposition;
        OnVGridRepositionHandler = OnVGridReposition;
        if (HGrid is not null)
        {
            HGrid.OnReposition = OnHGridRepositionHandler;
        }

        if (VGrid is not null)
        {
            VGrid.OnReposition = OnVGridRepositionHandler;
        }

        CreateHUDUnit();
        if (mSwitch is not null)
        {
            mSwitch.SetActive(true);
            UiEventListener.Get(mSwitch).ClickHandler = OnSwitchClick;
        }

        OnInit();
    }

    private void CreateHUDUnit()
    {
        bool hMoved = false, vMoved = false;
        foreach (var config in Data)
        {
            var grid = config.f_Type == 1 ? HGrid : VGrid;
            if (grid is null || TemplateUnit is null)
            {
                continue;
            }

            var btn = UiTools.AddChild(grid.SceneObject, TemplateUnit);
            if (config.f_Type == 1)
            {
                HUnitCount++;
                hMoved = true;
            }
            else
            {
                VUnitCount++;
                vMoved = true;
            }

            btn.SetActive(true);
            AddClickListener(btn, config.f_FuncKey);
            if (btn.GetComponent<HUDUnit>() is { } unit)
            {
                unit.ResetUnit(config);
                UnitPrefs.Add(unit);
            }
        }

        // The backgrounds are sized before the grids lay out, so a menu's own reposition handler has the last word.
        if (HBg?.GetComponent<UiSprite>() is { } hbg && HGrid is not null)
        {
            hbg.Width = (int)(HGrid.CellWidth * HUnitCount);
        }

        // The vertical background is laid on its side: its width runs along the column.
        if (VBg?.GetComponent<UiSprite>() is { } vbg && VGrid is not null)
        {
            vbg.Width = (int)(VGrid.CellHeight * VUnitCount);
        }

        if (hMoved)
        {
            HGrid!.Reposition();
        }

        if (vMoved)
        {
            VGrid!.Reposition();
        }
    }

    private void OnSwitchClick(SceneObject go) => OnShowStateChanged(go);

    private void SetGridsActive(bool active)
    {
        HGrid?.SceneObject.SetActive(active);
        HBg?.SetActive(active);
        VGrid?.SceneObject.SetActive(active);
        VBg?.SetActive(active);
    }
}
