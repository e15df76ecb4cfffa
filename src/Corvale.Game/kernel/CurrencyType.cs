namespace Corvale.Game.Kernel;

/// <summary>The three currencies by their item ids; Min and Max bound them.</summary>
public enum CurrencyType : byte
{
    Min = 0,
    CurrencyType_Gold = 1,
    CurrencyType_Pt = 2,
    CurrencyType_Gem = 3,
    Max = 4,
}
