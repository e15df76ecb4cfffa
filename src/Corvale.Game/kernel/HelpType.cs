/*
 * A help selector whose zero value, None, is what an unset field holds.
 */
namespace Corvale.Game.Kernel;

public enum HelpType
{
    None = 0,
    Roulette = 1,
}
