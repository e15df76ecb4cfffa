/*
 * Shows one preset character and reports clicks by passing itself to the handler. ShowUI can run
 * many times on the same cell: it swaps handler and config, cleans the earlier icon, loads the new
 * one and works out the selected mark. UpdateItem moves only the mark when the selection changes.
 */
using System.Globalization;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One preset character cell: its icon and a selected mark.</summary>
public sealed partial class UI_Cell_PreinstallItem : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnCellPreinstallClick(UI_Cell_PreinstallItem w);
    }

    [Link] public UiTexture? icon { get; private set; }
    [Link] public SceneObject? spSelect { get; private set; }
    [Link] public SceneObject? spNone { get; private set; }

    private Item_t_preinstall_character? preinstallConfig;
    private IHandler? _handler;
    private CellIcon? iconAssets;
    private bool isSelect;
    /// <summary>
    /// Keeps the click binding to one call per cell, however often ShowUI refills it.
    /// </summary>
    private bool clickBound;

    public Item_t_preinstall_character? PreinstallConfig => preinstallConfig;

    public bool IsSelect => isSelect;

    public void ShowUI(IHandler handler, Item_t_preinstall_character config, uint currSelectPreinstallID)
    {
        _handler = handler;
        preinstallConfig = config;
        // Cleans the icon of the preset shown before; on the first call iconAssets is still null
        // and nothing happens.
        CleanData();
        if (!clickBound)
        {
            clickBound = true;
            MessageBoxOverlay.Bind(SceneObject, OnSelfClick);
        }

        // Made on the first show and then reused, so one CellIcon serves the cell for its whole
        // life.
        iconAssets ??= new CellIcon(icon);
        iconAssets.Load(config.f_Icon);

        isSelect = currSelectPreinstallID == config.f_PreinstallID;
        spSelect?.SetActive(isSelect);

        SceneObject.Name = config.f_PreinstallID.ToString(CultureInfo.InvariantCulture);
        spNone?.SetActive(false);
        SceneObject.SetActive(true);
    }

    public void UpdateItem(uint preinstallID)
    {
        // Null only before the first ShowUI, since HideUI keeps the config.
        if (preinstallConfig is not null)
        {
            isSelect = preinstallID == preinstallConfig.f_PreinstallID;
            spSelect?.SetActive(isSelect);
        }
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        CleanData();
    }

    public void CleanData() => iconAssets?.Clean();

    public void OnSelfClick() => _handler?.OnCellPreinstallClick(this);

    protected override void OnDestroy() => CleanData();
}
