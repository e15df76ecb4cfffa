namespace Corvale.Game.Client;

/// <summary>The sub-tabs of the bag's consumable tab.</summary>
public enum ItemBagFilter_Function : byte
{
    Min = 0,
    All = 1,
    Function = 2,
    Max = 3,
}
