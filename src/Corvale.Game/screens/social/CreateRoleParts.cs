using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>The part of an item for the character creation and its checks: parts, face parts, facial bytes, names.</summary>
public static class CreateRoleParts
{
    /// <summary>The longest name the name input takes: a name fits in any role record and message.</summary>
    public const int MaxNameLength = 14;

    /// <summary>The item's second type when it is equipment (first type 0), else 0; null when the item table does not know it.</summary>
    public static byte? GetClothPart(uint itemID)
    {
        if (Config_t_item.Instance?.GetConfig(itemID) is not { } row)
        {
            Log.Warning($"ItemID not find:{itemID}");
            return null;
        }

        return row.f_Type1 == 0 ? row.f_Type2 : (byte)0;
    }

    /// <summary>Skin, face, eye, eyebrow and lip are the face parts.</summary>
    public static bool IsFace(byte part) => (ItemCoustum_2rdType)part is ItemCoustum_2rdType.Skin
        or ItemCoustum_2rdType.Face or ItemCoustum_2rdType.Eye or ItemCoustum_2rdType.Eyebrow or ItemCoustum_2rdType.Lip;

    /// <summary>A default value 0..1 as a facial byte: the single-precision product with 100, truncated (0.53 gives 52).</summary>
    public static byte FacialByte(float value)
    {
        var product = value * 100f;
        return product <= 0 || float.IsNaN(product) ? (byte)0 : product >= 255 ? (byte)255 : (byte)product;
    }

    /// <summary>
    /// Why a name cannot be sent, or null when it can. Only an empty name is refused here (the server judges the
    /// rest); the input holds at most <see cref="MaxNameLength"/> characters, and a longer name pasted past it is
    /// refused too rather than cut, so the role never gets a name the player did not see.
    /// </summary>
    public static string? CheckName(string? name) =>
        string.IsNullOrEmpty(name) ? UI_CreateRoleWnd.InvalidNameKey
        : name.Length > MaxNameLength ? UI_CreateRoleWnd.InvalidNameKey
        : null;
}
