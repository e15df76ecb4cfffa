using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// Coming and going: create, enter, quick enter, quit and leave.
public sealed partial class RoomService
{
    private void OnCreate(GameSession session, GameMsg_C2S_CreateRoom msg)
    {
        uint code = Create(session, msg.m_nRoomType, msg.m_info.m_strName, msg.m_info.m_strPassword, msg.m_info.m_nScene, msg.m_info.m_nMusicMode);
        if (code != 0)
        {
            session.Send(new GameMsg_S2C_CreateRoomFail { m_nMsgCode = code });
        }
    }

    private uint Create(GameSession session, byte type, string name, string password, int scene, byte mode)
    {
        if (session.RoleId is not { } roleId)
        {
            return RoleService.NotLoggedIn;
        }

        if (type != (byte)ERoomType.ERoomType_Common || name.Length > MaxNameLength || password.Length > MaxPasswordLength)
        {
            return BadRequest;
        }

        if (RefusedName(name, roleId))
        {
            return TextRules.RefusedCode;
        }

        if (mode is < 1 or > 4)
        {
            // Only the room's first choice, which the host changes later: an unknown mode becomes the first one.
            mode = 1;
        }

        if (_server.Dance.IsDancing(roleId))
        {
            return DanceRunning;
        }

        if (!Content.IsWaitStage(scene))
        {
            // The wait stage is only the room's look: an unknown one becomes the first there is.
            Log.Warning($"Game server: room of role {roleId} asked for wait stage {scene}, which is none; the first one is taken.");
            scene = FirstWaitStage;
        }

        Leave(roleId, ERoomQuitType.ERoomQuitType_SwitchRoom);
        ServerRoom room;
        lock (_gate)
        {
            var info = new RoomInfo
            {
                m_nType = type,
                m_nID = _nextRoomId++,
                m_strName = name.Trim().Length == 0 ? DefaultName : name,
                m_bHasPwd = password.Length > 0,
                m_nScene = scene,
                m_nCapacity = Capacity,
                m_listPosOpened = [.. Enumerable.Repeat(true, Capacity)],
            };
            room = new ServerRoom { Info = info, Password = password };
            room.Dance.m_nMusicMode = mode;
            room.Dance.m_nScene = Content.DanceStages.Count > 0 ? (int)Content.DanceStages[0] : 0;
            _rooms[info.m_nID] = room;
        }

        var host = Player(roleId);
        host.m_bHost = true;
        Seat(room, host, session);
        // Only the outcome: the password itself never reaches the log.
        Log.Info($"Game server: role {roleId} made room {room.Info.m_nID}{(password.Length > 0 ? " with a password" : "")}.");
        if (BotsPerNewRoom > 0)
        {
            _server.Bots.Fill(room, BotsPerNewRoom);
        }

        return 0;
    }

    private void OnEnter(GameSession session, uint roomId, string password, Action<uint> fail)
    {
        if (session.RoleId is not { } roleId)
        {
            fail(RoleService.NotLoggedIn);
            return;
        }

        uint code = 0;
        ServerRoom? room;
        lock (_gate)
        {
            room = _rooms.GetValueOrDefault(roomId);
            if (room is null)
            {
                code = NoSuchRoom;
            }
            else if (room.Password.Length > 0 && TryPassword(session, roleId, room.Password, password) is var tried and not 0)
            {
                code = tried;
            }
            else if (room.Member(roleId) is not null)
            {
                code = AlreadyInRoom;
            }
            else if (room.Started)
            {
                code = DanceRunning;
            }
            else if (room.FreeSeats <= 0)
            {
                code = RoomFull;
            }
        }

        if (code == 0 && _server.Dance.IsDancing(roleId))
        {
            code = DanceRunning;
        }

        if (code != 0)
        {
            fail(code);
            return;
        }

        Leave(roleId, ERoomQuitType.ERoomQuitType_SwitchRoom);
        if (!Seat(room!, Player(roleId), session))
        {
            // The last seat went, or the dance began, between the checks and the seat.
            fail(room!.Started ? DanceRunning : RoomFull);
        }
    }

