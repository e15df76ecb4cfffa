namespace Corvale.Game.Net.Enums;

/// <summary>Which of an article's prices is paid.</summary>
public enum ePriceType : byte
{
    SevenDay = 0,
    ThirtyDay = 1,
    Permanent = 2,
}
