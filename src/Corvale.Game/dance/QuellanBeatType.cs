namespace Corvale.Game.Dance;

/// <summary>The input keys of the arrow-key mode: the four directions and the Beat key.</summary>
public enum QuellanBeatType : byte
{
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    Beat = 5,
}
