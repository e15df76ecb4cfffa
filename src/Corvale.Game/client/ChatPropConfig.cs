using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>One chat prop of the catalogue, copied from its row of the emoji, bubble or font-colour table.</summary>
public sealed class ChatPropConfig
{
    public ChatPropShowType PropType = ChatPropShowType.Bubble;
    public uint ID;
    public string Name = "";
    public string Icon = "";
    public string Res = "";
    public uint Order;
    public string Desc = "";
    public string Price = "";
    public bool Unlocked;

    /// <summary>The prop of <paramref name="id"/> in the table of its kind; none for a kind outside the four or a missing row.</summary>
    public static ChatPropConfig? Create(ChatPropShowType type, uint id) => type switch
    {
        ChatPropShowType.Emoji or ChatPropShowType.Sticker => Config_t_chat_emoji.Instance?.GetConfig(id) is { } e
            ? From(type, e.f_Index, e.f_Name, e.f_Icon, e.f_Resource, e.f_Order, e.f_Desc, e.f_Price) : null,
        ChatPropShowType.Bubble => Config_t_chat_bubble.Instance?.GetConfig(id) is { } b
            ? From(type, b.f_Index, b.f_Name, b.f_Icon, b.f_Resource, b.f_Order, b.f_Desc, b.f_Price) : null,
        ChatPropShowType.Text => Config_t_chat_font_color.Instance?.GetConfig(id) is { } c
            ? From(type, c.f_Index, c.f_Name, c.f_Icon, c.f_Resource, c.f_Order, c.f_Desc, c.f_Price) : null,
        _ => null,
    };

    private static ChatPropConfig From(ChatPropShowType type, uint id, string name, string icon, string res, uint order, string desc, string price) =>
        new() { PropType = type, ID = id, Name = name, Icon = icon, Res = res, Order = order, Desc = desc, Price = price };
}
