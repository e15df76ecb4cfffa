/*
 * Numbers the mall's sort orders; LocalizationText.GetMallSortText has an arm for each.
 */
namespace Corvale.Game.Kernel;

public enum eMallGoodsSortType
{
    DefaultSort = 0,
    DiscountFirst = 1,
    GemFirst = 2,
    PtFirst = 3,
    GoldFirst = 4,
    PriceHighToLow = 5,
    PriceLowToHigh = 6,
}
