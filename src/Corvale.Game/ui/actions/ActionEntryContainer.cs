/*
 * Stores a runner's entries by id and keeps their next, previous, parent and child links
 * consistent as entries come and go. AddEntry assigns the id; InsertChildEntryTo and AppendEntryTo
 * build on it and then link the entry to a parent or predecessor that must already have its own
 * id. RemoveEntry takes out an entry with its whole sub-tree and joins up what remains.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>Owns the entries of a runner's tree and hands out their ids one after the other from the root id.</summary>
public sealed class ActionEntryContainer
{
    public int rootId;
    /// <summary>
    /// The id the next added entry will get; while negative, the LatestId getter starts it from
    /// rootId.
    /// </summary>
    public int latestId = ActionEntry.kNotExistId;
    public ActionEntryDictionary entryDict = new();

    public int LatestId
    {
        get
        {
            if (latestId < 0)
            {
                latestId = rootId;
            }

            return latestId;
        }
        set => latestId = value;
    }

    /// <summary>The first entry of the top chain; none for an empty tree, or for a damaged one without an entry at the root id.</summary>
    public ActionEntry? RootEntry
    {
        get
        {
            if (entryDict.Count == 0)
            {
                // Reading the root of an empty tree also restarts the numbering, so the next entry
                // gets id 0.
                ResetIds();
                return null;
            }

            return GetEntry(rootId);
        }
    }

    public ActionEntryDictionary EntryDict => entryDict;

    public void ResetIds()
    {
        rootId = 0;
        latestId = ActionEntry.kNotExistId;
    }

    public ActionEntry? GetEntry(int id) => entryDict.TryGetValue(id, out var e) ? e : null;

    /// <summary>
    /// In a fresh container the first entry gets id 0 and latestId becomes 1, the id of the second.
    /// </summary>
    public void AddEntry(ActionEntry entry)
    {
        var key = LatestId;
        entryDict.Add(key, entry);
        latestId = key + 1;
        entry.id = key;
    }

    /// <summary>
    /// Starts a new child chain in the block. The kind is checked before anything is added, so a
    /// refused call leaves the tree as it was.
    /// </summary>
    public void InsertChildEntryTo(ActionEntry childEntry, ActionEntry parentEntry)
    {
        if (parentEntry.entryType != ActionEntryType.ParallelBlock)
        {
            throw new InvalidOperationException("Trying to insert child entry into non-ParallelBlock parent entry");
        }

        AddEntry(childEntry);
        childEntry.parentId = parentEntry.id;
        parentEntry.AddChildId(childEntry.id);
    }

    /// <summary>
    /// Any nextId that thisEntry had is overwritten, not relinked, so thisEntry should be the last
    /// of its chain.
    /// </summary>
    public void AppendEntryTo(ActionEntry nextEntry, ActionEntry thisEntry)
    {
        AddEntry(nextEntry);
        thisEntry.nextId = nextEntry.id;
        nextEntry.prevId = thisEntry.id;
    }

    public void RemoveEntry(ActionEntry entry)
    {
        foreach (var child in entry.GetChildEntries(this))
        {
            // The links after the child are collected and removed before the child itself;
            // removing the child first would promote its successor to a new child of the block.
            var chain = new List<ActionEntry>();
            for (var e = child.HasNext ? GetEntry(child.nextId) : null; e is not null; e = e.HasNext ? GetEntry(e.nextId) : null)
            {
                if (chain.Contains(e))
                {
                    break;
                }

                chain.Add(e);
            }

            foreach (var e in chain)
            {
                RemoveEntry(e);
            }

            RemoveEntry(child);
        }

        if (entry.id == rootId)
        {
            if (!entry.HasNext)
            {
                // The next entry added takes over this id and is therefore found at rootId again.
                latestId = entry.id;
            }
            else
            {
                rootId = entry.nextId;
                if (GetEntry(entry.nextId) is { } next)
                {
                    next.prevId = ActionEntry.kNotExistId;
                }
            }
        }

        if (entry.HasPrev && GetEntry(entry.prevId) is { } prev)
        {
            if (!entry.HasNext)
            {
                prev.nextId = ActionEntry.kNotExistId;
            }
            else
            {
                prev.nextId = entry.nextId;
                if (GetEntry(entry.nextId) is { } next)
                {
                    next.prevId = entry.prevId;
                }
            }
        }

        // The removed head's successor takes its place under the parent, since only a head carries
        // a parentId.
        if (entry.HasParent && GetEntry(entry.parentId) is { } parent)
        {
            parent.RemoveChildId(entry.id);
            if (entry.HasNext && GetEntry(entry.nextId) is { } next)
            {
                parent.childEntryIds.Add(next.id);
                next.prevId = ActionEntry.kNotExistId;
                next.parentId = parent.id;
            }
        }

        entryDict.Remove(entry.id);
    }

    public void RemoveAllEntries()
    {
        entryDict.Clear();
        ResetIds();
    }
}
