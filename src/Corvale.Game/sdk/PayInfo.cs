/*
 * Typed access to the attributes inherited from BaseInfo: no property has a field of its own, and
 * getter and setter share one literal key.
 */
namespace Corvale.Game.Sdk;

/// <summary>A finished payment ("role.recharge").</summary>
public class PayInfo : BaseInfo
{
    public string? Currency
    {
        get => GetText("currency");
        set => SetAttribute("currency", value);
    }

    public int Money
    {
        get => GetInt("money");
        set => SetAttribute("money", value);
    }

    public string? GameTradeNo
    {
        get => GetText("gameTradeNo");
        set => SetAttribute("gameTradeNo", value);
    }
}
