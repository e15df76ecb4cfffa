using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>The role columns a request may change one at a time.</summary>
public enum RoleColumn
{
    Signature,
    HeadPhoto,
    HeadFrame,
    Labels,
    Clothes,
}

/// <summary>A role as the local server keeps it.</summary>
public sealed class RoleRecord
{
    public uint RoleId;
    public string Account = "";
    public string Name = "";
    public byte Sex;
    public ushort Level = 1;
    public uint Exp;
    public int Gold;
    public uint Gem;
    public uint Pt;
    public byte HeadPhoto = 1;
    public uint HeadFrame;
    public uint Labels;
    public string Signature = "";
    public uint CreateTime;
    public List<uint> Clothes = [];
    public Dictionary<byte, byte> Faces = [];
}

/// <summary>
/// The local server's database: accounts and roles in one SQLite file, made on first use, so a restart keeps
/// them. Every statement takes its values as parameters. One connection, used under a lock.
/// </summary>
public sealed class GameStore : IDisposable
{
    public const string FileName = "game.db";

    private readonly SqliteConnection _db;
    private readonly object _gate = new();

    /// <summary>
    /// Opens (or makes) the database file at <paramref name="path"/>, readable by its owner alone (it holds the
    /// password hashes); ":memory:" keeps it in memory.
    /// </summary>
    public GameStore(string path)
    {
        if (path != ":memory:")
        {
            OwnerOnly.PrepareFile(path);
        }

        Path_ = path;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
                name TEXT PRIMARY KEY NOT NULL,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS roles (
                role_id INTEGER PRIMARY KEY AUTOINCREMENT,
                account TEXT NOT NULL UNIQUE REFERENCES accounts(name),
                name TEXT NOT NULL UNIQUE,
                sex INTEGER NOT NULL, level INTEGER NOT NULL, exp INTEGER NOT NULL,
                gold INTEGER NOT NULL, gem INTEGER NOT NULL, pt INTEGER NOT NULL,
                head_photo INTEGER NOT NULL, head_frame INTEGER NOT NULL, labels INTEGER NOT NULL,
                signature TEXT NOT NULL, create_time INTEGER NOT NULL,
                clothes TEXT NOT NULL, faces TEXT NOT NULL);
            INSERT OR IGNORE INTO sqlite_sequence (name, seq) SELECT 'roles', 10000
                WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'roles');
            """);
    }

    public string Path_ { get; }

    /// <summary>A private database in memory (tests and tools; the server proper keeps a file).</summary>
    public static GameStore InMemory() => new(":memory:");

    public int AccountCount => (int)(long)Scalar("SELECT COUNT(*) FROM accounts")!;

    public bool TryAddAccount(string name, byte[] salt, byte[] hash) =>
        Execute("INSERT OR IGNORE INTO accounts (name, salt, hash) VALUES ($n, $s, $h)", ("$n", name), ("$s", salt), ("$h", hash)) == 1;

    public (byte[] Salt, byte[] Hash)? FindAccount(string name)
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT salt, hash FROM accounts WHERE name = $n", ("$n", name));
            using var r = cmd.ExecuteReader();
            return r.Read() ? ((byte[])r[0], (byte[])r[1]) : null;
        }
    }

    public RoleRecord? FindRoleOfAccount(string account) => FindRole("account = $k", account);

    public RoleRecord? FindRole(uint roleId) => FindRole("role_id = $k", (long)roleId);

    public bool RoleNameTaken(string name) => Scalar("SELECT 1 FROM roles WHERE name = $n", ("$n", name)) is not null;

    /// <summary>Adds the role and fills its id; false when the account has a role or the name is taken.</summary>
    public bool TryAddRole(RoleRecord role)
    {
        lock (_gate)
        {
            using var cmd = Command("""
                INSERT OR IGNORE INTO roles (account, name, sex, level, exp, gold, gem, pt, head_photo, head_frame,
                    labels, signature, create_time, clothes, faces)
                VALUES ($account, $name, $sex, $level, $exp, $gold, $gem, $pt, $photo, $frame, $labels, $sig, $time,
                    $clothes, $faces)
                """, RoleParameters(role));
            if (cmd.ExecuteNonQuery() != 1)
            {
                return false;
            }

            using var id = Command("SELECT last_insert_rowid()");
            role.RoleId = (uint)(long)id.ExecuteScalar()!;
            return true;
        }
    }

    /// <summary>
    /// Sets one profile column of a role and nothing else, so a change made meanwhile to another column (gold
    /// granted by a dance) is never written over; false when there is no such role.
    /// </summary>
    public bool SetProfile(uint roleId, RoleColumn column, object value)
    {
        // The column name comes from this fixed table, never from a request.
        var name = column switch
        {
            RoleColumn.Signature => "signature",
            RoleColumn.HeadPhoto => "head_photo",
            RoleColumn.HeadFrame => "head_frame",
            RoleColumn.Labels => "labels",
            RoleColumn.Clothes => "clothes",
            _ => throw new ArgumentOutOfRangeException(nameof(column)),
        };
        var stored = value switch
        {
            IEnumerable<uint> items => string.Join(',', items.Select(c => c.ToString(CultureInfo.InvariantCulture))),
            string text => text,
            _ => (object)Convert.ToInt64(value, CultureInfo.InvariantCulture),
        };
        return Execute($"UPDATE roles SET {name} = $v WHERE role_id = $id", ("$v", stored), ("$id", (long)roleId)) == 1;
    }

    /// <summary>Adds to a role's gold in one statement (<c>gold = gold + ?</c>); the new amount, or null when there is no such role.</summary>
    public int? AddGold(uint roleId, int amount) =>
        Scalar("UPDATE roles SET gold = gold + $a WHERE role_id = $id RETURNING gold", ("$a", (long)amount), ("$id", (long)roleId)) is long gold
            ? (int)gold
            : null;

    /// <summary>Runs <paramref name="work"/> on the database under the store's lock; for the feature stores beside this one.</summary>
    internal T Locked<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            return work(_db);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _db.Dispose();
        }
    }

    private static (string, object)[] RoleParameters(RoleRecord r) =>
    [
        ("$account", r.Account), ("$name", r.Name), ("$sex", (long)r.Sex), ("$level", (long)r.Level), ("$exp", (long)r.Exp),
        ("$gold", (long)r.Gold), ("$gem", (long)r.Gem), ("$pt", (long)r.Pt), ("$photo", (long)r.HeadPhoto),
        ("$frame", (long)r.HeadFrame), ("$labels", (long)r.Labels), ("$sig", r.Signature), ("$time", (long)r.CreateTime),
        ("$clothes", ClothesText(r.Clothes)),
        ("$faces", FacesText(r.Faces)),
    ];

    /// <summary>A role's look items as the clothes column stores them: "id,id,...".</summary>
    internal static string ClothesText(IEnumerable<uint> clothes) => string.Join(',', clothes.Select(c => c.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A role's facial values as the faces column stores them: "group:value,...".</summary>
    internal static string FacesText(IEnumerable<KeyValuePair<byte, byte>> faces) =>
        string.Join(',', faces.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Key}:{f.Value}")));

    private RoleRecord? FindRole(string where, object key)
    {
        lock (_gate)
        {
            using var cmd = Command($"""
                SELECT role_id, account, name, sex, level, exp, gold, gem, pt, head_photo, head_frame, labels, signature,
                    create_time, clothes, faces FROM roles WHERE {where}
                """, ("$k", key));
            using var r = cmd.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }

            return new RoleRecord
            {
                RoleId = (uint)r.GetInt64(0),
                Account = r.GetString(1),
                Name = r.GetString(2),
                Sex = (byte)r.GetInt64(3),
                Level = (ushort)r.GetInt64(4),
                Exp = (uint)r.GetInt64(5),
                Gold = (int)r.GetInt64(6),
                Gem = (uint)r.GetInt64(7),
                Pt = (uint)r.GetInt64(8),
                HeadPhoto = (byte)r.GetInt64(9),
                HeadFrame = (uint)r.GetInt64(10),
                Labels = (uint)r.GetInt64(11),
                Signature = r.GetString(12),
                CreateTime = (uint)r.GetInt64(13),
                Clothes = [.. r.GetString(14).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => uint.Parse(s, CultureInfo.InvariantCulture))],
                Faces = r.GetString(15).Split(',', StringSplitOptions.RemoveEmptyEntries)
                    .Select(s => s.Split(':'))
                    .ToDictionary(p => byte.Parse(p[0], CultureInfo.InvariantCulture), p => byte.Parse(p[1], CultureInfo.InvariantCulture)),
            };
        }
    }

    private int Execute(string sql, params (string, object)[] parameters)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, parameters);
            return cmd.ExecuteNonQuery();
        }
    }

    private object? Scalar(string sql, params (string, object)[] parameters)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, parameters);
            return cmd.ExecuteScalar();
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }
}
