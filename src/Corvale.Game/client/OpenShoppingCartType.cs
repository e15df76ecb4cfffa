namespace Corvale.Game.Client;

/// <summary>The eight lists of the shopping cart; the value is the list's index.</summary>
public enum OpenShoppingCartType
{
    Buy = 0,
    BuyAll = 1,
    OpenShoppingCart = 2,
    QuickBuy = 3,
    Send = 4,
    SendShoppingCart = 5,
    SendAll = 6,
    QuickBuyAndUse = 7,
    Max = 8,
}
