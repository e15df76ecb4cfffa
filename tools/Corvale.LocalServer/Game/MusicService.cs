/*
 * Keeps favourites as rows of the music_favourites table, with no copy in memory. The constructor
 * creates the table, registers OnModify for change requests and subscribes to RoleEntered, which
 * pushes the whole list. A change is answered with a result code alone. The server's Accounts and
 * Roles must be set before this is constructed, since the constructor uses both.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The favourite songs of each role, kept in the server's database: sent when the role enters the game, changed
/// one song at a time. Only songs of the song table may be favourites, at most <see cref="MaxFavourites"/>.
/// </summary>
public sealed class MusicService
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NoSuchSong = 108;
    public const uint TooMany = 117;
    public const int MaxFavourites = 200;

    private readonly GameServer _server;

    public MusicService(GameServer server)
    {
        _server = server;
        Store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, """
                CREATE TABLE IF NOT EXISTS music_favourites (
                    role_id INTEGER NOT NULL, music_id INTEGER NOT NULL, added INTEGER NOT NULL,
                    PRIMARY KEY (role_id, music_id));
                """);
            return cmd.ExecuteNonQuery();
        });
        server.Register<GameMsg_C2S_CollectMusic_Modify>(GameMsgType.MSG_C2S_CollectMusic_Modify, OnModify);
        // RoleService sets the session's RoleId before it raises RoleEntered, so the value is
        // present here.
        server.Roles.RoleEntered += (s, _) => s.Send(new GameMsg_S2C_CollectMusic_Sync { m_setMusic = Favourites(s.RoleId!.Value) });
    }

    private GameStore Store => _server.Accounts.Store;

    /// <summary>A role's favourite songs in the order they were added.</summary>
    public List<uint> Favourites(uint roleId) =>
        Store.Locked(db => DanceStore.Ids(db, "SELECT music_id FROM music_favourites WHERE role_id = $r ORDER BY added", ("$r", (long)roleId)));

    private void OnModify(GameSession session, GameMsg_C2S_CollectMusic_Modify msg)
    {
        // The first failing check decides the code. The count is read for additions only, so a
        // role with 200 favourites can still remove one.
        uint code = session.RoleId is not { } roleId ? NotLoggedIn
            : !_server.Content.HasSong(msg.m_nMusicID) ? NoSuchSong
            : msg.m_bCollect && Favourites(roleId).Count >= MaxFavourites ? TooMany
            : 0;
        if (code == 0)
        {
            Store.Locked(db =>
            {
                // An added song gets the role's highest "added" value plus one: 1 for the first, 4
                // after 1, 2 and 3. Adding a stored song hits the primary key and is ignored, so
                // it keeps its place; removing an absent one deletes nothing. Both still answer 0.
                using var cmd = msg.m_bCollect
                    ? DanceStore.Command(db, """
                        INSERT OR IGNORE INTO music_favourites (role_id, music_id, added)
                        SELECT $r, $m, COALESCE((SELECT MAX(added) FROM music_favourites WHERE role_id = $r), 0) + 1
                        """, ("$r", (long)session.RoleId!.Value), ("$m", (long)msg.m_nMusicID))
                    : DanceStore.Command(db, "DELETE FROM music_favourites WHERE role_id = $r AND music_id = $m",
                        ("$r", (long)session.RoleId!.Value), ("$m", (long)msg.m_nMusicID));
                return cmd.ExecuteNonQuery();
            });
        }
        else
        {
            Log.Info($"Game server: favourite change of song {msg.m_nMusicID} refused: code {code}.");
        }

        session.Send(new GameMsg_S2C_CollectMusic_ModifyRes { m_nMsgCode = code });
    }
}
