using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Client;

/// <summary>Goods records over the small item table of <see cref="BagTables"/>, and a few items for one sex only.</summary>
internal static class MallTables
{
    public const uint BoyCoat = 150, GirlCoat = 151, Unknown = 999;

    /// <summary>The bag's small table with a boy-only and a girl-only coat added.</summary>
    public static void Use()
    {
        BagTables.Use();
        var rows = Config_t_item.Instance!.Array.ToList();
        rows.Add(new Item_t_item { f_ItemID = BoyCoat, f_Type1 = (byte)Item_1stType.Equip, f_Type2 = (byte)ItemCoustum_2rdType.Coat, f_SexNeed = 0, f_Name_old = "Boy Coat" });
        rows.Add(new Item_t_item { f_ItemID = GirlCoat, f_Type1 = (byte)Item_1stType.Equip, f_Type2 = (byte)ItemCoustum_2rdType.Coat, f_SexNeed = 1, f_Name_old = "Girl Coat" });
        Config_t_item.Instance = Config_t_item.FromRows([.. rows]);
        Config_t_popular_config.Instance = Config_t_popular_config.FromRows(new Item_t_popular_config { f_ID = 1, f_RepaintFaceCost = 2, f_OneGemToPt = 10, f_OneGemToGold = 100 });
    }

    public static void Clear()
    {
        BagTables.Clear();
        Config_t_popular_config.Instance = null;
    }

    /// <summary>A shown goods record for sale, priced in gems at 100 for 7 days by default.</summary>
    public static MallData Goods(uint item, CurrencyType currency = CurrencyType.CurrencyType_Gem, uint p7 = 100, uint p30 = 0, uint forever = 0,
        byte discount = 100, bool hot = false, bool isNew = false, bool notForSale = false, bool show = true, bool egg = false,
        ushort index = 0, ushort limit = 0, uint open = 0, uint close = 0, bool canSend = true) => new()
        {
            m_nItemType = item,
            m_nDiscount = discount,
            m_bNew = isNew,
            m_bHot = hot,
            m_bCanSend = canSend,
            m_bNonsale = notForSale,
            m_bShow = show,
            m_nIsShowGift = egg,
            m_nCurrency = (byte)currency,
            m_nPrice1 = p7,
            m_nPrice2 = p30,
            m_nPrice3 = forever,
            m_nShowIdx = index,
            m_nBuyLimitNum = limit,
            m_nSellTime0 = open,
            m_nSellTime1 = close,
        };
}
