using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The item table, keyed by f_ItemID.</summary>
public sealed class Config_t_item : KeyedConfigTable<Config_t_item, Item_t_item, uint>
{
    /// <summary>True for equipment of a face part: skin, face, eye, eyebrow or lip.</summary>
    public bool IsFace(uint itemID)
    {
        var row = GetConfig(itemID);
        if (row is null || row.f_Type1 != (byte)Item_1stType.Equip)
        {
            return false;
        }

        return (ItemCoustum_2rdType)row.f_Type2 is ItemCoustum_2rdType.Skin or ItemCoustum_2rdType.Face
            or ItemCoustum_2rdType.Eye or ItemCoustum_2rdType.Eyebrow or ItemCoustum_2rdType.Lip;
    }

    protected override uint KeyOf(Item_t_item row) => row.f_ItemID;
}
