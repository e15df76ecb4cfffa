using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>One owned entry of a role's bag.</summary>
public readonly record struct OwnedItem(long InstanceId, uint ItemId, uint Count, uint Expiry, bool Equipped);

/// <summary>
/// The roles' bags in the server's database: every owned entry under an instance id that is never used twice,
/// with its item, count, expiry and worn flag; each role's five outfit groups (part to instance id) and the one it
/// wears; and the items that expired. A change that moves items or currencies runs in one transaction
/// (<see cref="Change{T}"/>): either all of it is on disk or none of it. Currencies are changed column by column
/// (<c>gold = gold + ?</c>), never by writing the role's row back.
/// </summary>
public sealed class ItemStore
{
    public const uint GoldItem = 1;
    public const uint PtItem = 2;
    public const uint GemItem = 3;
    public const uint ExpItem = 4;

    private readonly GameStore _store;

    public ItemStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS items (
                    instance_id INTEGER PRIMARY KEY AUTOINCREMENT, role_id INTEGER NOT NULL, item_id INTEGER NOT NULL,
                    count INTEGER NOT NULL, expire_time INTEGER NOT NULL, equipped INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS items_of_role ON items (role_id);
                CREATE TABLE IF NOT EXISTS item_groups (
                    role_id INTEGER NOT NULL, group_id INTEGER NOT NULL, part INTEGER NOT NULL, instance_id INTEGER NOT NULL,
                    PRIMARY KEY (role_id, group_id, part));
                CREATE TABLE IF NOT EXISTS item_wear (role_id INTEGER PRIMARY KEY, cur_group INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS item_expired (
                    role_id INTEGER NOT NULL, item_id INTEGER NOT NULL, time INTEGER NOT NULL, PRIMARY KEY (role_id, item_id));
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The role's entries, oldest first.</summary>
    public List<OwnedItem> Items(uint roleId) => _store.Locked(db => ItemTransaction.Read(db, null, roleId));

    /// <summary>One entry of the role's, or null when the role owns no entry of that id.</summary>
    public OwnedItem? Find(uint roleId, long instanceId) => _store.Locked(db => ItemTransaction.Find(db, null, roleId, instanceId));

    public byte CurrentGroup(uint roleId) => _store.Locked(db => ItemTransaction.CurrentGroup(db, null, roleId));

    /// <summary>The role's groups that hold anything: group to part to instance id.</summary>
    public Dictionary<byte, Dictionary<byte, long>> Groups(uint roleId) => _store.Locked(db => ItemTransaction.Groups(db, null, roleId));

    /// <summary>The items that expired in the role's bag: item id to the time it went.</summary>
    public Dictionary<uint, uint> Expired(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT item_id, time FROM item_expired WHERE role_id = $r ORDER BY time, item_id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<uint, uint>();
        while (r.Read())
        {
            map[(uint)r.GetInt64(0)] = (uint)r.GetInt64(1);
        }

        return map;
    });

    /// <summary>The role's gold, points, gems and experience as stored.</summary>
    public (long Gold, long Pt, long Gem, long Exp) Currencies(uint roleId) => _store.Locked(db => ItemTransaction.Currencies(db, null, roleId));

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction on the role's bag and commits it when the work returns a
    /// result that says so (<paramref name="commit"/>); a work that throws or declines leaves the database as it was.
    /// </summary>
    public T Change<T>(uint roleId, long now, Func<ItemTransaction, T> work, Func<T, bool> commit) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        var change = new ItemTransaction(db, tx, roleId, now);
        var result = work(change);
        if (commit(result))
        {
            tx.Commit();
        }
        else
        {
            tx.Rollback();
            change.Changes.Clear();
        }

        return result;
    });
}

/// <summary>What one transaction did to a bag: entries gone, entries as they are now, currencies gained or spent.</summary>
public sealed class ItemChanges
{
    public List<long> Deleted { get; } = [];

    public Dictionary<long, OwnedItem> Updated { get; } = [];

    public long Gold, Pt, Gem, Exp;

