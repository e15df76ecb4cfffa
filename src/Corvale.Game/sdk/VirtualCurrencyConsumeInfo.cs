namespace Corvale.Game.Sdk;

/// <summary>Virtual currency spent ("virtualcurrency.consume"); the wire key "itmeNum" is spelled so.</summary>
public class VirtualCurrencyConsumeInfo : VirtualCurrencyInfo
{
    public int ItmeNum
    {
        get => GetInt("itmeNum");
        set => SetAttribute("itmeNum", value);
    }

    public string? ItemName
    {
        get => GetText("itemName");
        set => SetAttribute("itemName", value);
    }

    public string? ItemType
    {
        get => GetText("itemType");
        set => SetAttribute("itemType", value);
    }
}
