using System.Runtime.CompilerServices;
using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>
/// The key comparers of the maps keyed by the byte enumerations of items, bag and mall tabs and currencies: they
/// compare and hash the low 8 bits of the value, so such maps never box their keys.
/// </summary>
public static class ItemCommonDefault
{
    public static readonly ItemClothEnumComparer ClothEnumComparer = new();
    public static readonly CurrencyTypeEnumComplarer CurrencyTypeEnumComplarer = new();
    public static readonly ItemMallFilterMainEnumComparer ItemMallFilterMainEnumComparer = new();
    public static readonly ItemBagFilterMainEnumComparer ItemBagFilterMainEnumComparer = new();
    public static readonly ItemMallFilterClothEnumComparer itemMallFilterClothEnumComparer = new();
    public static readonly ItemMallFilterJewelryEnumComparer itemMallFilterJewelryEnumComparer = new();
}

/// <summary>Equality of a byte enumeration by its low 8 bits.</summary>
public abstract class ByteEnumComparer<T> : IEqualityComparer<T> where T : unmanaged, Enum
{
    public bool Equals(T x, T y) => Low(x) == Low(y);

    public int GetHashCode(T obj) => Low(obj);

    private static byte Low(T value) => Unsafe.As<T, byte>(ref value);
}

public sealed class ItemClothEnumComparer : ByteEnumComparer<ItemCoustum_2rdType>;

public sealed class CurrencyTypeEnumComplarer : ByteEnumComparer<CurrencyType>;

public sealed class ItemMallFilterMainEnumComparer : ByteEnumComparer<MallFilter_Main>;

public sealed class ItemBagFilterMainEnumComparer : ByteEnumComparer<ItemBagFilter_Main>;

public sealed class ItemMallFilterClothEnumComparer : ByteEnumComparer<MallFilter_Clothing>;

public sealed class ItemMallFilterJewelryEnumComparer : ByteEnumComparer<MallFilter_Jewelry>;
