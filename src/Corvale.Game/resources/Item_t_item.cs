/*
 * Holds one item's stored cells and translates its name and description through Localization
 * whenever they are read, keeping no translated copy in the row.
 */
namespace Corvale.Game.Resources;

/// <summary>One row of the item table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_item
{
    public uint f_ItemID;
    public string f_Name_old = "";
    public ushort f_FirstOrder;
    public string f_NameColor = "";
    public string f_IconName = "";
    public string f_Gene = "";
    /// <summary>
    /// Holds an Item_1stType value as a byte; the gift preview lists keep an id only when this
    /// equals Equip.
    /// </summary>
    public byte f_Type1;
    public byte f_Type2;
    public byte f_SexNeed;
    public string f_BestBefore = "";
    public byte f_AssignmentType;
    public ushort f_Assignment;
    public string f_Link = "";
    public string f_GainPath = "";
    public ushort f_MaxStackCount;
    public string f_DecomposeProductID = "";
    public byte f_LabelType;
    public bool f_LightEffect;
    public string f_Description_old = "";

    public string f_Name => Localization.Get(f_Name_old);

    public string f_Description => Localization.Get(f_Description_old);
}