    /// <summary>The level the experience raised the role to, when it did.</summary>
    public ushort? Level;

    public bool CurrenciesChanged => Gold != 0 || Pt != 0 || Gem != 0 || Exp != 0;

    public bool IsEmpty => Deleted.Count == 0 && Updated.Count == 0 && !CurrenciesChanged;

    public void Clear()
    {
        Deleted.Clear();
        Updated.Clear();
        Gold = Pt = Gem = Exp = 0;
        Level = null;
    }
}

/// <summary>The statements of one bag transaction; every one names the role, so no other role's entries are touched.</summary>
public sealed class ItemTransaction(SqliteConnection db, SqliteTransaction tx, uint roleId, long now)
{
    public uint RoleId { get; } = roleId;

    public long Now { get; } = now;

    public ItemChanges Changes { get; } = new();

    /// <summary>The connection and transaction, for a service's own tables changed in the same transaction as the bag.</summary>
    internal SqliteConnection Db => db;

    internal SqliteTransaction Transaction => tx;

    public List<OwnedItem> Items() => Read(db, tx, RoleId);

    public OwnedItem? Find(long instanceId) => Find(db, tx, RoleId, instanceId);

    public byte CurrentGroup() => CurrentGroup(db, tx, RoleId);

    public Dictionary<byte, Dictionary<byte, long>> Groups() => Groups(db, tx, RoleId);

    /// <summary>The role's gold, points, gems and experience as this transaction sees them.</summary>
    public (long Gold, long Pt, long Gem, long Exp) Currencies() => Currencies(db, tx, RoleId);

    /// <summary>Takes <paramref name="count"/> of an entry; the last of it deletes the entry and takes it out of every group.</summary>
    public void Take(OwnedItem item, uint count)
    {
        if (count >= item.Count)
        {
            Execute("DELETE FROM items WHERE instance_id = $i AND role_id = $r", ("$i", item.InstanceId));
            Execute("DELETE FROM item_groups WHERE instance_id = $i AND role_id = $r", ("$i", item.InstanceId));
            Changes.Updated.Remove(item.InstanceId);
            Changes.Deleted.Add(item.InstanceId);
            return;
        }

        Execute("UPDATE items SET count = count - $n WHERE instance_id = $i AND role_id = $r", ("$n", (long)count), ("$i", item.InstanceId));
        Changes.Updated[item.InstanceId] = item with { Count = item.Count - count };
    }

    /// <summary>
    /// Grants <paramref name="count"/> of an item lasting <paramref name="duration"/> seconds (0 or less: for ever).
    /// Gold, points, gems and experience go to the role's columns; equipment comes one entry per piece; other items
    /// stack on a permanent entry of the same item up to <paramref name="stackLimit"/>, then in new entries.
    /// </summary>
    public void Grant(uint itemId, uint count, int duration, bool equipment, int stackLimit)
    {
        if (count == 0)
        {
            return;
        }

        var column = itemId switch { ItemStore.GoldItem => "gold", ItemStore.PtItem => "pt", ItemStore.GemItem => "gem", ItemStore.ExpItem => "exp", _ => null };
        if (column is not null)
        {
            Execute($"UPDATE roles SET {column} = {column} + $c WHERE role_id = $r", ("$c", (long)count));
            Count(itemId, count);
            if (itemId == ItemStore.ExpItem && RoleLevels.Raise(db, tx, RoleId) is { } level)
            {
                Changes.Level = level;
            }

            return;
        }

        var expiry = duration > 0 ? (uint)Math.Min(uint.MaxValue, Now + duration) : 0;
        var limit = equipment ? 1u : (uint)Math.Max(1, stackLimit);
        var left = count;
        if (!equipment && expiry == 0)
        {
            foreach (var held in Items())
            {
                if (left == 0)
                {
                    break;
                }

                if (held.ItemId != itemId || held.Expiry != 0 || held.Count >= limit)
                {
                    continue;
                }

                var add = Math.Min(left, limit - held.Count);
                Execute("UPDATE items SET count = count + $n WHERE instance_id = $i AND role_id = $r", ("$n", (long)add), ("$i", held.InstanceId));
                Changes.Updated[held.InstanceId] = held with { Count = held.Count + add };
                left -= add;
            }
        }

        while (left > 0)
        {
            var take = Math.Min(left, limit);
            using var cmd = Command("INSERT INTO items (role_id, item_id, count, expire_time, equipped) VALUES ($r, $t, $n, $e, 0) RETURNING instance_id",
                ("$t", (long)itemId), ("$n", (long)take), ("$e", (long)expiry));
            var id = (long)cmd.ExecuteScalar()!;
            Changes.Updated[id] = new OwnedItem(id, itemId, take, expiry, false);
            left -= take;
        }
    }

