namespace Corvale.Game.Kernel;

public enum CurrencyType : byte
{
    CurrencyType_Gold = 1,
    CurrencyType_Pt = 2,
    CurrencyType_Gem = 3,
}
