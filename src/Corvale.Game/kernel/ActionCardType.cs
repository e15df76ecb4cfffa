/*
 * Sorts action cards by kind; the values between Vehicle (2) and Max (11) have no name here.
 */
namespace Corvale.Game.Kernel;

public enum ActionCardType
{
    None = 0,
    Action = 1,
    Vehicle = 2,
    Max = 11,
}
