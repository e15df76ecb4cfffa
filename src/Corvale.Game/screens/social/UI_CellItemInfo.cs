/*
 * Draws one item cell and passes its clicks to the editor that filled it. ShowItemUI or
 * ShowPinchFaceUI sets the handler and item id, activates the cell and ends in UpdateItem, which
 * works out the selected mark from the editor's part-to-item map. The cell keeps no reference to
 * that map, so UpdateItem must run again after the map changes. HideUI clears the id and icon
 * until the next fill.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One item cell of the face and body editors: an offered item with its icon and selected mark, or an empty cell.</summary>
public sealed partial class UI_CellItemInfo : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnClick(UI_CellItemInfo w);
    }

    [Link] public UiTexture? icon { get; private set; }
    [Link] public SceneObject? spSelect { get; private set; }
    [Link] public SceneObject? spNone { get; private set; }
    [Link] public UiLabel? labPrice { get; private set; }

    private bool isSelect;
    private bool _IsNone = true;
    private CellIcon? iconAssets;
    private uint itemId;
    private IHandler? _handler;
    /// <summary>
    /// Stays true through HideUI and refills, so the click is bound once per cell; OnSelfClick
    /// reads _handler at click time, so a new handler needs no new binding.
    /// </summary>
    private bool clickBound;

    /// <summary>The item the cell holds, 0 for none (an empty cell, or an id the item table does not know).</summary>
    public uint ItemData => itemId;

    public bool IsNone => _IsNone;

    public bool IsSelect
    {
        get => isSelect;
        set => isSelect = value;
    }

    public void ShowItemUI(IHandler handler, Item_t_character_repaint? config, Dictionary<byte, uint> bodyDic)
    {
        isSelect = false;
        _handler = handler;
        _IsNone = config is null;
        itemId = 0;
        if (config is not null)
        {
            // An id without a cloth part becomes 0: no icon loads and no mark can show, yet IsNone
            // stays false and the object's name keeps the raw id.
            itemId = CreateRoleParts.GetClothPart(config.f_ItemID) is null ? 0 : config.f_ItemID;
            BindClick();
            LoadIcon();
        }

        SceneObject.Name = _IsNone ? "none" : config!.f_ItemID.ToString(CultureInfo.InvariantCulture);
        labPrice?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
        spNone?.SetActive(_IsNone);
        icon?.SceneObject.SetActive(!_IsNone);

        // Activation comes before UpdateItem, which returns at once on an inactive cell and would
        // leave the previous item's mark.
        SceneObject.SetActive(true);
        UpdateItem(bodyDic, false);
    }

    public void ShowPinchFaceUI(IHandler handler, PinchFaceItemData entry, Dictionary<byte, uint> bodyDic)
    {
        isSelect = false;
        _IsNone = false;
        var id = entry.repaintConfig?.f_ItemID ?? 0;
        itemId = CreateRoleParts.GetClothPart(id) is null ? 0 : id;
        _handler = handler;
        SceneObject.Name = id.ToString(CultureInfo.InvariantCulture);
        BindClick();
        spNone?.SetActive(false);
        LoadIcon();
        if (labPrice is not null)
        {
            labPrice.Text = (entry.repaintConfig?.f_Price ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        SceneObject.SetActive(true);
        UpdateItem(bodyDic, true);
    }

    public void UpdateItem(Dictionary<byte, uint> dic, bool isRepaint)
    {
        // The cell's own flag, not its parents': an editor fills its cells before it shows, and their marks must follow.
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        var part = itemId == 0 ? null : CreateRoleParts.GetClothPart(itemId);
        // Selected means the map holds this very item under its part: for item 501 of part 3, {3:
        // 501} marks the cell, while {3: 502} or no entry for 3 clears it.
        isSelect = part is { } p && dic.TryGetValue(p, out var chosen) && chosen == itemId;
        spSelect?.SetActive(isSelect);
        if (isRepaint && itemId != 0 && labPrice is not null)
        {
            var player = AppInterface.ClientHub?.CPlayer;
            var owned = player?.RoleInfo?.RoleClothData.Contains(itemId) ?? false;
            // Without a player or role info the item counts as not owned, so its price shows.
            labPrice.SceneObject.Transform.Parent?.SceneObject.SetActive(!owned);
        }
    }

    public void LoadIcon()
    {
        iconAssets ??= new CellIcon(icon);
        // Cleaning first lets go of the previous item's icon even when the new id is 0 or has no
        // table row.
        CleanData();
        if (itemId != 0 && Config_t_item.Instance?.GetConfig(itemId) is { } row)
        {
            iconAssets.Load(row.f_IconName);
        }
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        itemId = 0;
        CleanData();
    }

    public void CleanData() => iconAssets?.Clean();

    /// <summary>The editors ignore a cell without an item; the click reaches them through the handler.</summary>
    public void OnSelfClick() => _handler?.OnClick(this);

    private void BindClick()
    {
        if (!clickBound)
        {
            clickBound = true;
            MessageBoxOverlay.Bind(SceneObject, OnSelfClick);
        }
    }

    protected override void OnDestroy() => CleanData();
}
