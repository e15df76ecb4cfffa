using Corvale.Game.Net.Records;
using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The mailboxes in the server's database: each mail under an id never used twice, its role, sender, title and
/// content (coded server texts), state (0 unread, 1 read, 2 items taken), times and attached items. A mail is
/// added in a transaction of its own or in the caller's (a purchase that sends a gift); taking its items runs in the
/// bag's transaction (<see cref="ItemStore.Change{T}"/>), so the items and the state change together.
/// </summary>
public sealed class MailStore
{
    public const byte Unread = 0;
    public const byte Read = 1;
    public const byte Taken = 2;

    private readonly GameStore _store;

    public MailStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS mails (
                    mail_id INTEGER PRIMARY KEY AUTOINCREMENT, role_id INTEGER NOT NULL,
                    sender_id INTEGER NOT NULL, sender_name TEXT NOT NULL, sender_level INTEGER NOT NULL,
                    sender_vip INTEGER NOT NULL, sender_sex INTEGER NOT NULL,
                    title TEXT NOT NULL, content TEXT NOT NULL, state INTEGER NOT NULL,
                    send_time INTEGER NOT NULL, expire_time INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS mails_of_role ON mails (role_id);
                CREATE TABLE IF NOT EXISTS mail_items (
                    mail_id INTEGER NOT NULL, slot INTEGER NOT NULL, item_id INTEGER NOT NULL, count INTEGER NOT NULL,
                    duration INTEGER NOT NULL, PRIMARY KEY (mail_id, slot));
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The role's mails, oldest first.</summary>
    public List<MailInfo> Mails(uint roleId) => _store.Locked(db => List(db, null, roleId));

    /// <summary>One mail of the role's, or null when the role has no mail of that id.</summary>
    public MailInfo? Find(uint roleId, long mailId) => _store.Locked(db => Find(db, null, roleId, mailId));

    /// <summary>Adds a mail for <paramref name="roleId"/> in a transaction of its own; its id.</summary>
    public long Add(uint roleId, MailInfo mail) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        var id = Add(db, tx, roleId, mail);
        tx.Commit();
        return id;
    });

    /// <summary>Adds a mail inside the caller's bag transaction (it commits with the rest of that change); its id.</summary>
    public static long Add(ItemTransaction tx, uint roleId, MailInfo mail) => Add(tx.Db, tx.Transaction, roleId, mail);

    /// <summary>Marks an unread mail of the role's read; false when the role has no such mail.</summary>
    public bool MarkRead(uint roleId, long mailId) => _store.Locked(db =>
    {
        using var cmd = Command(db, null, "UPDATE mails SET state = MAX(state, 1) WHERE mail_id = $m AND role_id = $r", ("$m", mailId), ("$r", (long)roleId));
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>Deletes the role's mails of those ids (others' are never touched); the ids deleted.</summary>
    public List<long> Delete(uint roleId, IEnumerable<long> mailIds) => _store.Locked(db =>
    {
        using var tx = db.BeginTransaction();
        var deleted = new List<long>();
        foreach (var id in mailIds.Distinct())
        {
            using var cmd = Command(db, tx, "DELETE FROM mails WHERE mail_id = $m AND role_id = $r", ("$m", id), ("$r", (long)roleId));
            if (cmd.ExecuteNonQuery() == 1)
            {
                using var items = Command(db, tx, "DELETE FROM mail_items WHERE mail_id = $m", ("$m", id));
                items.ExecuteNonQuery();
                deleted.Add(id);
            }
        }

        tx.Commit();
        return deleted;
    });

    /// <summary>The role's mails in the bag transaction, oldest first.</summary>
    public static List<MailInfo> Mails(ItemTransaction tx) => List(tx.Db, tx.Transaction, tx.RoleId);

    /// <summary>One mail of the transaction's role, or null.</summary>
    public static MailInfo? Find(ItemTransaction tx, long mailId) => Find(tx.Db, tx.Transaction, tx.RoleId, mailId);

    /// <summary>Marks a mail of the transaction's role taken, inside the bag transaction that granted its items.</summary>
    public static void MarkTaken(ItemTransaction tx, long mailId)
    {
        using var cmd = Command(tx.Db, tx.Transaction, "UPDATE mails SET state = 2 WHERE mail_id = $m AND role_id = $r", ("$m", mailId), ("$r", (long)tx.RoleId));
        cmd.ExecuteNonQuery();
    }

    private static long Add(SqliteConnection db, SqliteTransaction tx, uint roleId, MailInfo mail)
    {
        using var cmd = Command(db, tx, """
            INSERT INTO mails (role_id, sender_id, sender_name, sender_level, sender_vip, sender_sex, title, content, state, send_time, expire_time)
            VALUES ($r, $sid, $sname, $slevel, $svip, $ssex, $title, $content, 0, $sent, $expire) RETURNING mail_id
            """,
            ("$r", (long)roleId), ("$sid", (long)mail.m_nSenderID), ("$sname", mail.m_strSenderName), ("$slevel", (long)mail.m_nSenderLevel),
            ("$svip", (long)mail.m_nSenderVIPLevel), ("$ssex", (long)mail.m_nSenderSex), ("$title", mail.m_strTitle), ("$content", mail.m_strContent),
            ("$sent", (long)mail.m_nSendTime), ("$expire", (long)mail.m_nExpiredTime));
        var id = (long)cmd.ExecuteScalar()!;
        for (var slot = 0; slot < mail.m_listItems.Count; slot++)
        {
            var item = mail.m_listItems[slot];
            using var add = Command(db, tx, "INSERT INTO mail_items (mail_id, slot, item_id, count, duration) VALUES ($m, $s, $i, $c, $d)",
                ("$m", id), ("$s", (long)slot), ("$i", (long)item.m_nItemID), ("$c", (long)item.m_nCount), ("$d", (long)item.m_nMatune));
            add.ExecuteNonQuery();
        }

        mail.m_nID = id;
        return id;
    }

    private static List<MailInfo> List(SqliteConnection db, SqliteTransaction? tx, uint roleId)
    {
        var mails = new List<MailInfo>();
        using (var cmd = Command(db, tx, Select + " WHERE role_id = $r ORDER BY mail_id", ("$r", (long)roleId)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                mails.Add(Row(r));
            }
        }

        foreach (var mail in mails)
        {
            ReadItems(db, tx, mail);
        }

        return mails;
    }

    private static MailInfo? Find(SqliteConnection db, SqliteTransaction? tx, uint roleId, long mailId)
    {
        MailInfo mail;
        using (var cmd = Command(db, tx, Select + " WHERE role_id = $r AND mail_id = $m", ("$r", (long)roleId), ("$m", mailId)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read())
            {
                return null;
            }

            mail = Row(r);
        }

        ReadItems(db, tx, mail);
        return mail;
    }

    private const string Select = "SELECT mail_id, sender_id, sender_name, sender_level, sender_vip, sender_sex, title, content, state, send_time, expire_time FROM mails";

    private static MailInfo Row(SqliteDataReader r) => new()
    {
        m_nID = r.GetInt64(0),
        m_nSenderID = (uint)r.GetInt64(1),
        m_strSenderName = r.GetString(2),
        m_nSenderLevel = (ushort)r.GetInt64(3),
        m_nSenderVIPLevel = (byte)r.GetInt64(4),
        m_nSenderSex = (byte)r.GetInt64(5),
        m_strTitle = r.GetString(6),
        m_strContent = r.GetString(7),
        m_nState = (byte)r.GetInt64(8),
        m_nSendTime = (uint)r.GetInt64(9),
        m_nExpiredTime = (uint)r.GetInt64(10),
    };

    private static void ReadItems(SqliteConnection db, SqliteTransaction? tx, MailInfo mail)
    {
        using var cmd = Command(db, tx, "SELECT item_id, count, duration FROM mail_items WHERE mail_id = $m ORDER BY slot", ("$m", mail.m_nID));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            mail.m_listItems.Add(new ItemInfo { m_nItemID = (uint)r.GetInt64(0), m_nCount = (uint)r.GetInt64(1), m_nMatune = (int)r.GetInt64(2) });
        }
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = DanceStore.Command(db, sql, parameters);
        cmd.Transaction = tx;
        return cmd;
    }
}
