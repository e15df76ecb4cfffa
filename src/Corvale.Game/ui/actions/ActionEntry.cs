/*
 * Holds one node's links, kind and action, and answers what ActionRunner asks while it plays the
 * tree. Links are ids, not references, so walking to a child or a next entry needs the
 * ActionEntryContainer that assigned them. The runner prepares an entry, steps it while IsPlayable
 * holds, then follows nextId, first waiting on IsParallelBlockFinished if the entry is a block.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>
/// One node of a runner's tree: an executable entry with its action, or a parallel block whose children run side
/// by side. Entries chain through their next and previous ids; only the first entry of a child chain has a parent.
/// </summary>
public sealed class ActionEntry
{
    /// <summary>
    /// Marks a missing link; the container counts ids upward from its root id, which is 0 after a
    /// reset.
    /// </summary>
    public const int kNotExistId = -1;

    /// <summary>
    /// ActionRunner.Step reads this for parallel blocks: with Loop, a finished block is reset,
    /// prepared and started again.
    /// </summary>
    public enum ActionEntryWrapMode
    {
        Clamp = 0,
        Loop = 1,
    }

    public ActionEntryWrapMode entryWrapMode = ActionEntryWrapMode.Clamp;
    public int id;
    public int parentId = kNotExistId;
    public int nextId = kNotExistId;
    public int prevId = kNotExistId;
    /// <summary>
    /// One id per child chain, that of its head; later links of the chain are reached through
    /// nextId.
    /// </summary>
    public List<int> childEntryIds = [];
    public ActionEntryType entryType = ActionEntryType.Executable;
    public IAction? primaryAction;

    public int Id
    {
        get => id;
        set => id = value;
    }

    public int ParentId
    {
        get => parentId;
        set => parentId = value;
    }

    public int NextId
    {
        get => nextId;
        set => nextId = value;
    }

    public int PrevId
    {
        get => prevId;
        set => prevId = value;
    }

    public ActionEntryType EntryType
    {
        get => entryType;
        set => entryType = value;
    }

    public ActionEntryWrapMode EntryWrapMode
    {
        get => entryWrapMode;
        set => entryWrapMode = value;
    }

    public IAction? PrimaryAction
    {
        get => primaryAction;
        set
        {
            // A block is given no action of its own, so EntryType has to be set before this
            // property; writing the field directly skips the check.
            if (entryType != ActionEntryType.Executable)
            {
                throw new InvalidOperationException("Trying to set PrimaryAction to non-Executable entry");
            }

            primaryAction = value;
        }
    }

    public bool HasParent => parentId != kNotExistId;

    public bool HasNext => nextId != kNotExistId;

    public bool HasPrev => prevId != kNotExistId;

    public bool HasChild => entryType == ActionEntryType.ParallelBlock && childEntryIds.Count > 0;

    /// <summary>Playable while it has an action that is not done yet.</summary>
    public bool IsPlayable => primaryAction is not null && !primaryAction.IsDone();

    public void ResetNextId() => nextId = kNotExistId;

    public void ResetPrevId() => prevId = kNotExistId;

    public void AddChildId(int childId)
    {
        if (childEntryIds.Contains(childId))
        {
            Log.Error("Entry with id: " + childId + " already contained");
        }

        childEntryIds.Add(childId);
    }

    public void RemoveChildId(int childId) => childEntryIds.Remove(childId);

    /// <summary>
    /// Ids the container does not know are skipped. The result is a new list, which lets
    /// RemoveEntry drop children from childEntryIds while looping over it.
    /// </summary>
    public List<ActionEntry> GetChildEntries(ActionEntryContainer container)
    {
        var list = new List<ActionEntry>(childEntryIds.Count);
        foreach (var childId in childEntryIds)
        {
            if (container.GetEntry(childId) is { } child)
            {
                list.Add(child);
            }
        }

        return list;
    }

    /// <summary>
    /// Recurses through nested blocks: a block is finished when each child reports finished, so one
    /// without children is finished at once.
    /// </summary>
    public bool IsParallelBlockFinished(ActionEntryContainer container)
    {
        if (entryType == ActionEntryType.ParallelBlock)
        {
            foreach (var child in GetChildEntries(container))
            {
                if (!child.IsParallelBlockFinished(container))
                {
                    return false;
                }
            }

            return true;
        }

        if (!IsActionFinished(this))
        {
            return false;
        }

        if (!HasNext)
        {
            return true;
        }

        // A chain is judged by its head and its last entry only.
        var last = this;
        // Remembers visited ids so that a chain looping back ends the walk: with 3 -> 4 -> 3,
        // adding 3 again fails and 4 counts as the last entry.
        var seen = new HashSet<int> { id };
        while (last.HasNext && container.GetEntry(last.nextId) is { } next && seen.Add(next.id))
        {
            last = next;
        }

        return IsActionFinished(last);
    }

    public void StepAction(float deltaTime, bool shouldPause) => primaryAction?.OnStep(deltaTime, shouldPause);

    public void ResetAction() => primaryAction?.ResetStatus();

    public void PrepareAction() => primaryAction?.Prepare();

    /// <summary>
    /// An entry without an action counts as finished, so it does not hold up the block that waits
    /// for it.
    /// </summary>
    private static bool IsActionFinished(ActionEntry e) => e.primaryAction is null || e.primaryAction.IsDone();
}
