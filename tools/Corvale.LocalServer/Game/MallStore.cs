namespace Corvale.LocalServer.Game;

/// <summary>
/// What each role has bought of the mall's limited goods, in the server's database beside the bags. It is written
/// only inside a bag transaction (<see cref="ItemStore.Change{T}"/>), with the currencies and items of the purchase.
/// </summary>
public sealed class MallStore
{
    private readonly GameStore _store;

    public MallStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS mall_bought (
                    role_id INTEGER NOT NULL, item_id INTEGER NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (role_id, item_id));
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The role's bought counts: item id to how many.</summary>
    public Dictionary<uint, long> Bought(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT item_id, count FROM mall_bought WHERE role_id = $r ORDER BY item_id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<uint, long>();
        while (r.Read())
        {
            map[(uint)r.GetInt64(0)] = r.GetInt64(1);
        }

        return map;
    });

    /// <summary>How many of an item the transaction's role has bought.</summary>
    public static long Bought(ItemTransaction tx, uint itemId)
    {
        using var cmd = tx.Command("SELECT count FROM mall_bought WHERE role_id = $r AND item_id = $i", ("$i", (long)itemId));
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    /// <summary>Adds to the transaction's role's bought count of an item.</summary>
    public static void AddBought(ItemTransaction tx, uint itemId, long count) =>
        tx.Execute("INSERT INTO mall_bought (role_id, item_id, count) VALUES ($r, $i, $n) ON CONFLICT (role_id, item_id) DO UPDATE SET count = count + excluded.count",
            ("$i", (long)itemId), ("$n", count));
}
