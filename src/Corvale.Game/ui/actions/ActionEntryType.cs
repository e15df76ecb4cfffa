/*
 * Separates entries that carry an action from blocks that hold children.
 */
namespace Corvale.Game.Ui.Actions;

public enum ActionEntryType
{
    Executable = 0,
    ParallelBlock = 1,
}
