/*
 * Byte-sized item classes; an unset field reads as Equip, and Max is one past the last.
 */
namespace Corvale.Game.Kernel;

public enum Item_1stType : byte
{
    Equip = 0,
    Expendable = 1,
    Max = 2,
}
