using System.Security.Cryptography;
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>
/// The dance rooms of the local server, their whole life: the paged list, create (with a password), enter,
/// quick enter, switch, leave, kick, the host's hand-over, seats, ready states, the room's name and password, the
/// dance choice, invitations, and the start once every member is ready, which hands the room's dance to the
/// <see cref="DanceStarter"/>; when it ends, the room waits again. Every request is checked against the sender's
/// own seat: only the host changes, kicks and starts, and a seat named in a request must hold a member of the
/// sender's room. Rooms live in memory, as long as a person sits in them. Handlers run on the connections'
/// threads; one lock guards every room.
/// </summary>
public sealed class RoomService
{
    public const uint NoSuchRoom = 101;
    public const uint WrongPassword = 102;
    public const uint RoomFull = 103;
    public const uint NotHost = 104;
    public const uint NotAllReady = 105;
    public const uint NotInRoom = 106;
    public const uint DanceRunning = 107;
    public const uint BadSong = 108;
    public const uint BadStage = 109;
    public const uint BadMode = 110;
    public const uint BadRequest = 111;
    public const uint NotInvitable = 112;
    public const uint AlreadyInRoom = 113;
    public const uint NotOffered = 114;
    public const uint NoDancers = 115;
    public const uint NoSuchSeat = 116;
    public const int PageSize = 10;

    /// <summary>Seats 0 to 3 dance; the seats after them watch.</summary>
    public const int DancerSeats = 4;
    public const int AudienceSeats = 4;
    public const int Capacity = DancerSeats + AudienceSeats;
    public const int MaxNameLength = 24;
    public const int MaxPasswordLength = 16;
    public const string DefaultName = "快来和我跳舞";

    /// <summary>The seat value of the list for a free seat; 0 and 1 are the sitting player's sex, 3 a closed seat.</summary>
    public const byte FreeSeat = 2;
    public const byte ClosedSeat = 3;

    private readonly object _gate = new();
    private readonly Dictionary<uint, ServerRoom> _rooms = [];
    private readonly Dictionary<uint, ServerRoom> _roomOfRole = [];
    private readonly GameServer _server;
    private uint _nextRoomId = 1000;

