/*
 * Selects the player and volume AudioManager uses; Effect's name also forms its source objects'
 * names, such as Effect0.
 */
namespace Corvale.Game.Kernel;

public enum AudioChannel
{
    BGM = 1,
    Hit = 2,
    Effect = 3,
}
