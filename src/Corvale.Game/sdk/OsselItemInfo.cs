/*
 * Holds an item record as named attributes in BaseInfo: each property is a typed view of one key,
 * and those keys are what the sender chain receives when OsselSDK sends a record's attributes.
 */
namespace Corvale.Game.Sdk;

/// <summary>The analytics item record ("item.change"); not the game's protocol item record.</summary>
public class OsselItemInfo : BaseInfo
{
    public int Amount
    {
        get => GetInt("amount");
        set => SetAttribute("amount", value);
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

    public int ItemTotal
    {
        get => GetInt("itemTotal");
        set => SetAttribute("itemTotal", value);
    }
}