    public RoomService(GameServer server)
    {
        _server = server;
        server.Register<GameMsg_C2S_GetRoomList>(GameMsgType.MSG_C2S_GetRoomList, OnGetList);
        server.Register<GameMsg_C2S_GetRoomUsageList>(GameMsgType.MSG_C2S_GetRoomUsageList, OnGetUsage);
        server.Register<GameMsg_C2S_CreateRoom>(GameMsgType.MSG_C2S_CreateRoom, OnCreate);
        server.Register<GameMsg_C2S_EnterRoom>(GameMsgType.MSG_C2S_EnterRoom, (s, m) => OnEnter(s, m.m_nRoomID, m.m_strPassword,
            code => s.Send(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = code, m_bNeedPassword = code == WrongPassword })));
        server.Register<GameMsg_C2S_SwitchRoom>(GameMsgType.MSG_C2S_SwitchRoom, (s, m) => OnEnter(s, m.m_nRoomID, "",
            code => s.Send(new GameMsg_S2C_SwitchRoomFail { m_nMsgCode = code })));
        server.Register<GameMsg_C2S_QuickEnterRoom>(GameMsgType.MSG_C2S_QuickEnterRoom, OnQuickEnter);
        server.Register<GameMsg_C2S_QuitRoom>(GameMsgType.MSG_C2S_QuitRoom, OnQuit);
        server.Register<GameMsg_C2S_KickPlayer>(GameMsgType.MSG_C2S_KickPlayer, OnKick);
        server.Register<GameMsg_C2S_ChangeRoomHost>(GameMsgType.MSG_C2S_ChangeRoomHost, OnChangeHost);
        server.Register<GameMsg_C2S_ChangeRoomInfo>(GameMsgType.MSG_C2S_ChangeRoomInfo, OnChangeInfo);
        server.Register<GameMsg_C2S_ChangeRoomPosState>(GameMsgType.MSG_C2S_ChangeRoomPosState, OnChangeSeat);
        server.Register<GameMsg_C2S_ChangeRoomRoleType>(GameMsgType.MSG_C2S_ChangeRoomRoleType, OnChangeRoleType);
        server.Register<GameMsg_C2S_ChangeRoomRoleState>(GameMsgType.MSG_C2S_ChangeRoomRoleState, OnChangeState);
        server.Register<GameMsg_C2S_ChangeDanceInfo>(GameMsgType.MSG_C2S_ChangeDanceInfo, OnChangeDance);
        server.Register<GameMsg_C2S_GetInviteeList>(GameMsgType.MSG_C2S_GetInviteeList, OnGetInvitees);
        server.Register<GameMsg_C2S_InvitePlayer>(GameMsgType.MSG_C2S_InvitePlayer, OnInvite);
        server.SessionClosed += s =>
        {
            if (s.RoleId is { } id && RoomOf(id)?.Sessions.GetValueOrDefault(id) == s)
            {
                Leave(id, ERoomQuitType.ERoomQuitType_Logout);
            }
        };
    }

    /// <summary>Takes the room's dance over at the start; without one the start is refused.</summary>
    public IRoomDanceStarter? DanceStarter { get; set; }

    /// <summary>How long an invitation lets its player in without the password.</summary>
    public TimeSpan InvitationLife { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Bots seated in every new room beside its creator (0 to 3); a setting of the server.</summary>
    public int BotsPerNewRoom { get; set; }

    private ServerContent Content => _server.Content;

    private int FirstWaitStage => Content.WaitStages.Count > 0 ? (int)Content.WaitStages[0] : 0;

    public ServerRoom? RoomOf(uint roleId)
    {
        lock (_gate)
        {
            return _roomOfRole.GetValueOrDefault(roleId);
        }
    }

    /// <summary>The room of a role with every member's session (none for a bot), or null when he sits in none.</summary>
    public (uint RoomId, IReadOnlyDictionary<uint, GameSession?> Members)? MembersOf(uint roleId)
    {
        lock (_gate)
        {
            if (_roomOfRole.GetValueOrDefault(roleId) is not { } room)
            {
                return null;
            }

            return (room.Info.m_nID, room.Info.m_listPlayers.ToDictionary(p => p.m_nRoleID, p => room.Sessions.GetValueOrDefault(p.m_nRoleID)));
        }
    }

    public ServerRoom? Find(uint roomId)
    {
        lock (_gate)
        {
            return _rooms.GetValueOrDefault(roomId);
        }
    }

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Count;
            }
        }
    }

    /// <summary>
    /// Seats a member (a bot when <paramref name="session"/> is null) as a dancer, or, when every dancer seat is
    /// taken, a person in the audience; false when the room has no seat for him.
    /// </summary>
    public bool Seat(ServerRoom room, RoomPlayerInfo member, GameSession? session)
    {
        lock (_gate)
        {
            if (room.Started || !_rooms.ContainsKey(room.Info.m_nID))
            {
                return false;
            }

            var pos = room.FreeSeat(dancer: true);
            var type = ERoomRoleType.ERoomRoleType_Dancer;
            if (pos < 0 && session is not null)
            {
                pos = room.FreeSeat(dancer: false);
                type = ERoomRoleType.ERoomRoleType_Audience;
            }

            if (pos < 0)
            {
                return false;
            }

            if (session is not null && _server.Capital.RoomsTakeFromCapital)
            {
                // A player in a room no longer stands in the capital: the capital's members see him go.
                _server.Capital.Leave(member.m_nRoleID);
            }

            member.m_nRoomPos = pos;
            member.m_nRoleType = (byte)type;
            member.m_nRoleState = (byte)(member.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
            Broadcast(room, new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = member });
            room.Info.m_listPlayers.Add(member);
            _roomOfRole[member.m_nRoleID] = room;
            if (session is not null)
            {
                room.Sessions[member.m_nRoleID] = session;
                room.Invited.Remove(member.m_nRoleID);
                var info = CopyFor(room, member);
                info.m_setActions = _server.Actions.RunningIn(ActionService.RoomKey(room.Info.m_nID));
                session.Send(new GameMsg_S2C_CreateRoomSuc { m_info = info });
                // The room record holds no dance setting: who enters learns it as the members did, from its push.
                session.Send(new GameMsg_S2C_ChangeDanceInfoSuc { m_danceInfo = Copy(room.Dance) });
            }

            return true;
        }
    }

    private void OnGetList(GameSession session, GameMsg_C2S_GetRoomList msg)
    {
        var res = new GameMsg_S2C_GetRoomListRes();
        lock (_gate)
        {
            // Not all: only rooms one could join now. A non-zero extend names the dance mode looked for.
            var rooms = _rooms.Values
                .Where(r => r.Info.m_nType == msg.m_nRoomType)
                .Where(r => msg.m_bAll || (!r.Started && r.FreeDancerSeats > 0))
                .Where(r => msg.m_nExtend <= 0 || r.Dance.m_nMusicMode == msg.m_nExtend)
                .OrderBy(r => r.Info.m_nID).ToList();
            int pages = Math.Max(1, (rooms.Count + PageSize - 1) / PageSize);
            int page = Math.Min(msg.m_nPage, pages - 1);
            res.m_nCurPage = (ushort)page;
            res.m_nTotalCount = (uint)rooms.Count;
            foreach (var r in rooms.Skip(page * PageSize).Take(PageSize))
            {
                res.m_RoomInfoList.Add(Brief(r));
            }
        }

        session.Send(res);
    }

    // The list shows the dancer seats: the audience is not what a room's places mean in the lobby.
    private static RoomBriefInfo Brief(ServerRoom r) => new()
    {
        m_nType = r.Info.m_nType,
        m_bHasPwd = r.Password.Length > 0,
        m_nID = r.Info.m_nID,
        m_strName = r.Info.m_strName,
        m_nScene = r.Info.m_nScene,
        m_nCapacity = (ushort)r.Info.m_listPosOpened.Take(DancerSeats).Count(open => open),
        m_nCurCount = (ushort)r.Info.m_listPlayers.Count(r.IsDancer),
        m_bStart = r.Started,
        m_nExtend = (uint)(r.Dance.m_nMusicMode << 16 | r.Dance.m_nMusicLevel),
        m_listPlayerSex = [.. Enumerable.Range(0, DancerSeats).Select(pos =>
            r.At((short)pos) is { } p ? p.m_nSex : r.Info.m_listPosOpened[pos] ? FreeSeat : ClosedSeat)],
    };

    private void OnGetUsage(GameSession session, GameMsg_C2S_GetRoomUsageList msg)
    {
        var res = new GameMsg_S2C_GetRoomUsageListRes();
        lock (_gate)
        {
            var rooms = _rooms.Values.OrderBy(r => r.Info.m_nID).ToList();
            int pages = Math.Max(1, (rooms.Count + PageSize - 1) / PageSize);
            int page = Math.Min(msg.m_nPage, pages - 1);
            res.m_nCurPage = (ushort)page;
            res.m_nTotalCount = (uint)rooms.Count;
            res.m_listInfo = [.. rooms.Skip(page * PageSize).Take(PageSize).Select(r => new RoomUsageInfo
            {
                m_nID = r.Info.m_nID,
                m_nCapacity = (ushort)r.Info.m_listPosOpened.Count(open => open),
                m_nCurCount = (ushort)r.Info.m_listPlayers.Count,
            })];
        }

        session.Send(res);
    }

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
            else if (room.Password.Length > 0 && !IsInvited(room, roleId) && !SamePassword(room.Password, password))
            {
                code = WrongPassword;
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
        if (LeaveRoom(roleId, why, kicker) is { } session && why is ERoomQuitType.ERoomQuitType_Active or ERoomQuitType.ERoomQuitType_HostKick)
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

        Leave(target, ERoomQuitType.ERoomQuitType_HostKick, session.RoleId!.Value);
    }

    private void OnChangeHost(GameSession session, GameMsg_C2S_ChangeRoomHost msg)
    {
        lock (_gate)
        {
            uint code = HostCheck(session, out var room);
            var host = room?.Member(session.RoleId!.Value);
            var next = room?.At(msg.m_nNewHostPos);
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

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeRoomInfoFail { m_nMsgCode = code });
                return;
            }

            room!.Info.m_strName = msg.m_strRoomName.Trim().Length == 0 ? DefaultName : msg.m_strRoomName;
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

    /// <summary>The host opens or closes an empty seat other than its own.</summary>
    private void OnChangeSeat(GameSession session, GameMsg_C2S_ChangeRoomPosState msg)
    {
        lock (_gate)
        {
            uint code = HostCheck(session, out var room);
            if (code == 0 && (msg.m_nPos < 0 || msg.m_nPos >= room!.Info.m_listPosOpened.Count || room.At(msg.m_nPos) is not null))
            {
                code = BadRequest;
            }

            if (code != 0)
            {
                session.Send(new GameMsg_S2C_ChangeRoomPosStateFail { m_nMsgCode = code });
                return;
            }

            room!.Info.m_listPosOpened[msg.m_nPos] = msg.m_bOpen;
            Broadcast(room, new GameMsg_S2C_ChangeRoomPosStateSuc { m_nPos = msg.m_nPos, m_bOpen = msg.m_bOpen });
        }
    }

    private void OnChangeState(GameSession session, GameMsg_C2S_ChangeRoomRoleState msg)
    {
        uint code;
        lock (_gate)
        {
            var room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
            var member = room?.Member(session.RoleId!.Value);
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

            var d = room!.Dance;
            (d.m_nScene, d.m_nMusicLevel, d.m_nMusicMode, d.m_nMusicID, d.m_nReverseKey) =
                (asked.m_nScene, asked.m_nMusicLevel, asked.m_nMusicMode, asked.m_nMusicID, (byte)0);
            Broadcast(room, new GameMsg_S2C_ChangeDanceInfoSuc { m_danceInfo = Copy(d) });
        }
    }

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
            room.Started = false;
            foreach (var p in room.Info.m_listPlayers)
            {
                p.m_nRoleState = (byte)(p.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
            }

            foreach (var bot in room.Info.m_listPlayers.Where(p => BotPlayers.IsBot(p.m_nRoleID)).ToList())
            {
                SetState(room, bot, (byte)ERoomRoleState.ERoomRoleState_Ready);
            }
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

    /// <summary>
    /// The players one may invite: people online who sit in no room and dance no dance, then one bot entry per
    /// free dancer seat of the asker's room (inviting it seats a bot).
    /// </summary>
    private void OnGetInvitees(GameSession session, GameMsg_C2S_GetInviteeList _)
    {
        ServerRoom? room;
        lock (_gate)
        {
            room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
        }

        if (room is null)
        {
            session.Send(new GameMsg_S2C_GetInviteeListFail { m_nMsgCode = NotInRoom });
            return;
        }

        var res = new GameMsg_S2C_GetInviteeListSuc();
        foreach (var other in Invitable(session).Take(20))
        {
            var role = _server.Accounts.Store.FindRole(other.RoleId!.Value);
            if (role is not null)
            {
                res.m_listPlayers.Add(new InviteeInfo { m_nRoleID = role.RoleId, m_nSex = role.Sex, m_nLevel = role.Level, m_nHeadPhoto = role.HeadPhoto, m_nHeadFrame = role.HeadFrame, m_strRoleName = role.Name });
            }
        }

        int free;
        lock (_gate)
        {
            free = room.Started ? 0 : room.FreeDancerSeats;
        }

        for (int i = 0; i < free; i++)
        {
            res.m_listPlayers.Add(new InviteeInfo { m_nRoleID = BotPlayers.InviteId, m_nSex = (byte)(i % 2), m_nLevel = BotPlayers.Level, m_strRoleName = BotPlayers.InviteName });
        }

        session.Send(res);
    }

    private IEnumerable<GameSession> Invitable(GameSession asker) => _server.Sessions.Where(s =>
        s != asker && !s.IsClosed && s.RoleId is { } id && RoomOf(id) is null && !_server.Dance.IsDancing(id));

    /// <summary>
    /// Invites people online into the sender's room (they may then enter it without the password) and seats a
    /// bot for each bot entry named. Any member may invite; the invitation carries no password.
    /// </summary>
    private void OnInvite(GameSession session, GameMsg_C2S_InvitePlayer msg)
    {
        ServerRoom? room;
        RoomPlayerInfo? inviter;
        lock (_gate)
        {
            room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
            inviter = room?.Member(session.RoleId!.Value);
        }

        uint code = room is null || inviter is null ? NotInRoom
            : msg.mInviteType != (byte)ERoomInviteType.ERoomInviteType_OnLine ? NotOffered
            : msg.mInviteList.Count is 0 or > Capacity * 5 ? BadRequest
            : 0;
        if (code != 0)
        {
            session.Send(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = code });
            return;
        }

        var online = Invitable(session).ToDictionary(s => s.RoleId!.Value);
        int done = 0;
        int bots = msg.mInviteList.Count(id => id == BotPlayers.InviteId);
        if (bots > 0)
        {
            done += _server.Bots.Fill(room!, bots);
        }

        var push = new GameMsg_S2C_NotifyInvitee
        {
            m_info = new RoomInviterInfo
            {
                m_nRoomType = room!.Info.m_nType,
                m_nRoomID = room.Info.m_nID,
                m_nExtend = (uint)(room.Dance.m_nMusicMode << 16 | room.Dance.m_nMusicLevel),
                m_aInviterInfo = new InviteeInfo { m_nRoleID = inviter!.m_nRoleID, m_nSex = inviter.m_nSex, m_nLevel = inviter.m_nLevel, m_nHeadPhoto = inviter.m_nHeadPhoto, m_nHeadFrame = inviter.m_nHeadFrame, m_strRoleName = inviter.m_strRoleName },
            },
        };
        foreach (var id in msg.mInviteList.Where(id => id != BotPlayers.InviteId).Distinct())
        {
            if (!online.TryGetValue(id, out var invitee))
            {
                continue;
            }

            lock (_gate)
            {
                room.Invited[id] = DateTimeOffset.UtcNow + InvitationLife;
            }

            invitee.Send(push);
            done++;
        }

        session.Send(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = done > 0 ? 0 : NotInvitable });
    }

    private bool IsInvited(ServerRoom room, uint roleId) =>
        room.Invited.TryGetValue(roleId, out var until) && until > DateTimeOffset.UtcNow;

    /// <summary>0 when the sender hosts a room (given out), else the refusal. Call under the lock.</summary>
    private uint HostCheck(GameSession session, out ServerRoom? room)
    {
        room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
        if (room is null)
        {
            return NotInRoom;
        }

        return room.Member(session.RoleId!.Value) is { m_bHost: true } && room.Sessions.GetValueOrDefault(session.RoleId!.Value) == session ? 0 : NotHost;
    }

    // Both sides hashed first, so the comparison takes the same time whatever the lengths.
    private static bool SamePassword(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    /// <summary>The host learns the password (to change it); nobody else is told it.</summary>
    private static string PasswordFor(ServerRoom room, uint roleId) => room.Member(roleId) is { m_bHost: true } ? room.Password : "";

    private static RoomInfo CopyFor(ServerRoom room, RoomPlayerInfo to) => new()
    {
        m_nType = room.Info.m_nType,
        m_bHasPwd = room.Password.Length > 0,
        m_nID = room.Info.m_nID,
        m_strName = room.Info.m_strName,
        m_strPwd = PasswordFor(room, to.m_nRoleID),
        m_nScene = room.Info.m_nScene,
        m_nCapacity = room.Info.m_nCapacity,
        m_listPosOpened = [.. room.Info.m_listPosOpened],
        m_listPlayers = [.. room.Info.m_listPlayers],
    };

    private static DanceInfo Copy(DanceInfo d) => new()
    {
        m_nScene = d.m_nScene,
        m_nMusicLevel = d.m_nMusicLevel,
        m_nMusicMode = d.m_nMusicMode,
        m_nMusicID = d.m_nMusicID,
        m_nReverseKey = d.m_nReverseKey,
    };

    private static void Broadcast(ServerRoom room, GameMsgBase msg)
    {
        foreach (var s in room.Sessions.Values)
        {
            s.Send(msg);
        }
    }

    private static void SendEach(ServerRoom room, Func<uint, GameMsgBase> build)
    {
        foreach (var (roleId, s) in room.Sessions)
        {
            s.Send(build(roleId));
        }
    }

    /// <summary>The connections of the people seated with <paramref name="roleId"/> (the role's own included); empty outside a room.</summary>
    public List<GameSession> SessionsWith(uint roleId)
    {
        lock (_gate)
        {
            return _roomOfRole.GetValueOrDefault(roleId) is { } room ? [.. room.Sessions.Values] : [];
        }
    }

    private RoomPlayerInfo Player(uint roleId)
    {
        var role = _server.Accounts.Store.FindRole(roleId);
        if (role is null)
        {
            return new RoomPlayerInfo { m_nRoleID = roleId, m_strRoleName = "Role" + roleId, m_nLevel = 1 };
        }

        return new RoomPlayerInfo
        {
            m_nRoleID = roleId,
            m_nSex = role.Sex,
            m_nLevel = role.Level,
            m_nHeadPhoto = role.HeadPhoto,
            m_nHeadFrame = role.HeadFrame,
            m_strRoleName = role.Name,
            m_listClothes = [.. role.Clothes],
            m_mapFaceData = role.Faces.ToDictionary(f => f.Key, f => f.Value / 100f),
        };
    }
}
