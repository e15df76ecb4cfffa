/*
 * Adds the consuming channel and its type to the base item data, stored as attributes under the
 * fixed keys below.
 */
namespace Corvale.Game.Sdk;

/// <summary>An item consumed.</summary>
public class ItemConsumeInfo : OsselItemInfo
{
    public string? ConsumeChannel
    {
        get => GetText("consumeChannel");
        set => SetAttribute("consumeChannel", value);
    }

    public string? ConsumeChannelType
    {
        get => GetText("consumeChannelType");
        set => SetAttribute("consumeChannelType", value);
    }
}
