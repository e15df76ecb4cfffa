namespace Corvale.LocalServer.Game;

/// <summary>
/// What a use spends from the bag: a horn line takes one horn of the sender's bag, an action card takes the cards
/// its row costs from the one who plays it, each in a transaction of its own.
/// </summary>
public sealed partial class ItemService : IHornStock
{
    public bool TryTake(uint roleId, uint itemId) => TryTake(roleId, itemId, 1);

    /// <summary>
    /// Takes <paramref name="count"/> unexpired <paramref name="itemId"/> from the role's bag, the entries that run
    /// out first, and pushes the change to the role's connection; false, with nothing changed, when the bag holds
    /// fewer. Nothing to take is always true.
    /// </summary>
    public bool TryTake(uint roleId, uint itemId, uint count)
    {
        if (count == 0)
        {
            return true;
        }

        var changes = Store.Change<ItemChanges?>(roleId, Now(), tx =>
        {
            var entries = tx.Items()
                .Where(i => i.ItemId == itemId && i.Count > 0 && (i.Expiry == 0 || i.Expiry > tx.Now))
                .OrderBy(i => i.Expiry == 0 ? uint.MaxValue : i.Expiry)
                .ToList();
            if (entries.Sum(i => (long)i.Count) < count)
            {
                return null;
            }

            var left = count;
            foreach (var entry in entries)
            {
                if (left == 0)
                {
                    break;
                }

                var take = Math.Min(left, entry.Count);
                tx.Take(entry, take);
                left -= take;
            }

            return tx.Changes;
        }, static c => c is not null);
        if (changes is null)
        {
            return false;
        }

        if (_server.Sessions.FirstOrDefault(s => s.RoleId == roleId) is { } session)
        {
            Push(session, changes);
        }

        return true;
    }

    /// <summary>How many unexpired <paramref name="itemId"/> the role's bag holds.</summary>
    public long CountOf(uint roleId, uint itemId)
    {
        var now = Now();
        return Store.Items(roleId).Where(i => i.ItemId == itemId && (i.Expiry == 0 || i.Expiry > now)).Sum(i => (long)i.Count);
    }
}
