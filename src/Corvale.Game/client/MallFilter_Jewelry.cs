namespace Corvale.Game.Client;

/// <summary>The sub-tabs of the mall's accessory tab.</summary>
public enum MallFilter_Jewelry : byte
{
    Min = 0,
    All = 1,
    Headwear = 2,
    HandJewelry = 3,
    Other = 4,
    Max = 5,
}
