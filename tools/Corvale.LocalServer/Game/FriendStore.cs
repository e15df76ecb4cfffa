using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>One side of a friendship as stored: the friend, since when, and when this role last gave that friend gold.</summary>
public readonly record struct FriendLink(uint FriendId, long Since, long GoldTime);

/// <summary>An application waiting for a role's answer: who applied and when.</summary>
public readonly record struct FriendApplication(uint ApplicantId, long Time);

/// <summary>
/// Friendships in the server's database: a friendship is two rows, one for each side, made and removed together
/// in one transaction; the applications waiting for an answer (kept until answered, whether the other side is
/// online or not); the likes of the visit view; the number of gold gifts a role gave on a day; and the player
/// switches a role set (among them the switch that takes applications). Every change of a friendship runs in one
/// transaction of <see cref="Change{T}"/>: all of it is on disk or none.
/// </summary>
public sealed class FriendStore
{
    private readonly GameStore _store;

    public FriendStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS friends (
                    role_id INTEGER NOT NULL, friend_id INTEGER NOT NULL, since INTEGER NOT NULL, gold_time INTEGER NOT NULL,
                    PRIMARY KEY (role_id, friend_id));
                CREATE TABLE IF NOT EXISTS friend_applications (
                    role_id INTEGER NOT NULL, applicant_id INTEGER NOT NULL, time INTEGER NOT NULL, PRIMARY KEY (role_id, applicant_id));
                CREATE TABLE IF NOT EXISTS friend_likes (
                    role_id INTEGER NOT NULL, target_id INTEGER NOT NULL, liked INTEGER NOT NULL, time INTEGER NOT NULL,
                    PRIMARY KEY (role_id, target_id));
                CREATE TABLE IF NOT EXISTS friend_gold_days (role_id INTEGER PRIMARY KEY, day INTEGER NOT NULL, times INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS role_switches (
                    role_id INTEGER NOT NULL, switch INTEGER NOT NULL, open INTEGER NOT NULL, PRIMARY KEY (role_id, switch));
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The role's friends, the longest-standing first.</summary>
    public List<FriendLink> Friends(uint roleId) => _store.Locked(db => Read(new FriendTransaction(db, null), roleId));

    public bool AreFriends(uint roleId, uint otherId) => _store.Locked(db => new FriendTransaction(db, null).AreFriends(roleId, otherId));

    /// <summary>The applications waiting for the role's answer, the oldest first.</summary>
    public List<FriendApplication> Applications(uint roleId) => _store.Locked(db => new FriendTransaction(db, null).Applications(roleId));

    /// <summary>
    /// Roles other than <paramref name="roleId"/> and its friends, of <paramref name="sex"/> (above 1: either),
    /// at most <paramref name="limit"/> of them, the newest first.
    /// </summary>
    public List<uint> Strangers(uint roleId, byte sex, int limit = 500) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, """
            SELECT role_id FROM roles WHERE role_id != $r AND ($s > 1 OR sex = $s)
                AND role_id NOT IN (SELECT friend_id FROM friends WHERE role_id = $r)
            ORDER BY role_id DESC LIMIT $n
            """, ("$r", (long)roleId), ("$s", (long)sex), ("$n", (long)limit));
        using var r = cmd.ExecuteReader();
        var list = new List<uint>();
        while (r.Read())
        {
            list.Add((uint)r.GetInt64(0));
        }

        return list;
    });

    /// <summary>The player switches the role set: switch to open.</summary>
    public Dictionary<byte, bool> Switches(uint roleId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT switch, open FROM role_switches WHERE role_id = $r ORDER BY switch", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<byte, bool>();
        while (r.Read())
        {
            map[(byte)r.GetInt64(0)] = r.GetInt64(1) != 0;
        }

        return map;
    });

    public void SetSwitch(uint roleId, byte key, bool open) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, """
            INSERT INTO role_switches (role_id, switch, open) VALUES ($r, $s, $o)
            ON CONFLICT (role_id, switch) DO UPDATE SET open = excluded.open
            """, ("$r", (long)roleId), ("$s", (long)key), ("$o", open ? 1L : 0L));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when <paramref name="commit"/> says so of its result.</summary>
    public T Change<T>(Func<FriendTransaction, T> work, Func<T, bool> commit) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        var result = work(new FriendTransaction(db, tx));
        if (commit(result))
        {
            tx.Commit();
        }
        else
        {
            tx.Rollback();
        }

        return result;
    });

    internal static List<FriendLink> Read(FriendTransaction tx, uint roleId)
    {
        using var cmd = tx.Command("SELECT friend_id, since, gold_time FROM friends WHERE role_id = $r ORDER BY since, friend_id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var list = new List<FriendLink>();
        while (r.Read())
        {
            list.Add(new FriendLink((uint)r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)));
        }

        return list;
    }
}

/// <summary>The statements of one friends transaction (or of a plain read, without one).</summary>
public sealed class FriendTransaction(SqliteConnection db, SqliteTransaction? tx)
{
    public int FriendCount(uint roleId) => (int)(long)Scalar("SELECT COUNT(*) FROM friends WHERE role_id = $r", ("$r", (long)roleId))!;

