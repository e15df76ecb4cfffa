namespace Corvale.LocalServer.Game;

/// <summary>A role's place at the wheel: the server day of its last free draws, how many it took that day, its luck.</summary>
public readonly record struct RouletteState(long FreeDay, uint FreeUsed, uint Luck);

/// <summary>
/// The lucky club in the server's database, beside the bags: each role's wheel state and the ranking of those who
/// drew the rarest prize (each role once, at its latest such draw). The draws change these rows in the bag's
/// transaction (<see cref="ItemStore.Change{T}"/>), so the cost, the prizes and the wheel state commit together.
/// </summary>
public sealed class LuckyClubStore
{
    private readonly GameStore _store;

    public LuckyClubStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS lucky_roulette (
                    role_id INTEGER PRIMARY KEY, free_day INTEGER NOT NULL, free_used INTEGER NOT NULL, luck INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS lucky_rank (role_id INTEGER PRIMARY KEY, time INTEGER NOT NULL);
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    public RouletteState State(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT free_day, free_used, luck FROM lucky_roulette WHERE role_id = $r", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RouletteState(r.GetInt64(0), (uint)r.GetInt64(1), (uint)r.GetInt64(2)) : default;
    });

    /// <summary>The ranking, newest first, at most <paramref name="count"/>: role id and the time of its rarest draw.</summary>
    public List<(uint RoleId, uint Time)> Ranking(int count) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT role_id, time FROM lucky_rank ORDER BY time DESC, role_id LIMIT $n", ("$n", (long)count));
        using var r = cmd.ExecuteReader();
        var list = new List<(uint, uint)>();
        while (r.Read())
        {
            list.Add(((uint)r.GetInt64(0), (uint)r.GetInt64(1)));
        }

        return list;
    });

    /// <summary>The role's wheel state as the transaction sees it.</summary>
    public static RouletteState State(ItemTransaction tx)
    {
        using var cmd = tx.Command("SELECT free_day, free_used, luck FROM lucky_roulette WHERE role_id = $r");
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RouletteState(r.GetInt64(0), (uint)r.GetInt64(1), (uint)r.GetInt64(2)) : default;
    }

    public static void SetState(ItemTransaction tx, RouletteState state) => tx.Execute("""
        INSERT INTO lucky_roulette (role_id, free_day, free_used, luck) VALUES ($r, $d, $f, $l)
        ON CONFLICT (role_id) DO UPDATE SET free_day = excluded.free_day, free_used = excluded.free_used, luck = excluded.luck
        """, ("$d", state.FreeDay), ("$f", (long)state.FreeUsed), ("$l", (long)state.Luck));

    public static void Rank(ItemTransaction tx) => tx.Execute(
        "INSERT INTO lucky_rank (role_id, time) VALUES ($r, $t) ON CONFLICT (role_id) DO UPDATE SET time = excluded.time", ("$t", tx.Now));
}