    /// <summary>A waiting room without a password that has a free seat, the oldest first; or a new room.</summary>
    private void OnQuickEnter(GameSession session, GameMsg_C2S_QuickEnterRoom msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_QuickEnterRoomFail { m_nMsgCode = RoleService.NotLoggedIn });
            return;
        }

        ServerRoom? room;
        lock (_gate)
        {
            room = _rooms.Values
                .Where(r => r.Info.m_nType == msg.m_nRoomType && !r.Started && r.Password.Length == 0 && r.FreeDancerSeats > 0 && r.Member(roleId) is null)
                .OrderBy(r => r.Info.m_nID).FirstOrDefault();
        }

        uint code = 0;
        if (room is null || _server.Dance.IsDancing(roleId))
        {
            code = Create(session, msg.m_nRoomType, DefaultName, "", FirstWaitStage, 1);
        }
        else
        {
            Leave(roleId, ERoomQuitType.ERoomQuitType_SwitchRoom);
            if (!Seat(room, Player(roleId), session))
            {
                code = Create(session, msg.m_nRoomType, DefaultName, "", FirstWaitStage, 1);
            }
        }

        if (code != 0)
        {
            session.Send(new GameMsg_S2C_QuickEnterRoomFail { m_nMsgCode = code });
        }
    }

    private void OnQuit(GameSession session, GameMsg_C2S_QuitRoom _)
    {
        if (session.RoleId is not { } roleId || RoomOf(roleId) is null)
        {
            session.Send(new GameMsg_S2C_QuitRoomFail { m_nMsgCode = NotInRoom });
            return;
        }

        Leave(roleId, ERoomQuitType.ERoomQuitType_Active);
    }

    /// <summary>Takes a member out; the host role passes to the first person left in seat order; a room without people goes.</summary>
    public void Leave(uint roleId, ERoomQuitType why, uint kicker = 0)
    {
        if (LeaveRoom(roleId, why, kicker) is not { } session)
        {
            return;
        }

        // A dancer who leaves the room mid-dance leaves its dance too: otherwise he counts as dancing, and is
        // refused rooms, until his connection closes.
        _server.Dance.LeaveDance(session);
        if (why is ERoomQuitType.ERoomQuitType_Active or ERoomQuitType.ERoomQuitType_HostKick)
        {
            BackToCapital(session, roleId);
        }
    }

    /// <summary>A player who leaves a room for the lobby stands in the capital again (after his quit confirmation).</summary>
    private void BackToCapital(GameSession session, uint roleId)
    {
        if (_server.Capital.RoomsTakeFromCapital && _server.Capital.EnterOnLogin && _server.Accounts.Store.FindRole(roleId) is { } role)
        {
            _server.Capital.Enter(session, role);
        }
    }

    /// <summary>Takes the member out of his room; the session that was told of it, or null when he was in none.</summary>
    private GameSession? LeaveRoom(uint roleId, ERoomQuitType why, uint kicker)
    {
        lock (_gate)
        {
            if (!_roomOfRole.Remove(roleId, out var room) || room.Member(roleId) is not { } leaver)
            {
                return null;
            }

            room.Info.m_listPlayers.Remove(leaver);
            _server.Actions.Leave(roleId);
            if (room.Sessions.Remove(roleId, out var own))
            {
                _server.Dance.StopWatching(own);
                own.Send(new GameMsg_S2C_QuitRoomSuc
                {
                    m_nRoomType = room.Info.m_nType,
                    m_nQuitType = (byte)why,
                    m_nQuitTo = (byte)ERoomQuitTo.ERoomQuitTo_Lobby,
                    m_nKicker = kicker,
                });
            }

            if (room.Sessions.Count == 0)
            {
                foreach (var p in room.Info.m_listPlayers)
                {
                    _roomOfRole.Remove(p.m_nRoleID);
                }

                _rooms.Remove(room.Info.m_nID);
                Log.Info($"Game server: room {room.Info.m_nID} closed.");
                return own;
            }

            RoomPlayerInfo? next = null;
            if (leaver.m_bHost)
            {
                // A person takes the room over, never a bot: a bot cannot start a dance.
                next = room.Info.m_listPlayers.Where(p => room.Sessions.ContainsKey(p.m_nRoleID)).OrderBy(p => p.m_nRoomPos).First();
                next.m_bHost = true;
                next.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Ready;
            }

            var host = next ?? room.Host;
            SendEach(room, to => new GameMsg_S2C_NotifyQuitePlayer
            {
                m_nQuitType = (byte)why,
                m_nPlayerPos = leaver.m_nRoomPos,
                m_nHostPos = host?.m_nRoomPos ?? -1,
                m_nHostState = host?.m_nRoleState ?? 0,
                m_strPassword = PasswordFor(room, to),
            });
            return own;
        }
    }
}
