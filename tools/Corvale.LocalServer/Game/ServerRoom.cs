using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>One room on the local server: its record as the client sees it, and who sits in it.</summary>
public sealed class ServerRoom
{
    public required RoomInfo Info { get; init; }

    public DanceInfo Dance { get; } = new() { m_nMusicMode = 1, m_nMusicLevel = 1, m_nMusicID = 1, m_nScene = 1 };

    /// <summary>The session of each human member by role id; bots have none.</summary>
    public Dictionary<uint, GameSession> Sessions { get; } = [];

    public bool Started { get; set; }

    public RoomPlayerInfo? Member(uint roleId) => Info.m_listPlayers.Find(p => p.m_nRoleID == roleId);
}
