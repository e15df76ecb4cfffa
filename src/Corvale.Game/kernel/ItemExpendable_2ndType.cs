/*
 * Byte-sized item kinds with gaps: 11 to 15 and 17 are unnamed, so not every number below Max is a
 * member.
 */
namespace Corvale.Game.Kernel;

public enum ItemExpendable_2ndType : byte
{
    Social = 0,
    Packet = 1,
    Material = 2,
    Present = 3,
    CurrencyCommon = 4,
    CurrencyOther = 5,
    ClothChip = 6,
    SpiritChip = 7,
    SpiritExp = 8,
    SpiritFood = 9,
    Other = 10,
    Hide = 16,
    FashionChip = 18,
    Max = 19,
}
