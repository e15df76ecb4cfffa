namespace Corvale.Game.Client;

/// <summary>How a chat prop shows: an emoji, a sticker (an emoji row with a price), a bubble or a text colour.</summary>
public enum ChatPropShowType
{
    Emoji = 0,
    Sticker = 1,
    Bubble = 2,
    Text = 3,
}
