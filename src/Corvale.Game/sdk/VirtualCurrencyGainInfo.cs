/*
 * Adds two text attributes to a currency change, kept under their quoted keys by the same
 * inherited accessors as the base properties.
 */
namespace Corvale.Game.Sdk;

/// <summary>Virtual currency rewarded ("virtualcurrency.reward").</summary>
public class VirtualCurrencyGainInfo : VirtualCurrencyInfo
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
