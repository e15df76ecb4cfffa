/*
 * Names the vertical and horizontal directions, each with a fixed number.
 */
namespace Corvale.Game.Ui;

public enum UIAxis
{
    Vertical = 0,
    Horizontal = 1,
}
