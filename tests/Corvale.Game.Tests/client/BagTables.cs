/*
 * Supplies item data for the bag tests. Use fills the static item and consume tables with rows
 * built by the two private helpers, and Clear empties both. Owned makes bag entries that point at
 * those rows by id. The tables are shared by the whole process, so a test calls Use before it
 * touches the bag and Clear when it is done.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Client;

/// <summary>A small item table with one item of each kind the bag tells apart, and owned entries made from it.</summary>
internal static class BagTables
{
    /// <summary>
    /// Ids of the equipment rows. Each id listed here has a row in Use, and a new constant needs
    /// one too before an owned entry can refer to it.
    /// </summary>
    public const uint Hair = 100, Coat = 101, Pants = 102, Shoes = 103, SuitAll = 104, SuitUpBody = 105, SuitAllBody = 106;
    public const uint Socks = 107, Gloves = 108, Top = 109, Back = 112, Vehicle = 122, Skin = 121, Face = 123, Neck = 127;
    /// <summary>
    /// Ids of the expendable rows. Cosmetolo and Brush are also named by the consume table, so
    /// their ids must agree in both tables.
    /// </summary>
    public const uint Social = 200, Gift = 201, Hidden = 202, Material = 203, Cosmetolo = 9, Brush = 10;
    /// <summary>
    /// Second items for the same parts as Hair, Coat, Pants and Shoes, so a test can tell a plain
    /// piece from a chosen one in one slot.
    /// </summary>
    public const uint DefaultHair = 300, DefaultCoat = 301, DefaultPants = 302, DefaultShoes = 303;
    public const uint DefaultHand = 40000;

    public static void Use()
    {
        Config_t_item.Instance = Config_t_item.FromRows(
            Equip(Hair, ItemCoustum_2rdType.Hair, "Red Hair"), Equip(Coat, ItemCoustum_2rdType.Coat, "Blue Coat"),
            Equip(Pants, ItemCoustum_2rdType.Pants, "Grey Pants"), Equip(Shoes, ItemCoustum_2rdType.Shoes, "Shoes"),
            Equip(SuitAll, ItemCoustum_2rdType.All, "Suit"), Equip(SuitUpBody, ItemCoustum_2rdType.UpBody, "Top Suit"),
            Equip(SuitAllBody, ItemCoustum_2rdType.AllBody, "Body Suit"), Equip(Socks, ItemCoustum_2rdType.Socks, "Socks"),
            Equip(Gloves, ItemCoustum_2rdType.Gloves, "Gloves"), Equip(Top, ItemCoustum_2rdType.Top, "Hat"),
            Equip(Back, ItemCoustum_2rdType.Back, "Wings"), Equip(Vehicle, ItemCoustum_2rdType.Vehicle, "Scooter"),
            Equip(Skin, ItemCoustum_2rdType.Skin, "Skin"), Equip(Face, ItemCoustum_2rdType.Face, "Face"),
            Equip(Neck, ItemCoustum_2rdType.Neck, "Necklace"), Equip(DefaultHand, ItemCoustum_2rdType.LeftHand, "Hand"),
            Equip(DefaultHair, ItemCoustum_2rdType.Hair, "Plain Hair"), Equip(DefaultCoat, ItemCoustum_2rdType.Coat, "Plain Coat"),
            Equip(DefaultPants, ItemCoustum_2rdType.Pants, "Plain Pants"), Equip(DefaultShoes, ItemCoustum_2rdType.Shoes, "Plain Shoes"),
            Use(Social, ItemExpendable_2ndType.Social, "Horn"), Use(Gift, ItemExpendable_2ndType.Packet, "Gift Box"),
            Use(Hidden, ItemExpendable_2ndType.Hide, "Hidden"), Use(Material, ItemExpendable_2ndType.Material, "Cloth"),
            Use(Cosmetolo, ItemExpendable_2ndType.Other, "Cosmetic Liquid"), Use(Brush, ItemExpendable_2ndType.Material, "Brush"));
        // Links two consume kinds to their items: looking up the Brush kind gives item 10, whose
        // own row is in the item table above.
        Config_t_consume.Instance = Config_t_consume.FromRows(
            new Item_t_consume { f_ConsumeID = (uint)Config_t_consume.eConsumeItemType.Cosmetolo, f_ItemID = Cosmetolo },
            new Item_t_consume { f_ConsumeID = (uint)Config_t_consume.eConsumeItemType.Brush, f_ItemID = Brush });
    }

    /// <summary>
    /// Both tables go back to null, so a later test cannot read these rows by accident.
    /// </summary>
    public static void Clear()
    {
        Config_t_item.Instance = null;
        Config_t_consume.Instance = null;
    }

    /// <summary>
    /// The id names the owned entry and item the table row, so two entries with different ids may
    /// share one item. The item is not checked against the table.
    /// </summary>
    public static Item Owned(long id, uint item, uint count = 1, uint expiry = 0) =>
        new() { m_nID = id, m_nType = item, m_nCount = count, m_nExpiredTime = expiry };

    /// <summary>
    /// The second type has meaning only together with the first: part and expendable kind are
    /// separate enums stored in the same byte field. Only Coat gets the decompose value "1,50,0",
    /// so use it where a test needs one.
    /// </summary>
    private static Item_t_item Equip(uint id, ItemCoustum_2rdType part, string name) =>
        new() { f_ItemID = id, f_Type1 = (byte)Item_1stType.Equip, f_Type2 = (byte)part, f_SexNeed = 2, f_Name_old = name, f_DecomposeProductID = id == Coat ? "1,50,0" : "" };

    private static Item_t_item Use(uint id, ItemExpendable_2ndType kind, string name) =>
        new() { f_ItemID = id, f_Type1 = (byte)Item_1stType.Expendable, f_Type2 = (byte)kind, f_SexNeed = 2, f_Name_old = name };
}
