namespace Corvale.LocalServer.Game;

/// <summary>One private line kept for a role that was offline when it was sent.</summary>
public readonly record struct HeldLine(long Id, uint From, string Text, long Time);

/// <summary>
/// Private lines to roles that are not online, in the server's database, until their addressee comes in. A role
/// holds at most <see cref="MaxHeld"/>; a line past that is refused, so a flood never pushes out what others wrote.
/// </summary>
public sealed class ChatStore
{
    public const int MaxHeld = 50;

    private readonly GameStore _store;

    public ChatStore(GameStore store)
    {
        _store = store;
        _store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS chat_held (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, to_role INTEGER NOT NULL, from_role INTEGER NOT NULL,
                    text TEXT NOT NULL, time INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS chat_held_to ON chat_held (to_role, id);
                """);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Keeps a line for <paramref name="to"/>; false (nothing stored) when the role already holds <see cref="MaxHeld"/>.</summary>
    public bool Hold(uint to, uint from, string text, long time) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, """
            INSERT INTO chat_held (to_role, from_role, text, time)
            SELECT $to, $from, $text, $time WHERE (SELECT COUNT(*) FROM chat_held WHERE to_role = $to) < $max
            """, ("$to", (long)to), ("$from", (long)from), ("$text", text), ("$time", time), ("$max", (long)MaxHeld));
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>The lines held for <paramref name="to"/>, oldest first.</summary>
    public List<HeldLine> Held(uint to) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT id, from_role, text, time FROM chat_held WHERE to_role = $to ORDER BY id", ("$to", (long)to));
        using var r = cmd.ExecuteReader();
        var lines = new List<HeldLine>();
        while (r.Read())
        {
            lines.Add(new HeldLine(r.GetInt64(0), (uint)r.GetInt64(1), r.GetString(2), r.GetInt64(3)));
        }

        return lines;
    });

    /// <summary>Forgets the lines of <paramref name="to"/> up to <paramref name="lastId"/>, once they are on their way.</summary>
    public int Release(uint to, long lastId) => _store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "DELETE FROM chat_held WHERE to_role = $to AND id <= $last", ("$to", (long)to), ("$last", lastId));
        return cmd.ExecuteNonQuery();
    });
}
