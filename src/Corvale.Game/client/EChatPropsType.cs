namespace Corvale.Game.Client;

/// <summary>The kinds of chat prop the server keeps per player.</summary>
public enum EChatPropsType : byte
{
    None = 0,
    Emoji = 1,
    Bubble = 2,
    Color = 3,
    Max = 4,
}
