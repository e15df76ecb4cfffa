/*
 * Numbers the tabs 1 to 6, with Min and Max as outer bounds.
 */
namespace Corvale.Game.Client;

/// <summary>The bag's main tabs.</summary>
public enum ItemBagFilter_Main : byte
{
    Min = 0,
    Fashion = 1,
    Jewelry = 2,
    Function = 3,
    Gift = 4,
    LatelyGet = 5,
    Expire = 6,
    Max = 7,
}
