/*
 * Numbers the dance grades; Text.GetGradeStringName names S to D only.
 */
namespace Corvale.Game.Kernel;

public enum eDanceGradeLevel
{
    None = 0,
    S = 1,
    A = 2,
    B = 3,
    C = 4,
    D = 5,
    Max = 6,
}
