/*
 * Tells the roulette help from none, the default value.
 */
namespace Corvale.Game;

public enum HelpType
{
    None = 0,
    Roulette = 1,
}
