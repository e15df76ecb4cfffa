using System.Globalization;

namespace Corvale.Game.Screens.Shop;

/// <summary>The texts the shop's windows show for the server's result codes: the text under the code's number.</summary>
internal static class ShopTexts
{
    public static string Code(uint code) => Localization.Get(code.ToString(CultureInfo.InvariantCulture));
}
