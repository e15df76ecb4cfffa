namespace Corvale.Game.Dance;

/// <summary>The direction of one arrow of the arrow-key mode.</summary>
public enum QuellanArrowsDirection : byte
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    End = 5,
}
