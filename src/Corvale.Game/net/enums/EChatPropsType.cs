namespace Corvale.Game.Net.Enums;

/// <summary>Kinds of chat prop.</summary>
public enum EChatPropsType : byte
{
    None = 0,
    Emoji = 1,
    Bubble = 2,
    Color = 3,
}
