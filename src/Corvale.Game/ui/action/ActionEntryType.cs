/*
 * Two kinds of entry, numbered like Corvale.Game.Ui.Actions.ActionEntryType but a separate type.
 */
namespace Corvale.Game;

public enum ActionEntryType
{
    Executable = 0,
    ParallelBlock = 1,
}