    /// <summary>Takes <paramref name="amount"/> of a currency (items 1 to 3); false, and nothing taken, when the role has less.</summary>
    public bool Spend(uint currencyItem, uint amount)
    {
        var column = currencyItem switch { ItemStore.GoldItem => "gold", ItemStore.PtItem => "pt", ItemStore.GemItem => "gem", _ => null };
        if (column is null)
        {
            return false;
        }

        if (Execute($"UPDATE roles SET {column} = {column} - $c WHERE role_id = $r AND {column} >= $c", ("$c", (long)amount)) != 1)
        {
            return false;
        }

        Count(currencyItem, -(long)amount);
        return true;
    }

    /// <summary>
    /// The same transaction on another role's bag, for a change that moves things between two roles (a gift):
    /// both sides commit together or neither does.
    /// </summary>
    public ItemTransaction For(uint roleId) => new(db, tx, roleId, Now);

    /// <summary>
    /// Takes <paramref name="count"/> of an item from the role's unexpired entries, oldest first; false, and
    /// nothing taken, when they hold fewer.
    /// </summary>
    public bool TakeItem(uint itemId, uint count)
    {
        var entries = Items().Where(i => i.ItemId == itemId && (i.Expiry == 0 || i.Expiry > Now)).ToList();
        if (entries.Sum(i => (long)i.Count) < count)
        {
            return false;
        }

        var left = count;
        foreach (var entry in entries)
        {
            if (left == 0)
            {
                break;
            }

            var take = Math.Min(left, entry.Count);
            Take(entry, take);
            left -= take;
        }

        return true;
    }

    /// <summary>Sets the role's look (its base items and facial values), those two columns and nothing else.</summary>
    public void SetLook(IEnumerable<uint> clothes, IEnumerable<KeyValuePair<byte, byte>> faces) =>
        Execute("UPDATE roles SET clothes = $c, faces = $f WHERE role_id = $r", ("$c", GameStore.ClothesText(clothes)), ("$f", GameStore.FacesText(faces)));

    /// <summary>Replaces a group's outfit (part to instance id).</summary>
    public void SetGroup(byte groupId, IReadOnlyDictionary<byte, long> clothes)
    {
        Execute("DELETE FROM item_groups WHERE role_id = $r AND group_id = $g", ("$g", (long)groupId));
        foreach (var (part, id) in clothes)
        {
            Execute("INSERT INTO item_groups (role_id, group_id, part, instance_id) VALUES ($r, $g, $p, $i)", ("$g", (long)groupId), ("$p", (long)part), ("$i", id));
        }
    }

    public void SetCurrentGroup(byte groupId) =>
        Execute("INSERT INTO item_wear (role_id, cur_group) VALUES ($r, $g) ON CONFLICT (role_id) DO UPDATE SET cur_group = excluded.cur_group", ("$g", (long)groupId));

    /// <summary>Sets the worn flags to what the current group holds; the entries whose flag changes are recorded.</summary>
    public void RefreshWorn()
    {
        var worn = Groups().GetValueOrDefault(CurrentGroup())?.Values.ToHashSet() ?? [];
        foreach (var item in Items())
        {
            var wear = worn.Contains(item.InstanceId);
            if (wear != item.Equipped)
            {
                Execute("UPDATE items SET equipped = $w WHERE instance_id = $i AND role_id = $r", ("$w", wear ? 1L : 0L), ("$i", item.InstanceId));
                Changes.Updated[item.InstanceId] = (Changes.Updated.TryGetValue(item.InstanceId, out var changed) ? changed : item) with { Equipped = wear };
            }
        }
    }

