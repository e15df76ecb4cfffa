using System.Security.Cryptography;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// The start of a dance, and the wait after it; moving between the dancers and the audience.
public sealed partial class RoomService
{
    /// <summary>
    /// The host starts: every other member must be ready, the audience too, and a person must dance. The dancers
    /// dance one dance, bots included, in the room's order; the audience watches it. The song is drawn now when
    /// the room's choice is the random song.
    /// </summary>
    internal void OnRequestStart(GameSession session, GameMsg_C2S_RequestToStart msg)
    {
        ServerRoom? room;
        List<DanceSeat> seats;
        List<GameSession> watchers;
        DanceInfo dance;
        lock (_gate)
        {
            uint code = HostCheck(session, out room);
            if (code == 0 && room!.Started)
            {
                code = DanceRunning;
            }

            if (code == 0 && !room!.Info.m_listPlayers.TrueForAll(p => p.m_bHost || p.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready))
            {
                code = NotAllReady;
            }

            if (code == 0 && !room!.Info.m_listPlayers.Exists(p => room.IsDancer(p) && room.Sessions.ContainsKey(p.m_nRoleID)))
            {
                code = NoDancers;
            }

            if (code == 0 && DanceStarter is null)
            {
                code = NotOffered;
            }

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_RequestToStartFail { m_nMsgCode = code });
                return;
            }

            dance = Copy(room!.Dance);
            if (dance.m_nMusicID == 0)
            {
                dance.m_nMusicID = DrawSong(dance.m_nMusicMode);
            }

            seats = [.. room.Info.m_listPlayers.Where(room.IsDancer).Select(p => new DanceSeat(room.Sessions.GetValueOrDefault(p.m_nRoleID), p.m_nRoleID))];
            watchers = [.. room.Info.m_listPlayers.Where(p => !room.IsDancer(p)).Select(p => room.Sessions.GetValueOrDefault(p.m_nRoleID)).OfType<GameSession>()];
            room.Started = true;

            // As every client does when the preparation arrives: the host ready, everybody else waiting.
            foreach (var p in room.Info.m_listPlayers)
            {
                p.m_nRoleState = (byte)(p.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
            }
        }

        var failure = DanceStarter!.StartDance(seats, dance, results => BackToWaiting(room!, results), watchers);
        if (failure != 0)
        {
            lock (_gate)
            {
                room!.Started = false;
            }

            session.Send(new GameMsg_S2C_RequestToStartFail { m_nMsgCode = failure });
            return;
        }

        Log.Info($"Game server: room {room!.Info.m_nID} dances song {dance.m_nMusicID} with {seats.Count} dancer(s)"
            + (watchers.Count > 0 ? $" and {watchers.Count} watching." : "."));
    }

    /// <summary>The dance is over: the room waits again, and its bots get ready for the next one.</summary>
    private void BackToWaiting(ServerRoom room, IReadOnlyList<DancingResult> results)
    {
        lock (_gate)
        {
            foreach (var p in room.Info.m_listPlayers)
            {
                p.m_nRoleState = (byte)(p.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
            }

            foreach (var bot in room.Info.m_listPlayers.Where(p => BotPlayers.IsBot(p.m_nRoleID)).ToList())
            {
                SetState(room, bot, (byte)ERoomRoleState.ERoomRoleState_Ready);
            }

            // Last, once the seats are as they will be: whoever sees the room waiting sees them so.
            room.Started = false;
        }

        Log.Info($"Game server: room {room.Info.m_nID} waits again after a dance of {results.Count} dancer(s).");
    }

    /// <summary>
    /// A member goes from a dancer seat to the audience or back, while the room waits: to the first free seat of
    /// the other kind, keeping his ready state. The room is told the old seat, the new one and the role.
    /// </summary>
    private void OnChangeRoleType(GameSession session, GameMsg_C2S_ChangeRoomRoleType msg)
    {
        lock (_gate)
        {
            var room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
            var member = room?.Member(session.RoleId!.Value);
            var pos = room?.FreeSeat(msg.m_bDancer) ?? -1;
            uint code = member is null || room!.Sessions.GetValueOrDefault(member.m_nRoleID) != session ? NotInRoom
                : room.Started ? DanceRunning
                : room.IsDancer(member) == msg.m_bDancer ? BadRequest
                : pos < 0 ? NoSuchSeat
                : 0;
            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeRoomRoleTypeFail { m_nMsgCode = code });
                return;
            }

            var old = member!.m_nRoomPos;
            member.m_nRoomPos = pos;
            member.m_position = SeatSpot(pos);
            member.m_nRoleType = (byte)(msg.m_bDancer ? ERoomRoleType.ERoomRoleType_Dancer : ERoomRoleType.ERoomRoleType_Audience);
            Broadcast(room!, new GameMsg_S2C_ChangeRoomRoleTypeSuc { m_nOldPos = old, m_nNewPos = pos, m_nRoomRoleType = member.m_nRoleType });
        }
    }

    /// <summary>A song the mode allows, drawn at random; the solo dance's song when there is no song table.</summary>
    private uint DrawSong(byte mode)
    {
        var songs = Content.SongsOf(mode);
        return songs.Count > 0 ? songs[RandomNumberGenerator.GetInt32(songs.Count)] : _server.Dance.SoloDance.m_nMusicID;
    }
}
