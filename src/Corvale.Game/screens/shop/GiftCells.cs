using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>How the common and selectable gift cells show a reward line.</summary>
internal static class GiftCells
{
    /// <summary>Icon (when the item table knows the item), "x{count}" and the duration's days.</summary>
    public static void Fill(ItemInfo info, UiTexture? txIcon, UiLabel? labCount, UiLabel? labDays, ref ImageAssetItem? iconAsset)
    {
        if (Config_t_item.Instance?.GetConfig(info.m_nItemID) is { } row)
        {
            UIImages.Release(ref iconAsset, txIcon);
            iconAsset = UIImages.Load(txIcon, GoodsItemCtrl.IconFolder, row.f_IconName);
        }

        if (labCount is not null)
        {
            labCount.Text = "x" + info.m_nCount.ToString(CultureInfo.InvariantCulture);
        }

        if (labDays is not null)
        {
            labDays.Text = Utility.LocalizationText.GetMatureDaysStr(info.m_nMatune);
        }
    }
}
