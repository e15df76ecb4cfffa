/*
 * Ranks dance difficulty in rising order; an unset field reads None.
 */
namespace Corvale.Game.Kernel;

public enum DanceDifficultyLevel
{
    None = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
}
