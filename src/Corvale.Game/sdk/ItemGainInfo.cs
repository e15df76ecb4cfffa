/*
 * Adds the gaining channel and its type to the base item data, as attributes under the fixed keys
 * below.
 */
namespace Corvale.Game.Sdk;

/// <summary>An item gained.</summary>
public class ItemGainInfo : OsselItemInfo
{
    public string? GainChannel
    {
        get => GetText("gainChannel");
        set => SetAttribute("gainChannel", value);
    }

    public string? GainChannelType
    {
        get => GetText("gainChannelType");
        set => SetAttribute("gainChannelType", value);
    }
}
