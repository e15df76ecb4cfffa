/*
 * Tells how an action card animates; numbering starts at 1, so a default value matches no member.
 */
namespace Corvale.Game.Kernel;

public enum ActionCardAnimType
{
    Once = 1,
    Stay = 2,
    Movable = 3,
}
