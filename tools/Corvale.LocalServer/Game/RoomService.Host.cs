/*
 * Handles the requests that alter an existing room. A handler works out one refusal code under
 * _gate, where the first rule broken decides, and answers the sender alone with the matching Fail
 * message; with code 0 it changes the room and pushes the result to the seated sessions. Kicking,
 * hand-over, renaming and the dance choice pass through HostCheck, while a ready state asks only
 * for a seat. A kick ends differently: Leave does the removing and the telling.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// What the host and the members change while the room waits: kick, hand-over, name and password, seats, ready states, the dance choice.
public sealed partial class RoomService
{
    private void OnKick(GameSession session, GameMsg_C2S_KickPlayer msg)
    {
        uint code;
        uint target = 0;
        lock (_gate)
        {
            code = HostCheck(session, out var room);
            if (code == 0)
            {
                var member = room!.At(msg.m_nPos);
                // An empty seat and the host's own seat get the same refusal, so a host cannot
                // kick himself.
                if (member is null || member.m_bHost)
                {
                    code = NotInRoom;
                }
                else if (room.Started)
                {
                    code = DanceRunning;
                }
                else
                {
                    target = member.m_nRoleID;
                }
            }
        }

        if (code != 0)
        {
            session.Send(new GameMsg_S2C_KickPlayerFail { m_nMsgCode = code });
            return;
        }

        // Called once _gate is released: Leave takes the lock itself, then goes on to the dance
        // and capital services. A kicked bot has no session, so LeaveRoom unseats it, returns
        // null, and Leave stops there.
        Leave(target, ERoomQuitType.ERoomQuitType_HostKick, session.RoleId!.Value);
    }

    private void OnChangeHost(GameSession session, GameMsg_C2S_ChangeRoomHost msg)
    {
        lock (_gate)
        {
            uint code = HostCheck(session, out var room);
            var host = room?.Member(session.RoleId!.Value);
            var next = room?.At(msg.m_nNewHostPos);
            // The new seat must hold a person other than the host; a bot has no entry in Sessions
            // and is refused.
            if (code == 0 && (next is null || next == host || !room!.Sessions.ContainsKey(next.m_nRoleID)))
            {
                code = NotInRoom;
            }

            if (code == 0 && room!.Started)
            {
                code = DanceRunning;
            }

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeRoomHostFail { m_nMsgCode = code });
                return;
            }

            // Both flags move before SendEach, because PasswordFor reads m_bHost: the new host is
            // sent the password, the old one an empty string. The old host drops to Wait and must
            // get ready again before the next start.
            host!.m_bHost = false;
            host.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Wait;
            next!.m_bHost = true;
            next.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Ready;
            SendEach(room!, to => new GameMsg_S2C_ChangeRoomHostSuc
            {
                m_nOldHostPos = host.m_nRoomPos,
                m_nOldHostState = host.m_nRoleState,
                m_nNewHostPos = next.m_nRoomPos,
                m_nNewHostState = next.m_nRoleState,
                m_strPassword = PasswordFor(room!, to),
            });
        }
    }

    private void OnChangeInfo(GameSession session, GameMsg_C2S_ChangeRoomInfo msg)
    {
        lock (_gate)
        {
            uint code = HostCheck(session, out var room);
            if (code == 0 && (msg.m_strRoomName.Length > MaxNameLength || msg.m_strRoomPwd.Length > MaxPasswordLength))
            {
                code = BadRequest;
            }

            if (code == 0 && RefusedName(msg.m_strRoomName, session.RoleId!.Value))
            {
                code = TextRules.RefusedCode;
            }

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeRoomInfoFail { m_nMsgCode = code });
                return;
            }

            // Trim only tests for a blank name; any other name keeps its outer spaces.
            room!.Info.m_strName = msg.m_strRoomName.Trim().Length == 0 ? DefaultName : msg.m_strRoomName;
            // An empty password unlocks the room. m_bHasPwd has to follow, since members other
            // than the host learn of the change by that flag alone.
            room.Password = msg.m_strRoomPwd;
            room.Info.m_bHasPwd = room.Password.Length > 0;
            SendEach(room, to => new GameMsg_S2C_ChangeRoomInfoSuc
            {
                m_strRoomName = room.Info.m_strName,
                m_strRoomPwd = PasswordFor(room, to),
                m_bHasPwd = room.Info.m_bHasPwd,
            });
        }
    }

    private void OnChangeState(GameSession session, GameMsg_C2S_ChangeRoomRoleState msg)
    {
        uint code;
        lock (_gate)
        {
            var room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
            var member = room?.Member(session.RoleId!.Value);
            // The null test must stay first, as the later arms read room and member. A host asking
            // for Wait gets NotHost; asking for Ready passes.
            code = member is null ? NotInRoom
                : room!.Started ? DanceRunning
                : msg.m_nNewState is not ((byte)ERoomRoleState.ERoomRoleState_Wait or (byte)ERoomRoleState.ERoomRoleState_Ready) ? BadRequest
                // The host is ready by being the host.
                : member.m_bHost && msg.m_nNewState != (byte)ERoomRoleState.ERoomRoleState_Ready ? NotHost
                : 0;
            if (code == 0)
            {
                SetState(room!, member!, msg.m_nNewState);
            }
        }

        if (code != 0)
        {
            session.Send(new GameMsg_S2C_ChangeRoomRoleStateFail { m_nMsgCode = code });
        }
    }

    /// <summary>Sets a member's ready state and tells the room.</summary>
    internal void SetState(ServerRoom room, RoomPlayerInfo member, byte state)
    {
        // The lock is reentrant on one thread, so OnChangeState and BackToWaiting can call this
        // while holding _gate. The state is not checked here; that is the caller's part.
        lock (_gate)
        {
            member.m_nRoleState = state;
            Broadcast(room, new GameMsg_S2C_ChangeRoomRoleStateSuc { m_nRolePos = member.m_nRoomPos, m_nNewState = state });
        }
    }

    private void OnChangeDance(GameSession session, GameMsg_C2S_ChangeDanceInfo msg)
    {
        lock (_gate)
        {
            var asked = msg.m_danceInfo;
            uint code = HostCheck(session, out var room);
            if (code == 0)
            {
                // The random song is refused for a mode without songs only while Content.HasSongs
                // is true; otherwise DrawSong falls back to the solo dance's song.
                code = room!.Started ? DanceRunning
                    : asked.m_nMusicMode is < 1 or > 4 || asked.m_nMusicLevel is < 1 or > 3 ? BadMode
                    : !Content.IsDanceStage(asked.m_nScene) ? BadStage
                    // 0 is the random song, drawn when the dance starts.
                    : asked.m_nMusicID != 0 && !Content.SongAllows(asked.m_nMusicID, asked.m_nMusicMode) ? BadSong
                    : asked.m_nMusicID == 0 && Content.HasSongs && Content.SongsOf(asked.m_nMusicMode).Count == 0 ? BadSong
                    : 0;
            }

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeDanceInfoFail { m_nMsgCode = code });
                return;
            }

            // Values are copied into the room's own record, and the reverse key becomes 0 whatever
            // the host sent.
            var d = room!.Dance;
            (d.m_nScene, d.m_nMusicLevel, d.m_nMusicMode, d.m_nMusicID, d.m_nReverseKey) =
                (asked.m_nScene, asked.m_nMusicLevel, asked.m_nMusicMode, asked.m_nMusicID, (byte)0);
            Broadcast(room, new GameMsg_S2C_ChangeDanceInfoSuc { m_danceInfo = Copy(d) });
        }
    }
}
