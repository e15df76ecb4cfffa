using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One possible drop of an egg: the item's icon and name, its count and how long it lasts.</summary>
public sealed partial class UI_Cell_PreviewItem : Behaviour, ILayoutBound
{
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labDays { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    private readonly WindowImage iconAsset = new();

    /// <summary>Shows a drop; one whose item the item table does not know leaves the cell as it was.</summary>
    public void ShowUI(ItemInfo info)
    {
        if (Config_t_item.Instance?.GetConfig(info.m_nItemID) is not { } row)
        {
            return;
        }

        if (labName is not null)
        {
            labName.Text = row.f_Name;
        }

        if (labCount is not null)
        {
            labCount.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", info.m_nCount);
        }

        iconAsset.Load("ItemIcon/", row.f_IconName, txIcon);
        if (labDays is not null)
        {
            labDays.Text = Utility.LocalizationText.GetMatureDaysStr(info.m_nMatune);
        }

        SceneObject.SetActive(true);
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        CleanTxIcon();
    }

    public void CleanTxIcon() => iconAsset.Release(txIcon);
}
