/*
 * Keeps received batches and their messages in two SQLite tables over a single open connection.
 * The constructor prepares the file, opens it and creates what is missing; after that, every use
 * of the connection takes the same lock, so calls from several threads run one after another.
 * AddBatch is the one writer and puts a batch and its messages in one transaction. The counts and
 * lists are read from the tables on each call, with nothing cached.
 */
using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Analytics;

/// <summary>
/// The collector's SQLite file: one row per received batch (with how many times it was posted) and one row per
/// message (batch id, message id, type, body). A batch posted again is counted, its messages are not stored twice.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>
    /// Guards _db, since a SqliteConnection must not be used by several threads at once.
    /// </summary>
    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly TimeProvider _time;

    /// <summary>Opens (or makes, readable by its owner alone) the file at <paramref name="path"/>; received times come from <paramref name="time"/>.</summary>
    public AnalyticsStore(string path, TimeProvider? time = null)
    {
        _time = time ?? ServerClock.System;
        // Must come before Open, which would otherwise create a missing file itself with default
        // permissions.
        OwnerOnly.PrepareFile(path);

        // Without pooling, Dispose really closes the file instead of handing the connection back
        // to a pool.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        // In WAL mode, NORMAL syncs less often: a power cut may lose the latest commits but does
        // not corrupt the file.
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        // IF NOT EXISTS keeps the rows of an earlier run. The message key is the pair of batch and
        // message id, so one message id may stand in several batches; the index on msg_id serves
        // the search for such duplicates.
        Execute("""
            CREATE TABLE IF NOT EXISTS analytics_batches (
                batch_id TEXT PRIMARY KEY,
                app_id TEXT NOT NULL,
                received_at TEXT NOT NULL,
                posts INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS analytics_messages (
                batch_id TEXT NOT NULL,
                msg_id TEXT NOT NULL,
                msg_type TEXT,
                body TEXT NOT NULL,
                PRIMARY KEY (batch_id, msg_id));
            CREATE INDEX IF NOT EXISTS analytics_messages_msg_id ON analytics_messages (msg_id);
            """);
    }

    public sealed record Message(string MsgId, string? MsgType, string Body);

    /// <summary>Stores a batch; false when the batch id was already stored (its post is only counted).</summary>
    public bool AddBatch(string appId, string batchId, IReadOnlyList<Message> messages)
    {
        lock (_gate)
        {
            // Leaving before Commit, by an exception for example, rolls everything back. A batch
            // row therefore never stays without its messages, and the same batch can be posted
            // again as new.
            using var tx = _db.BeginTransaction();
            using (var seen = _db.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses to run a command that does not carry the
                // connection's open transaction.
                seen.Transaction = tx;
                // The update doubles as the test for a known batch: it changes one row if the id
                // exists, none if not. Three posts of one batch leave posts at 3, which adds 2 to
                // RepeatedPosts.
                seen.CommandText = "UPDATE analytics_batches SET posts = posts + 1 WHERE batch_id = $id";
                seen.Parameters.AddWithValue("$id", batchId);
                if (seen.ExecuteNonQuery() > 0)
                {
                    tx.Commit();
                    return false;
                }
            }

            using (var batch = _db.CreateCommand())
            {
                batch.Transaction = tx;
                batch.CommandText = "INSERT INTO analytics_batches (batch_id, app_id, received_at, posts) VALUES ($id, $app, $at, 1)";
                batch.Parameters.AddWithValue("$id", batchId);
                batch.Parameters.AddWithValue("$app", appId);
                // Round-trip format in UTC has a fixed width, so the texts sort in time order.
                batch.Parameters.AddWithValue("$at", _time.GetUtcNow().UtcDateTime.ToString("O"));
                batch.ExecuteNonQuery();
            }

            using var insert = _db.CreateCommand();
            insert.Transaction = tx;
            // OR IGNORE lets a message id repeated within the batch pass without an error; its
            // first message is the one kept.
            insert.CommandText = "INSERT OR IGNORE INTO analytics_messages (batch_id, msg_id, msg_type, body) VALUES ($batch, $id, $type, $body)";
            // One command serves all the messages; only the parameter values change from row to
            // row.
            var pBatch = insert.Parameters.Add("$batch", SqliteType.Text);
            var pId = insert.Parameters.Add("$id", SqliteType.Text);
            var pType = insert.Parameters.Add("$type", SqliteType.Text);
            var pBody = insert.Parameters.Add("$body", SqliteType.Text);
            foreach (var m in messages)
            {
                pBatch.Value = batchId;
                pId.Value = m.MsgId;
                // A parameter value of plain null makes the command throw, so a missing type is
                // passed as DBNull and stored as NULL.
                pType.Value = (object?)m.MsgType ?? DBNull.Value;
                pBody.Value = m.Body;
                insert.ExecuteNonQuery();
            }

            tx.Commit();
            return true;
        }
    }

    /// <summary>
    /// Counts rows, so an id stored in two batches counts twice here but appears once in
    /// MessageIds.
    /// </summary>
    public long MessageCount => Scalar("SELECT COUNT(*) FROM analytics_messages");

    public long BatchCount => Scalar("SELECT COUNT(*) FROM analytics_batches");

    /// <summary>Posts of batches already stored (the client posted again before it could forget the batch).</summary>
    public long RepeatedPosts => Scalar("SELECT COALESCE(SUM(posts - 1), 0) FROM analytics_batches");

    /// <summary>Message ids stored more than once (in different batches).</summary>
    public long DuplicateMessageIds => Scalar("SELECT COUNT(*) FROM (SELECT msg_id FROM analytics_messages GROUP BY msg_id HAVING COUNT(*) > 1)");

    public HashSet<string> MessageIds()
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT msg_id FROM analytics_messages";
            using var reader = cmd.ExecuteReader();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read())
            {
                ids.Add(reader.GetString(0));
            }

            return ids;
        }
    }

    public List<Message> MessagesOfType(string msgType)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            // Rows come in the order they were inserted. A message stored without a type is never
            // found, as NULL equals nothing in SQL.
            cmd.CommandText = "SELECT msg_id, msg_type, body FROM analytics_messages WHERE msg_type = $t ORDER BY rowid";
            cmd.Parameters.AddWithValue("$t", msgType);
            using var reader = cmd.ExecuteReader();
            var list = new List<Message>();
            while (reader.Read())
            {
                list.Add(new Message(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2)));
            }

            return list;
        }
    }

    /// <summary>
    /// Taking the lock lets a running read or write finish before the connection closes.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _db.Dispose();
        }
    }

    /// <summary>
    /// Takes the lock itself and fits queries that return one number; the SQL is run as given, so
    /// callers pass constant text.
    /// </summary>
    private long Scalar(string sql)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Takes no lock: the constructor alone calls it, before any other thread can hold the object.
    /// </summary>
    private void Execute(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
