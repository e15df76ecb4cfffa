namespace Corvale.Game.Dance;

/// <summary>The side of a Track press note (Left, Right), or the way a slider note is dragged.</summary>
public enum eTrackDirection
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}
