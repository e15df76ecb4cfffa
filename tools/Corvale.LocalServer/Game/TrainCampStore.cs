using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The training camp in the server's database: each role's best at each camp song (whose sum is its place in
/// the camp ranking), the album rewards claimed, the players who have assisted it, and the items granted that
/// have no place in a bag yet.
/// </summary>
public sealed class TrainCampStore
{
    public const uint GoldItem = 1;
    public const uint PtItem = 2;
    public const uint GemItem = 3;

    private readonly GameStore _store;

    public TrainCampStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS camp_songs (
                    role_id INTEGER NOT NULL, album_id INTEGER NOT NULL, order_id INTEGER NOT NULL,
                    max_score INTEGER NOT NULL, grade INTEGER NOT NULL, all_combo INTEGER NOT NULL, time INTEGER NOT NULL,
                    PRIMARY KEY (role_id, album_id, order_id));
                CREATE TABLE IF NOT EXISTS camp_rewards (
                    role_id INTEGER NOT NULL, album_id INTEGER NOT NULL, reward_index INTEGER NOT NULL, time INTEGER NOT NULL,
                    PRIMARY KEY (role_id, album_id, reward_index));
                CREATE TABLE IF NOT EXISTS camp_assisted (
                    role_id INTEGER NOT NULL, assistant_id INTEGER NOT NULL, PRIMARY KEY (role_id, assistant_id));
                CREATE TABLE IF NOT EXISTS granted_items (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, role_id INTEGER NOT NULL, item_id INTEGER NOT NULL,
                    count INTEGER NOT NULL, source TEXT NOT NULL, time INTEGER NOT NULL);
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The role's best of every camp song it has danced in an album, by song number.</summary>
    public Dictionary<byte, CampSongRecord> Songs(uint roleId, uint albumId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT order_id, max_score, grade, all_combo, time FROM camp_songs WHERE role_id = $r AND album_id = $a ORDER BY order_id",
            ("$r", (long)roleId), ("$a", (long)albumId));
        using var r = cmd.ExecuteReader();
        var songs = new Dictionary<byte, CampSongRecord>();
        while (r.Read())
        {
            songs[(byte)r.GetInt64(0)] = new CampSongRecord((int)r.GetInt64(1), (byte)r.GetInt64(2), r.GetInt64(3) != 0, r.GetInt64(4));
        }

        return songs;
    });

    /// <summary>Keeps the better of the stored and the new result: the higher score, the better grade, all-combo once reached.</summary>
    public void Record(uint roleId, uint albumId, byte orderId, int score, byte grade, bool allCombo, long time) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        Record(db, tx, roleId, albumId, orderId, score, grade, allCombo, time);
        tx.Commit();
        return 0;
    });

    /// <summary>
    /// A finished camp song: keeps the result as <see cref="Record(uint, uint, byte, int, byte, bool, long)"/> does
    /// and grants what <paramref name="rewards"/> gives for the grade stored before it (null when the song was never
    /// danced), gold only up to what the day's gold cap leaves (the day's gains count it, as they count a dance's
    /// gold), in one transaction, so no pass is kept without its award.
    /// Items that are not currencies go through <paramref name="bag"/> into the role's bag, in that transaction;
    /// without it they wait among the granted items.
    /// </summary>
    public List<(uint ItemId, uint Count)> Finish(uint roleId, uint albumId, byte orderId, int score, byte grade, bool allCombo, long time,
        Func<byte?, IEnumerable<(uint ItemId, uint Count)>> rewards, string source, string day, uint dailyGoldCap,
        Action<ItemTransaction, uint, uint>? bag = null) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        byte? before;
        using (var read = DanceStore.Command(db, "SELECT grade FROM camp_songs WHERE role_id = $r AND album_id = $a AND order_id = $o",
            ("$r", (long)roleId), ("$a", (long)albumId), ("$o", (long)orderId)))
        {
            read.Transaction = tx;
            before = read.ExecuteScalar() is long g ? (byte)g : null;
        }

        Record(db, tx, roleId, albumId, orderId, score, grade, allCombo, time);
        var granted = GrantCapped(db, tx, roleId, rewards(before), source, time, day, dailyGoldCap, bag);
        tx.Commit();
        return granted;
    });

    private static void Record(SqliteConnection db, SqliteTransaction tx, uint roleId, uint albumId, byte orderId, int score, byte grade, bool allCombo, long time)
    {
        using var cmd = DanceStore.Command(db, """
            INSERT INTO camp_songs (role_id, album_id, order_id, max_score, grade, all_combo, time) VALUES ($r, $a, $o, $s, $g, $c, $t)
            ON CONFLICT (role_id, album_id, order_id) DO UPDATE SET
                max_score = MAX(max_score, excluded.max_score),
                grade = CASE WHEN grade = 0 THEN excluded.grade WHEN excluded.grade = 0 THEN grade ELSE MIN(grade, excluded.grade) END,
                all_combo = MAX(all_combo, excluded.all_combo),
                time = CASE WHEN excluded.max_score > max_score THEN excluded.time ELSE time END
            """,
            ("$r", (long)roleId), ("$a", (long)albumId), ("$o", (long)orderId), ("$s", (long)score), ("$g", (long)grade), ("$c", allCombo ? 1L : 0L), ("$t", time));
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The role's camp total (the sum of its best scores) and when it last grew.</summary>
    public (long Total, long Time) Total(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT COALESCE(SUM(max_score), 0), COALESCE(MAX(time), 0) FROM camp_songs WHERE role_id = $r", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    });

    // The ranking's order: the highest total first; of equal totals the one reached first, then the lower role id.
    private const string Ranked = """
        WITH totals AS (SELECT role_id, SUM(max_score) AS total, MAX(time) AS reached FROM camp_songs GROUP BY role_id HAVING SUM(max_score) > 0),
             ranked AS (SELECT role_id, total, ROW_NUMBER() OVER (ORDER BY total DESC, reached, role_id) AS place FROM totals)
        """;

    /// <summary>The role's place in the camp ranking (1 the best), or 0 while it has no camp score.</summary>
    public int RankOf(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, Ranked + " SELECT place FROM ranked WHERE role_id = $r", ("$r", (long)roleId));
        return cmd.ExecuteScalar() is long place ? (int)place : 0;
    });

    public List<byte> Claimed(uint roleId, uint albumId) => [.. _store.Locked(db => DanceStore.Ids(db,
        "SELECT reward_index FROM camp_rewards WHERE role_id = $r AND album_id = $a ORDER BY reward_index", ("$r", (long)roleId), ("$a", (long)albumId)))
        .Select(i => (byte)i)];

    /// <summary>Marks an album reward claimed in the bag's transaction; false when it was claimed before.</summary>
    public static bool Claim(ItemTransaction tx, uint albumId, byte index, long time) =>
        tx.Execute("INSERT OR IGNORE INTO camp_rewards (role_id, album_id, reward_index, time) VALUES ($r, $a, $i, $t)",
            ("$a", (long)albumId), ("$i", (long)index), ("$t", time)) == 1;

    /// <summary>Grants items in one transaction: currencies go to the role, other items wait among the granted items.</summary>
    public void Grant(uint roleId, IEnumerable<(uint ItemId, uint Count)> items, string source, long time) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        foreach (var (item, count) in items)
        {
            Grant(db, tx, roleId, item, count, source, time);
        }

        tx.Commit();
        return 0;
    });

    private static List<(uint ItemId, uint Count)> GrantCapped(SqliteConnection db, SqliteTransaction tx, uint roleId,
        IEnumerable<(uint ItemId, uint Count)> items, string source, long time, string day, uint dailyGoldCap,
        Action<ItemTransaction, uint, uint>? bag = null)
    {
        var bagTx = bag is null ? null : new ItemTransaction(db, tx, roleId, time);
        long today = 0;
        using (var read = DanceStore.Command(db, "SELECT gold FROM dance_daily WHERE role_id = $r AND day = $d", ("$r", (long)roleId), ("$d", day)))
        {
            read.Transaction = tx;
            today = read.ExecuteScalar() is long g ? g : 0;
        }

        var granted = new List<(uint, uint)>();
        foreach (var (item, asked) in items)
        {
            var count = item == GoldItem ? (uint)Math.Clamp(dailyGoldCap - today, 0, asked) : asked;
            if (count == 0)
            {
                continue;
            }

            if (item == GoldItem)
            {
                today += count;
                using var daily = DanceStore.Command(db, """
                    INSERT INTO dance_daily (role_id, day, exp, gold) VALUES ($r, $d, 0, $g)
                    ON CONFLICT (role_id, day) DO UPDATE SET gold = gold + excluded.gold
                    """, ("$r", (long)roleId), ("$d", day), ("$g", (long)count));
                daily.Transaction = tx;
                daily.ExecuteNonQuery();
            }

            if (bag is not null && bagTx is not null && item is not (GoldItem or PtItem or GemItem))
            {
                bag(bagTx, item, count);
            }
            else
            {
                Grant(db, tx, roleId, item, count, source, time);
            }

            granted.Add((item, count));
        }

        return granted;
    }

    public List<uint> Assisted(uint roleId) =>
        _store.Locked(db => DanceStore.Ids(db, "SELECT assistant_id FROM camp_assisted WHERE role_id = $r ORDER BY assistant_id", ("$r", (long)roleId)));

    public void AddAssisted(uint roleId, IEnumerable<uint> assistants) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        foreach (var id in assistants)
        {
            using var cmd = DanceStore.Command(db, "INSERT OR IGNORE INTO camp_assisted (role_id, assistant_id) VALUES ($r, $a)", ("$r", (long)roleId), ("$a", (long)id));
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
        return 0;
    });

    /// <summary>The items granted to a role that are not currencies, oldest first.</summary>
    public List<(uint ItemId, uint Count, string Source)> GrantedItems(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT item_id, count, source FROM granted_items WHERE role_id = $r ORDER BY id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var list = new List<(uint, uint, string)>();
        while (r.Read())
        {
            list.Add(((uint)r.GetInt64(0), (uint)r.GetInt64(1), r.GetString(2)));
        }

        return list;
    });

    private static void Grant(SqliteConnection db, SqliteTransaction tx, uint roleId, uint itemId, uint count, string source, long time)
    {
        var column = itemId switch { GoldItem => "gold", PtItem => "pt", GemItem => "gem", _ => null };
        using var cmd = column is not null
            ? DanceStore.Command(db, $"UPDATE roles SET {column} = {column} + $c WHERE role_id = $r", ("$r", (long)roleId), ("$c", (long)count))
            : DanceStore.Command(db, "INSERT INTO granted_items (role_id, item_id, count, source, time) VALUES ($r, $i, $c, $s, $t)",
                ("$r", (long)roleId), ("$i", (long)itemId), ("$c", (long)count), ("$s", source), ("$t", time));
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A role's best at one camp song.</summary>
public readonly record struct CampSongRecord(int MaxScore, byte Grade, bool AllCombo, long Time);
