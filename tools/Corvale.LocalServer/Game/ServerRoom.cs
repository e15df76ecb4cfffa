using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// One room on the local server: its record as the client sees it, who sits in it and its password. The record's own password field stays empty: the password goes
/// only to the host, in the copy each member is sent.
/// </summary>
public sealed class ServerRoom
{
    public required RoomInfo Info { get; init; }

    /// <summary>The room's dance choice; a song id of 0 is a random song, drawn at each start.</summary>
    public DanceInfo Dance { get; } = new() { m_nMusicMode = 1, m_nMusicLevel = 1, m_nMusicID = 0, m_nScene = 0 };

    /// <summary>The session of each human member by role id; bots have none.</summary>
    public Dictionary<uint, GameSession> Sessions { get; } = [];

    /// <summary>The room's password; empty for none. Never logged, never in a list.</summary>
    public string Password { get; set; } = "";

    public bool Started { get; set; }

    public RoomPlayerInfo? Member(uint roleId) => Info.m_listPlayers.Find(p => p.m_nRoleID == roleId);

    public RoomPlayerInfo? At(short pos) => Info.m_listPlayers.Find(p => p.m_nRoomPos == pos);

    public RoomPlayerInfo? Host => Info.m_listPlayers.Find(p => p.m_bHost);

    /// <summary>Seats open and free, dancers' and audience's.</summary>
    public int FreeSeats => Info.m_listPosOpened.Count(open => open) - Info.m_listPlayers.Count;

    /// <summary>The first open, empty seat of a dancer (0 to 3) or of the audience (4 on); -1 when there is none.</summary>
    public short FreeSeat(bool dancer)
    {
        var (from, to) = dancer ? (0, RoomService.DancerSeats) : (RoomService.DancerSeats, Info.m_listPosOpened.Count);
        for (var pos = (short)from; pos < to; pos++)
        {
            if (Info.m_listPosOpened[pos] && At(pos) is null)
            {
                return pos;
            }
        }

        return -1;
    }

    /// <summary>Open dancer seats nobody sits in.</summary>
    public int FreeDancerSeats => Enumerable.Range(0, RoomService.DancerSeats).Count(pos => Info.m_listPosOpened[pos] && At((short)pos) is null);

    public bool IsDancer(RoomPlayerInfo p) => p.m_nRoleType == (byte)Corvale.Game.Net.Enums.ERoomRoleType.ERoomRoleType_Dancer;
}
