/*
 * Grades an action card by number; a default value is None, and Max directly follows Double.
 */
namespace Corvale.Game.Kernel;

public enum ActionCardNumber
{
    None = 0,
    Single = 1,
    Double = 2,
    Max = 3,
}
