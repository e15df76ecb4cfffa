using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>
/// How suits and separate parts displace each other on a try-on, whatever the try-on keeps per part: a one-piece
/// All covers coat and trousers, an UpBody hair and coat, an AllBody hair, coat, trousers and shoes. A piece put on
/// takes off what it covers and the first worn suit that stands in its way, whose bare parts get their defaults back.
/// </summary>
public static class CostumeSuits
{
    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForHair =
        [(ItemCoustum_2rdType.UpBody, [ItemCoustum_2rdType.Coat]), (ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Coat, ItemCoustum_2rdType.Pants, ItemCoustum_2rdType.Shoes])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForCoat =
        [(ItemCoustum_2rdType.All, [ItemCoustum_2rdType.Pants]), (ItemCoustum_2rdType.UpBody, [ItemCoustum_2rdType.Hair]),
         (ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Pants, ItemCoustum_2rdType.Shoes])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForPants =
        [(ItemCoustum_2rdType.All, [ItemCoustum_2rdType.Coat]), (ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Coat, ItemCoustum_2rdType.Shoes])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForShoes =
        [(ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Coat, ItemCoustum_2rdType.Pants])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForAll =
        [(ItemCoustum_2rdType.UpBody, [ItemCoustum_2rdType.Hair]), (ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Shoes])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForUpBody =
        [(ItemCoustum_2rdType.All, [ItemCoustum_2rdType.Pants]), (ItemCoustum_2rdType.AllBody, [ItemCoustum_2rdType.Pants, ItemCoustum_2rdType.Shoes])];

    private static readonly (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] ForAllBody =
        [(ItemCoustum_2rdType.All, []), (ItemCoustum_2rdType.UpBody, [])];

    /// <summary>The three suits, in the order a try-on's start checks them.</summary>
    public static ReadOnlySpan<ItemCoustum_2rdType> Suits => [ItemCoustum_2rdType.All, ItemCoustum_2rdType.UpBody, ItemCoustum_2rdType.AllBody];

    /// <summary>The parts a suit covers; none for a part that is no suit.</summary>
    public static ReadOnlySpan<ItemCoustum_2rdType> Covered(ItemCoustum_2rdType suit) => suit switch
    {
        ItemCoustum_2rdType.All => [ItemCoustum_2rdType.Coat, ItemCoustum_2rdType.Pants],
        ItemCoustum_2rdType.UpBody => [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Coat],
        ItemCoustum_2rdType.AllBody => [ItemCoustum_2rdType.Hair, ItemCoustum_2rdType.Coat, ItemCoustum_2rdType.Pants, ItemCoustum_2rdType.Shoes],
        _ => [],
    };

    /// <summary>Whether an emptied part gets a default piece back: hair, coat, trousers, shoes, gloves, skin and face do.</summary>
    public static bool HasDefault(ItemCoustum_2rdType part) =>
        part is ItemCoustum_2rdType.Hair or ItemCoustum_2rdType.Coat or ItemCoustum_2rdType.Pants or ItemCoustum_2rdType.Shoes
            or ItemCoustum_2rdType.Gloves or ItemCoustum_2rdType.Skin or ItemCoustum_2rdType.Face;

    /// <summary>
    /// Makes room for a piece on an empty <paramref name="part"/>: takes off what a suit covers, then the first worn
    /// suit in its way (<paramref name="takeOff"/> tells whether it was worn) and refills the parts that suit leaves bare.
    /// </summary>
    public static void MakeRoom(ItemCoustum_2rdType part, Func<ItemCoustum_2rdType, bool> takeOff, Action<ItemCoustum_2rdType> refill)
    {
        foreach (var covered in Covered(part))
        {
            takeOff(covered);
        }

        foreach (var (suit, bare) in InTheWay(part))
        {
            if (takeOff(suit))
            {
                foreach (var p in bare)
                {
                    refill(p);
                }

                return;
            }
        }
    }

    /// <summary>After a piece of <paramref name="part"/> came off: a suit's covered parts, or the part itself, are refilled.</summary>
    public static void LeaveBare(ItemCoustum_2rdType part, Action<ItemCoustum_2rdType> refill)
    {
        var covered = Covered(part);
        if (covered.IsEmpty)
        {
            refill(part);
            return;
        }

        foreach (var p in covered)
        {
            refill(p);
        }
    }

    private static (ItemCoustum_2rdType Suit, ItemCoustum_2rdType[] Bare)[] InTheWay(ItemCoustum_2rdType part) => part switch
    {
        ItemCoustum_2rdType.Hair => ForHair,
        ItemCoustum_2rdType.Coat => ForCoat,
        ItemCoustum_2rdType.Pants => ForPants,
        ItemCoustum_2rdType.Shoes => ForShoes,
        ItemCoustum_2rdType.All => ForAll,
        ItemCoustum_2rdType.UpBody => ForUpBody,
        ItemCoustum_2rdType.AllBody => ForAllBody,
        _ => [],
    };
}
