/*
 * Numbers the tabs 1 to 7, with Min and Max as outer bounds.
 */
namespace Corvale.Game.Client;

/// <summary>The mall's main tabs.</summary>
public enum MallFilter_Main : byte
{
    Min = 0,
    Recommend = 1,
    Hot = 2,
    Clothing = 3,
    Jewelry = 4,
    Item = 5,
    NotSale = 6,
    Eggs = 7,
    Max = 8,
}
