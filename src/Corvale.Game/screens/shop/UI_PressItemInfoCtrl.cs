using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The tooltip a window shows while one of its item cells is held: the item's picture, name, where it is got and
/// its description. A window owning item cells hides it when the press ends or turns short, and shows the held
/// cell's item once the press is long (<see cref="OnCellPress"/>).
/// </summary>
public sealed partial class UI_PressItemInfoCtrl : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labGainPath { get; private set; }
    [Link] public UiLabel? labDescription { get; private set; }
    public ImageAssetItem? txAsset;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows an item; a tooltip already shown keeps its item until it hides.</summary>
    public void Show(ClientItemData data)
    {
        if (IsShown || data.ConfigData is not { } row)
        {
            return;
        }

        UIImages.Release(ref txAsset, txIcon);
        txAsset = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, row.f_IconName);
        if (labName is not null)
        {
            labName.Text = row.f_Name;
        }

        if (labGainPath is not null)
        {
            labGainPath.Text = row.f_GainPath;
        }

        if (labDescription is not null)
        {
            labDescription.Text = row.f_Description;
        }

        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (!IsShown)
        {
            return;
        }

        UI_ItemPressedCtrl.PressObj = null;
        UIImages.Release(ref txAsset, txIcon);
        SceneObject.SetActive(false);
    }

    /// <summary>What a window owning item cells does with their press reports: the held cell's item after a long press, else nothing shown.</summary>
    public void OnCellPress(SceneObject? pressObj, bool isPressed)
    {
        if (!isPressed || !UI_ItemPressedCtrl.IsPressed)
        {
            Hide();
            return;
        }

        if (pressObj?.GetComponent<UI_ItemPressedCtrl>() is { ItemData: { } item })
        {
            Show(item);
        }
    }

    protected override void OnDestroy() => UIImages.Release(ref txAsset, null);
}
