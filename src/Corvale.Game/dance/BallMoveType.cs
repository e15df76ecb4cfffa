namespace Corvale.Game.Dance;

/// <summary>What a crit ball is doing.</summary>
public enum BallMoveType
{
    Stop = 0,
    Drop = 1,
    Rebound = 2,
    Flyback = 3,
}
