/*
 * Two placement choices with explicit numbers, so reordering them changes no value.
 */
namespace Corvale.Game.Ui;

public enum UIChildAlignment
{
    UpperLeft = 0,
    MiddleCenter = 1,
}
