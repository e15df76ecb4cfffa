/*
 * Collects a game-defined event as named attributes of its base, with the body as a nested
 * dictionary that callers fill through EventBody.
 */
namespace Corvale.Game.Sdk;

/// <summary>A game-defined event ("custom.event") with its id, description and an ordered body.</summary>
public sealed class CustomEvent : BaseEvent
{
    public CustomEvent()
        : base("custom.event") => SetAttribute("EventBody", new OrderedDictionary<string, object?>(StringComparer.Ordinal));

    public string? EventId
    {
        get => GetText("EventId");
        set => SetAttribute("EventId", value);
    }

    public string? EventDesc
    {
        get => GetText("EventDesc");
        set => SetAttribute("EventDesc", value);
    }

    /// <summary>
    /// The constructor stores this dictionary, so the cast holds while "EventBody" keeps that type.
    /// Keys are case-sensitive.
    /// </summary>
    public OrderedDictionary<string, object?> EventBody => (OrderedDictionary<string, object?>)GetAttribute("EventBody")!;
}
