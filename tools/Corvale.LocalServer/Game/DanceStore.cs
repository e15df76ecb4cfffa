/*
 * Creates and uses two SQLite tables, one row per finished dance and one running total per role
 * and day. All database work goes through the shared GameStore's Locked callback, which hands over
 * the connection, and the constructor creates the tables before any other method can query them.
 * Finish writes both tables and the role's own row in one transaction, while Daily and Results
 * read them back. Command builds the parameterised statements the methods run, and
 * DanceResultRecord carries a result both in and out.
 */
using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the dances leave behind in the server's database: every finished dancer's result, and each role's gold and
/// experience gained per day (the daily caps count against it), so both survive a restart.
/// </summary>
public sealed class DanceStore
{
    private readonly GameStore _store;

    public DanceStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = db.CreateCommand();
            // IF NOT EXISTS makes this harmless on every start, but it also leaves an existing
            // table as it is, so a column added here does not reach a database that already has
            // the table. The primary key (role_id, day) is what the upsert in Finish conflicts on.
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS dance_daily (
                    role_id INTEGER NOT NULL, day TEXT NOT NULL, exp INTEGER NOT NULL, gold INTEGER NOT NULL,
                    PRIMARY KEY (role_id, day));
                CREATE TABLE IF NOT EXISTS dance_results (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, role_id INTEGER NOT NULL, music_id INTEGER NOT NULL,
                    mode INTEGER NOT NULL, level INTEGER NOT NULL, place INTEGER NOT NULL, grade INTEGER NOT NULL,
                    score INTEGER NOT NULL, perfect INTEGER NOT NULL, great INTEGER NOT NULL, cool INTEGER NOT NULL,
                    bad INTEGER NOT NULL, miss INTEGER NOT NULL, max_combo INTEGER NOT NULL, time INTEGER NOT NULL);
                """;
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Experience and gold a role gained on <paramref name="day"/>.</summary>
    public (uint Exp, uint Gold) Daily(uint roleId, string day) => _store.Locked(db =>
    {
        // The day is matched as plain text, so callers must format it exactly as they do for
        // Finish.
        using var cmd = Command(db, "SELECT exp, gold FROM dance_daily WHERE role_id = $r AND day = $d", ("$r", (long)roleId), ("$d", day));
        using var r = cmd.ExecuteReader();
        // A role with no row for the day has gained nothing yet and reads as zero for both.
        return r.Read() ? ((uint)r.GetInt64(0), (uint)r.GetInt64(1)) : (0u, 0u);
    });

    /// <summary>
    /// Stores one dancer's result, adds the gains to the day's totals and to the role and raises the role to the
    /// level its experience reaches, all in one transaction; the new level, or none when it stays.
    /// </summary>
    public ushort? Finish(DanceResultRecord result, string day, uint exp, uint gold) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        // Each call adds a new row with its own id, so finishing the same dance twice stores it
        // twice and pays its gains twice.
        using (var cmd = Command(db, """
            INSERT INTO dance_results (role_id, music_id, mode, level, place, grade, score, perfect, great, cool, bad, miss,
                max_combo, time)
            VALUES ($r, $music, $mode, $level, $place, $grade, $score, $p, $g, $c, $b, $m, $combo, $t)
            """,
            ("$r", (long)result.RoleId), ("$music", (long)result.MusicId), ("$mode", (long)result.Mode), ("$level", (long)result.Level),
            ("$place", (long)result.Place), ("$grade", (long)result.Grade), ("$score", (long)result.Score), ("$p", (long)result.Perfect),
            ("$g", (long)result.Great), ("$c", (long)result.Cool), ("$b", (long)result.Bad), ("$m", (long)result.Miss),
            ("$combo", (long)result.MaxCombo), ("$t", result.Time)))
        {
            // The command has to carry the connection's open transaction, or the library refuses
            // to execute it.
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }

        // The first gain of a day inserts the row and later ones add to it; excluded is the row
        // that failed to insert. With 30 exp and 10 gold stored, a gain of 20 and 5 leaves 50 and
        // 15.
        using (var cmd = Command(db, """
            INSERT INTO dance_daily (role_id, day, exp, gold) VALUES ($r, $d, $e, $g)
            ON CONFLICT (role_id, day) DO UPDATE SET exp = exp + excluded.exp, gold = gold + excluded.gold
            """, ("$r", (long)result.RoleId), ("$d", day), ("$e", (long)exp), ("$g", (long)gold)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }

        using (var cmd = Command(db, "UPDATE roles SET exp = exp + $e, gold = gold + $g WHERE role_id = $r",
            ("$r", (long)result.RoleId), ("$e", (long)exp), ("$g", (long)gold)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }

        // Must follow the UPDATE above and share its transaction, so that the level is worked out
        // from experience that includes this gain.
        var level = RoleLevels.Raise(db, tx, result.RoleId);
        // An exception before this point disposes the transaction uncommitted, which rolls back
        // the result, the totals and the role's gains together.
        tx.Commit();
        return level;
    });

    /// <summary>The stored results of a role, newest first.</summary>
    public List<DanceResultRecord> Results(uint roleId) => _store.Locked(db =>
    {
        // The reader below takes columns by position, so this list and the indexes must change
        // together. Ids grow with each insert, so descending id gives newest first.
        using var cmd = Command(db, """
            SELECT role_id, music_id, mode, level, place, grade, score, perfect, great, cool, bad, miss, max_combo, time
            FROM dance_results WHERE role_id = $r ORDER BY id DESC
            """, ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var list = new List<DanceResultRecord>();
        while (r.Read())
        {
            list.Add(new DanceResultRecord
            {
                RoleId = (uint)r.GetInt64(0),
                MusicId = (uint)r.GetInt64(1),
                Mode = (byte)r.GetInt64(2),
                Level = (byte)r.GetInt64(3),
                Place = (byte)r.GetInt64(4),
                Grade = (byte)r.GetInt64(5),
                Score = (int)r.GetInt64(6),
                Perfect = (ushort)r.GetInt64(7),
                Great = (ushort)r.GetInt64(8),
                Cool = (ushort)r.GetInt64(9),
                Bad = (ushort)r.GetInt64(10),
                Miss = (ushort)r.GetInt64(11),
                MaxCombo = (ushort)r.GetInt64(12),
                Time = r.GetInt64(13),
            });
        }

        return list;
    });

    /// <summary>The first column of every row a query gives, as role, song or item ids.</summary>
    internal static List<uint> Ids(SqliteConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(db, sql, parameters);
        using var r = cmd.ExecuteReader();
        var list = new List<uint>();
        while (r.Read())
        {
            // Reads column 0 as an integer; a NULL there would throw, so the query must select a
            // non-null id first.
            list.Add((uint)r.GetInt64(0));
        }

        return list;
    }

    /// <summary>
    /// The caller owns the returned command and must dispose it. Parameter names include their $
    /// prefix, and values are bound rather than written into the SQL text.
    /// </summary>
    internal static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }
}

/// <summary>One dancer's stored result.</summary>
public sealed class DanceResultRecord
{
    public uint RoleId;
    public uint MusicId;
    public byte Mode;
    public byte Level;
    public byte Place;
    public byte Grade;
    public int Score;
    public ushort Perfect;
    public ushort Great;
    public ushort Cool;
    public ushort Bad;
    public ushort Miss;
    public ushort MaxCombo;
    /// <summary>
    /// Already 64-bit like SQLite's integers, so it is stored and read without the casts the
    /// narrower fields need.
    /// </summary>
    public long Time;
}
