namespace Corvale.LocalServer.Game;

/// <summary>The horns of world chat: a horn line takes one horn of the sender's bag in a transaction of its own.</summary>
public sealed partial class ItemService : IHornStock
{
    /// <summary>
    /// Takes one unexpired <paramref name="itemId"/> from the role's bag, the entry that runs out first, and pushes
    /// the change to the role's connection; false, with nothing changed, when the bag has none.
    /// </summary>
    public bool TryTake(uint roleId, uint itemId)
    {
        var changes = Store.Change<ItemChanges?>(roleId, Now(), tx =>
        {
            var horn = tx.Items()
                .Where(i => i.ItemId == itemId && i.Count > 0 && (i.Expiry == 0 || i.Expiry > tx.Now))
                .OrderBy(i => i.Expiry == 0 ? uint.MaxValue : i.Expiry)
                .Cast<OwnedItem?>()
                .FirstOrDefault();
            if (horn is null)
            {
                return null;
            }

            tx.Take(horn.Value, 1);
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
}
