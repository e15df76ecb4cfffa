/*
 * Holds no fields of its own: each property goes through the inherited getters and SetAttribute,
 * so the quoted keys, not the property names, decide where a value is kept.
 */
namespace Corvale.Game.Sdk;

/// <summary>A virtual-currency change.</summary>
public class VirtualCurrencyInfo : BaseInfo
{
    public double Amount
    {
        get => GetDouble("amount");
        set => SetAttribute("amount", value);
    }

    public string? VirtualCurrencyType
    {
        get => GetText("virtualCurrencyType");
        set => SetAttribute("virtualCurrencyType", value);
    }

    public double VirtualCurrencyTotal
    {
        get => GetDouble("virtualCurrencyTotal");
        set => SetAttribute("virtualCurrencyTotal", value);
    }
}
