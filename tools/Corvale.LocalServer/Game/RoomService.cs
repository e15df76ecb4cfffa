using System.Security.Cryptography;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer;

/// <summary>
/// The dance rooms of the local server: the list, create (with a password), enter, leave, kick, host change,
/// ready states, the dance choice, and the start once every member is ready. Rooms live in memory, as long as
/// someone sits in them. Handlers run on the connections' threads; one lock guards every room.
/// </summary>
public sealed class RoomService
{
    public const uint NoSuchRoom = 101;
    public const uint WrongPassword = 102;
    public const uint RoomFull = 103;
    public const uint NotHost = 104;
    public const uint NotAllReady = 105;
    public const uint NotInRoom = 106;
    public const int PageSize = 8;

    private readonly object _gate = new();
    private readonly Dictionary<uint, ServerRoom> _rooms = [];
    private readonly Dictionary<uint, ServerRoom> _roomOfRole = [];
    private uint _nextRoomId = 1000;

    public RoomService(GameServer server)
    {
        server.Register<GameMsg_C2S_GetRoomList>(GameMsgType.MSG_C2S_GetRoomList, OnGetList);
        server.Register<GameMsg_C2S_CreateRoom>(GameMsgType.MSG_C2S_CreateRoom, OnCreate);
        server.Register<GameMsg_C2S_EnterRoom>(GameMsgType.MSG_C2S_EnterRoom, OnEnter);
        server.Register<GameMsg_C2S_QuitRoom>(GameMsgType.MSG_C2S_QuitRoom, (s, _) => Leave(s.RoleId ?? 0, ERoomQuitType.ERoomQuitType_Active));
        server.Register<GameMsg_C2S_KickPlayer>(GameMsgType.MSG_C2S_KickPlayer, OnKick);
        server.Register<GameMsg_C2S_ChangeRoomHost>(GameMsgType.MSG_C2S_ChangeRoomHost, OnChangeHost);
        server.Register<GameMsg_C2S_ChangeRoomRoleState>(GameMsgType.MSG_C2S_ChangeRoomRoleState, (s, m) => SetState(s.RoleId ?? 0, m.m_nNewState, s));
        server.Register<GameMsg_C2S_ChangeDanceInfo>(GameMsgType.MSG_C2S_ChangeDanceInfo, OnChangeDance);
        server.Register<GameMsg_C2S_RequestToStart>(GameMsgType.MSG_C2S_RequestToStart, OnRequestStart);
        server.SessionClosed += s =>
        {
            if (s.RoleId is { } id)
            {
                Leave(id, ERoomQuitType.ERoomQuitType_Logout);
            }
        };
    }

    /// <summary>Takes the dance over after the start; null leaves it at the preparation push.</summary>
    public IRoomDanceStarter? DanceStarter { get; set; }

    public ServerRoom? RoomOf(uint roleId)
    {
        lock (_gate)
        {
            return _roomOfRole.GetValueOrDefault(roleId);
        }
    }

