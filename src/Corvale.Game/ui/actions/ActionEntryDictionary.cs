namespace Corvale.Game.Ui.Actions;

/// <summary>The entries of a runner's tree by id.</summary>
public sealed class ActionEntryDictionary : SerializableDictionary<int, ActionEntry>
{
}
