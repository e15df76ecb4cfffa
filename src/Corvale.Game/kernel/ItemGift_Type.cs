/*
 * Gift kinds numbered from 0 without gaps; Max is one past the last.
 */
namespace Corvale.Game.Kernel;

public enum ItemGift_Type
{
    Gift_Common = 0,
    Gift_Random = 1,
    Gift_Selectable = 2,
    Max = 3,
}