    /// <summary>Seats a member (a bot when <paramref name="session"/> is null); false when the room is full.</summary>
    public bool Seat(ServerRoom room, RoomPlayerInfo member, GameSession? session)
    {
        lock (_gate)
        {
            var list = room.Info.m_listPlayers;
            if (list.Count >= room.Info.m_nCapacity)
            {
                return false;
            }

            short pos = 0;
            while (list.Exists(p => p.m_nRoomPos == pos))
            {
                pos++;
            }

            member.m_nRoomPos = pos;
            member.m_nRoleType = (byte)ERoomRoleType.ERoomRoleType_Dancer;
            member.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Wait;
            Broadcast(room, new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = member });
            list.Add(member);
            _roomOfRole[member.m_nRoleID] = room;
            if (session is not null)
            {
                room.Sessions[member.m_nRoleID] = session;
                session.Send(new GameMsg_S2C_CreateRoomSuc { m_info = room.Info });
            }

            return true;
        }
    }

    private void OnGetList(GameSession session, GameMsg_C2S_GetRoomList msg)
    {
        var res = new GameMsg_S2C_GetRoomListRes { m_nCurPage = msg.m_nPage };
        lock (_gate)
        {
            var rooms = _rooms.Values.Where(r => r.Info.m_nType == msg.m_nRoomType).OrderBy(r => r.Info.m_nID).ToList();
            res.m_nTotalCount = (uint)rooms.Count;
            foreach (var r in rooms.Skip(msg.m_nPage * PageSize).Take(PageSize))
            {
                res.m_RoomInfoList.Add(new RoomBriefInfo
                {
                    m_nType = r.Info.m_nType,
                    m_bHasPwd = r.Info.m_bHasPwd,
                    m_nID = r.Info.m_nID,
                    m_strName = r.Info.m_strName,
                    m_nScene = r.Info.m_nScene,
                    m_nCapacity = r.Info.m_nCapacity,
                    m_nCurCount = (ushort)r.Info.m_listPlayers.Count,
                    m_bStart = r.Started,
                    m_nExtend = (uint)(r.Dance.m_nMusicMode << 16 | r.Dance.m_nMusicLevel),
                    m_listPlayerSex = [.. r.Info.m_listPlayers.Select(p => p.m_nSex)],
                });
            }
        }

        session.Send(res);
    }

    private void OnCreate(GameSession session, GameMsg_C2S_CreateRoom msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_CreateRoomFail { m_nMsgCode = RoleService.NotLoggedIn });
            return;
        }

        Leave(roleId, ERoomQuitType.ERoomQuitType_SwitchRoom);
        ServerRoom room;
        lock (_gate)
        {
            var info = new RoomInfo
            {
                m_nType = msg.m_nRoomType,
                m_nID = _nextRoomId++,
                m_strName = msg.m_info.m_strName,
                m_strPwd = msg.m_info.m_strPassword,
                m_bHasPwd = msg.m_info.m_strPassword.Length > 0,
                m_nScene = msg.m_info.m_nScene,
                m_nCapacity = 4,
                m_listPosOpened = [true, true, true, true],
            };
            room = new ServerRoom { Info = info };
            room.Dance.m_nMusicMode = msg.m_info.m_nMusicMode;
            _rooms[info.m_nID] = room;
        }

        var host = Player(session, roleId);
        host.m_bHost = true;
        Seat(room, host, session);
        SetState(roleId, (byte)ERoomRoleState.ERoomRoleState_Ready, null);
    }

    private void OnEnter(GameSession session, GameMsg_C2S_EnterRoom msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = RoleService.NotLoggedIn });
            return;
        }

        ServerRoom? room;
        lock (_gate)
        {
            room = _rooms.GetValueOrDefault(msg.m_nRoomID);
        }

        if (room is null)
        {
            session.Send(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = NoSuchRoom });
            return;
        }

        if (room.Info.m_bHasPwd && !CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(room.Info.m_strPwd), System.Text.Encoding.UTF8.GetBytes(msg.m_strPassword)))
        {
            session.Send(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = WrongPassword, m_bNeedPassword = true });
            return;
        }

        Leave(roleId, ERoomQuitType.ERoomQuitType_SwitchRoom);
        if (!Seat(room, Player(session, roleId), session))
        {
            session.Send(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = RoomFull });
        }
    }

    /// <summary>Takes a member out; the host role passes to the first one left; an empty room goes.</summary>
    public void Leave(uint roleId, ERoomQuitType why)
    {
        lock (_gate)
        {
            if (!_roomOfRole.Remove(roleId, out var room) || room.Member(roleId) is not { } leaver)
            {
                return;
            }

            room.Info.m_listPlayers.Remove(leaver);
            if (room.Sessions.Remove(roleId, out var own))
            {
                own.Send(new GameMsg_S2C_QuitRoomSuc { m_nRoomType = room.Info.m_nType, m_nQuitType = (byte)why, m_nQuitTo = (byte)ERoomQuitTo.ERoomQuitTo_Lobby });
            }

            if (room.Sessions.Count == 0)
            {
                foreach (var p in room.Info.m_listPlayers)
                {
                    _roomOfRole.Remove(p.m_nRoleID);
                }

                _rooms.Remove(room.Info.m_nID);
                return;
            }

            var push = new GameMsg_S2C_NotifyQuitePlayer { m_nQuitType = (byte)why, m_nPlayerPos = leaver.m_nRoomPos, m_strPassword = room.Info.m_strPwd };
            if (leaver.m_bHost)
            {
                // A human takes the room over before a bot does.
                var next = room.Info.m_listPlayers.Find(p => room.Sessions.ContainsKey(p.m_nRoleID)) ?? room.Info.m_listPlayers[0];
                next.m_bHost = true;
                next.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Ready;
                push.m_nHostPos = next.m_nRoomPos;
                push.m_nHostState = next.m_nRoleState;
            }

            Broadcast(room, push);
        }
    }

    private void OnKick(GameSession session, GameMsg_C2S_KickPlayer msg)
    {
        var room = RoomOf(session.RoleId ?? 0);
        if (room?.Member(session.RoleId!.Value) is not { m_bHost: true })
        {
            session.Send(new GameMsg_S2C_KickPlayerFail { m_nMsgCode = NotHost });
            return;
        }

        RoomPlayerInfo? target;
        lock (_gate)
        {
            target = room.Info.m_listPlayers.Find(p => p.m_nRoomPos == msg.m_nPos && !p.m_bHost);
        }

        if (target is null)
        {
            session.Send(new GameMsg_S2C_KickPlayerFail { m_nMsgCode = NotInRoom });
            return;
        }

        Leave(target.m_nRoleID, ERoomQuitType.ERoomQuitType_HostKick);
    }

    private void OnChangeHost(GameSession session, GameMsg_C2S_ChangeRoomHost msg)
    {
        var room = RoomOf(session.RoleId ?? 0);
        lock (_gate)
        {
            var host = room?.Member(session.RoleId!.Value);
            var next = room?.Info.m_listPlayers.Find(p => p.m_nRoomPos == msg.m_nNewHostPos);
            if (room is null || host is not { m_bHost: true } || next is null || next == host)
            {
                session.Send(new GameMsg_S2C_ChangeRoomHostFail { m_nMsgCode = NotHost });
                return;
            }

            host.m_bHost = false;
            host.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Wait;
            next.m_bHost = true;
            next.m_nRoleState = (byte)ERoomRoleState.ERoomRoleState_Ready;
            Broadcast(room, new GameMsg_S2C_ChangeRoomHostSuc
            {
                m_nOldHostPos = host.m_nRoomPos,
                m_nOldHostState = host.m_nRoleState,
                m_nNewHostPos = next.m_nRoomPos,
                m_nNewHostState = next.m_nRoleState,
                m_strPassword = room.Info.m_strPwd,
            });
        }
    }

    /// <summary>Sets a member's ready state and tells the room; <paramref name="asker"/> hears a refusal.</summary>
    public void SetState(uint roleId, byte state, GameSession? asker)
    {
        lock (_gate)
        {
            var room = _roomOfRole.GetValueOrDefault(roleId);
            if (room?.Member(roleId) is not { } member)
            {
                asker?.Send(new GameMsg_S2C_ChangeRoomRoleStateFail { m_nMsgCode = NotInRoom });
                return;
            }

            member.m_nRoleState = state;
            Broadcast(room, new GameMsg_S2C_ChangeRoomRoleStateSuc { m_nRolePos = member.m_nRoomPos, m_nNewState = state });
        }
    }

    private void OnChangeDance(GameSession session, GameMsg_C2S_ChangeDanceInfo msg)
    {
        var room = RoomOf(session.RoleId ?? 0);
        lock (_gate)
        {
            if (room?.Member(session.RoleId!.Value) is not { m_bHost: true })
            {
                session.Send(new GameMsg_S2C_ChangeDanceInfoFail { m_nMsgCode = NotHost });
                return;
            }

            var d = room.Dance;
            (d.m_nScene, d.m_nMusicLevel, d.m_nMusicMode, d.m_nMusicID, d.m_nReverseKey) =
                (msg.m_danceInfo.m_nScene, msg.m_danceInfo.m_nMusicLevel, msg.m_danceInfo.m_nMusicMode, msg.m_danceInfo.m_nMusicID, msg.m_danceInfo.m_nReverseKey);
            Broadcast(room, new GameMsg_S2C_ChangeDanceInfoSuc { m_danceInfo = d });
        }
    }

    internal void OnRequestStart(GameSession session, GameMsg_C2S_RequestToStart msg)
    {
        var room = RoomOf(session.RoleId ?? 0);
        DanceInfo dance;
        string code;
        lock (_gate)
        {
            if (room?.Member(session.RoleId!.Value) is not { m_bHost: true })
            {
                session.Send(new GameMsg_S2C_RequestToStartFail { m_nMsgCode = NotHost });
                return;
            }

            if (!room.Info.m_listPlayers.TrueForAll(p => p.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready))
            {
                session.Send(new GameMsg_S2C_RequestToStartFail { m_nMsgCode = NotAllReady });
                return;
            }

            room.Started = true;
            code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            dance = room.Dance;
            Broadcast(room, new GameMsg_S2C_Preparing { m_info = dance, m_strCheckCode = code });
        }

        DanceStarter?.StartDance(room, dance, code);
    }

    private void Broadcast(ServerRoom room, GameMsgBase msg)
    {
        foreach (var s in room.Sessions.Values)
        {
            s.Send(msg);
        }
    }

    private static RoomPlayerInfo Player(GameSession session, uint roleId) =>
        new() { m_nRoleID = roleId, m_strRoleName = session.Account ?? "Role" + roleId, m_nLevel = 1 };
}
