namespace Corvale.Game.Client;

/// <summary>The sub-tabs of the mall's costume tab.</summary>
public enum MallFilter_Clothing : byte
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
