/*
 * Sorts songs by musical style; an unset value reads as pop, since pop is zero.
 */
namespace Corvale.Game.Dance;

public enum eMusicStyle
{
    pop = 0,
    rock = 1,
    blues = 2,
    hiphop = 3,
    rap = 4,
    other = 5,
}
