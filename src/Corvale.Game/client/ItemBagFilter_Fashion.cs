namespace Corvale.Game.Client;

/// <summary>The sub-tabs of the bag's costume tab.</summary>
public enum ItemBagFilter_Fashion : byte
{
    Min = 0,
    All = 1,
    Suit = 2,
    Hair = 3,
    Coat = 4,
    Pants = 5,
    Shoes = 6,
    Max = 7,
}