    public bool AreFriends(uint roleId, uint otherId) =>
        Scalar("SELECT 1 FROM friends WHERE role_id = $r AND friend_id = $f", ("$r", (long)roleId), ("$f", (long)otherId)) is not null;

    public List<FriendLink> Friends(uint roleId) => FriendStore.Read(this, roleId);

    public FriendLink? Link(uint roleId, uint friendId)
    {
        using var cmd = Command("SELECT friend_id, since, gold_time FROM friends WHERE role_id = $r AND friend_id = $f", ("$r", (long)roleId), ("$f", (long)friendId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new FriendLink((uint)r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : null;
    }

    /// <summary>Makes the friendship, both rows, and drops the applications either side made to the other.</summary>
    public void Befriend(uint a, uint b, long now)
    {
        foreach (var (role, friend) in new[] { (a, b), (b, a) })
        {
            Execute("INSERT OR IGNORE INTO friends (role_id, friend_id, since, gold_time) VALUES ($r, $f, $t, 0)",
                ("$r", (long)role), ("$f", (long)friend), ("$t", now));
            DropApplication(role, friend);
        }
    }

    /// <summary>Ends the friendship, both rows; false when there was none.</summary>
    public bool Unfriend(uint a, uint b) =>
        Execute("DELETE FROM friends WHERE (role_id = $a AND friend_id = $b) OR (role_id = $b AND friend_id = $a)", ("$a", (long)a), ("$b", (long)b)) > 0;

    public List<FriendApplication> Applications(uint roleId)
    {
        using var cmd = Command("SELECT applicant_id, time FROM friend_applications WHERE role_id = $r ORDER BY time, applicant_id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var list = new List<FriendApplication>();
        while (r.Read())
        {
            list.Add(new FriendApplication((uint)r.GetInt64(0), r.GetInt64(1)));
        }

        return list;
    }

    public bool HasApplication(uint roleId, uint applicantId) =>
        Scalar("SELECT 1 FROM friend_applications WHERE role_id = $r AND applicant_id = $a", ("$r", (long)roleId), ("$a", (long)applicantId)) is not null;

    public int ApplicationCount(uint roleId) => (int)(long)Scalar("SELECT COUNT(*) FROM friend_applications WHERE role_id = $r", ("$r", (long)roleId))!;

    /// <summary>Keeps an application of <paramref name="applicantId"/> to <paramref name="roleId"/>; one asked again keeps its first time.</summary>
    public void Apply(uint roleId, uint applicantId, long now) =>
        Execute("INSERT OR IGNORE INTO friend_applications (role_id, applicant_id, time) VALUES ($r, $a, $t)", ("$r", (long)roleId), ("$a", (long)applicantId), ("$t", now));

    public bool DropApplication(uint roleId, uint applicantId) =>
        Execute("DELETE FROM friend_applications WHERE role_id = $r AND applicant_id = $a", ("$r", (long)roleId), ("$a", (long)applicantId)) > 0;

    /// <summary>Keeps a like (true) or a dislike of <paramref name="targetId"/> by <paramref name="roleId"/>.</summary>
    public void Like(uint roleId, uint targetId, bool liked, long now) => Execute("""
        INSERT INTO friend_likes (role_id, target_id, liked, time) VALUES ($r, $t, $l, $n)
        ON CONFLICT (role_id, target_id) DO UPDATE SET liked = excluded.liked, time = excluded.time
        """, ("$r", (long)roleId), ("$t", (long)targetId), ("$l", liked ? 1L : 0L), ("$n", now));

    public bool Likes(uint roleId, uint targetId) =>
        Scalar("SELECT 1 FROM friend_likes WHERE role_id = $r AND target_id = $t AND liked = 1", ("$r", (long)roleId), ("$t", (long)targetId)) is not null;

    /// <summary>Gold gifts the role gave on <paramref name="day"/>.</summary>
    public int GoldGiftsOn(uint roleId, long day) =>
        Scalar("SELECT times FROM friend_gold_days WHERE role_id = $r AND day = $d", ("$r", (long)roleId), ("$d", day)) is long times ? (int)times : 0;

    /// <summary>Counts one gold gift of the role to its friend: the day's count and the friend's gift time.</summary>
    public void CountGoldGift(uint roleId, uint friendId, long day, long now)
    {
        Execute("""
            INSERT INTO friend_gold_days (role_id, day, times) VALUES ($r, $d, 1)
            ON CONFLICT (role_id) DO UPDATE SET times = CASE WHEN day = excluded.day THEN times + 1 ELSE 1 END, day = excluded.day
            """, ("$r", (long)roleId), ("$d", day));
        Execute("UPDATE friends SET gold_time = $t WHERE role_id = $r AND friend_id = $f", ("$t", now), ("$r", (long)roleId), ("$f", (long)friendId));
    }

    internal SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = DanceStore.Command(db, sql, parameters);
        cmd.Transaction = tx;
        return cmd;
    }

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, parameters);
        return cmd.ExecuteScalar();
    }
}
