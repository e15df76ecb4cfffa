using Microsoft.Data.Sqlite;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The server's level table: how much experience a role needs in all to stand at each level. Every level costs 100
/// more than the one before it (level 2 at 100, 3 at 300, 10 at 4,500), so the first dances raise a new role at
/// once and the camp's later themes come within a few days of play. A level once reached is kept.
/// </summary>
public static class RoleLevels
{
    public const ushort MaxLevel = 99;

    /// <summary>The experience a role needs in all to stand at <paramref name="level"/>.</summary>
    public static long ExpFor(ushort level) => 50L * (level - 1) * level;

    /// <summary>The level that <paramref name="exp"/> experience in all reaches.</summary>
    public static ushort LevelOf(long exp)
    {
        ushort level = 1;
        while (level < MaxLevel && exp >= ExpFor((ushort)(level + 1)))
        {
            level++;
        }

        return level;
    }

    /// <summary>
    /// Raises the role to the level its experience reaches, in the caller's transaction; the new level, or none when
    /// it stays.
    /// </summary>
    internal static ushort? Raise(SqliteConnection db, SqliteTransaction tx, uint roleId)
    {
        using var read = DanceStore.Command(db, "SELECT level, exp FROM roles WHERE role_id = $r", ("$r", (long)roleId));
        read.Transaction = tx;
        ushort now, reached;
        using (var r = read.ExecuteReader())
        {
            if (!r.Read())
            {
                return null;
            }

            now = (ushort)Math.Clamp(r.GetInt64(0), 0, ushort.MaxValue);
            reached = LevelOf(r.GetInt64(1));
        }

        if (reached <= now)
        {
            return null;
        }

        using var write = DanceStore.Command(db, "UPDATE roles SET level = $l WHERE role_id = $r", ("$r", (long)roleId), ("$l", (long)reached));
        write.Transaction = tx;
        write.ExecuteNonQuery();
        return reached;
    }
}