    /// <summary>Deletes the entries whose expiry has come and lists their items among the expired; returns how many went.</summary>
    public int RemoveExpired()
    {
        var gone = 0;
        foreach (var item in Items())
        {
            if (item.Expiry != 0 && item.Expiry <= Now)
            {
                Take(item, item.Count);
                Execute("INSERT INTO item_expired (role_id, item_id, time) VALUES ($r, $t, $n) ON CONFLICT (role_id, item_id) DO UPDATE SET time = excluded.time",
                    ("$t", (long)item.ItemId), ("$n", Now));
                gone++;
            }
        }

        return gone;
    }

    private void Count(uint currencyItem, long delta)
    {
        switch (currencyItem)
        {
            case ItemStore.GoldItem:
                Changes.Gold += delta;
                break;
            case ItemStore.PtItem:
                Changes.Pt += delta;
                break;
            case ItemStore.GemItem:
                Changes.Gem += delta;
                break;
            default:
                Changes.Exp += delta;
                break;
        }
    }

    internal static List<OwnedItem> Read(SqliteConnection db, SqliteTransaction? tx, uint roleId)
    {
        using var cmd = DanceStore.Command(db, "SELECT instance_id, item_id, count, expire_time, equipped FROM items WHERE role_id = $r ORDER BY instance_id", ("$r", (long)roleId));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        var list = new List<OwnedItem>();
        while (r.Read())
        {
            list.Add(Row(r));
        }

        return list;
    }

    internal static OwnedItem? Find(SqliteConnection db, SqliteTransaction? tx, uint roleId, long instanceId)
    {
        using var cmd = DanceStore.Command(db, "SELECT instance_id, item_id, count, expire_time, equipped FROM items WHERE role_id = $r AND instance_id = $i",
            ("$r", (long)roleId), ("$i", instanceId));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        return r.Read() ? Row(r) : null;
    }

    internal static byte CurrentGroup(SqliteConnection db, SqliteTransaction? tx, uint roleId)
    {
        using var cmd = DanceStore.Command(db, "SELECT cur_group FROM item_wear WHERE role_id = $r", ("$r", (long)roleId));
        cmd.Transaction = tx;
        return cmd.ExecuteScalar() is long g ? (byte)g : (byte)0;
    }

    internal static Dictionary<byte, Dictionary<byte, long>> Groups(SqliteConnection db, SqliteTransaction? tx, uint roleId)
    {
        using var cmd = DanceStore.Command(db, "SELECT group_id, part, instance_id FROM item_groups WHERE role_id = $r ORDER BY group_id, part", ("$r", (long)roleId));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        var groups = new Dictionary<byte, Dictionary<byte, long>>();
        while (r.Read())
        {
            var id = (byte)r.GetInt64(0);
            if (!groups.TryGetValue(id, out var group))
            {
                groups[id] = group = [];
            }

            group[(byte)r.GetInt64(1)] = r.GetInt64(2);
        }

        return groups;
    }

    internal static (long Gold, long Pt, long Gem, long Exp) Currencies(SqliteConnection db, SqliteTransaction? tx, uint roleId)
    {
        using var cmd = DanceStore.Command(db, "SELECT gold, pt, gem, exp FROM roles WHERE role_id = $r", ("$r", (long)roleId));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)) : (0, 0, 0, 0);
    }

    private static OwnedItem Row(SqliteDataReader r) =>
        new(r.GetInt64(0), (uint)r.GetInt64(1), (uint)r.GetInt64(2), (uint)r.GetInt64(3), r.GetInt64(4) != 0);

    /// <summary>A statement of this transaction ($r names its role), for the stores that keep their tables beside the bag's.</summary>
    internal int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    internal SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = DanceStore.Command(db, sql, [("$r", (long)RoleId), .. parameters]);
        cmd.Transaction = tx;
        return cmd;
    }
}
