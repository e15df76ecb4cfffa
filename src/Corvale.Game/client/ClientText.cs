namespace Corvale.Game.Client;

/// <summary>Localised texts the managers show: keys as they stand, and server result codes under their number.</summary>
internal static class ClientText
{
    public static string Get(string key) => Localization.Exists(key) ? Localization.Get(key) : key;

    public static string Code(uint code) => Get(code.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
