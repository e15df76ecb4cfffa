using System.Security.Cryptography;
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The dance rooms of the local server, their whole life: the paged list, create (with a password), enter,
/// quick enter, switch, leave, kick, the host's hand-over, seats, ready states, the room's name and password, the
/// dance choice, invitations, and the start once every member is ready, which hands the room's dance to the
/// <see cref="DanceStarter"/>; when it ends, the room waits again. Every request is checked against the sender's
/// own seat: only the host changes, kicks and starts, and a seat named in a request must hold a member of the
/// sender's room. Rooms live in memory, as long as a person sits in them. Handlers run on the connections'
/// threads; one lock guards every room.
/// </summary>
public sealed partial class RoomService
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
    // Room names are shown as they are, never looked up in a language table, so a room this server names itself
    // (a quick join with no open room, a blank name from a peer) gets the words its English clients would send.
    public const string DefaultName = "Come and dance with me";

    /// <summary>The seat value of the list for a free seat; 0 and 1 are the sitting player's sex, 3 a closed seat.</summary>
    public const byte FreeSeat = 2;
    public const byte ClosedSeat = 3;

    private readonly object _gate = new();
    private readonly Dictionary<uint, ServerRoom> _rooms = [];
    private readonly Dictionary<uint, ServerRoom> _roomOfRole = [];
    private readonly GameServer _server;
    private readonly Pacer _passwordTries;
    private uint _nextRoomId = 1000;

    public RoomService(GameServer server)
    {
        _server = server;
        _passwordTries = new Pacer(server.Time, 5, TimeSpan.FromSeconds(3));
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
        server.Register<GameMsg_C2S_ChangeRoomRoleType>(GameMsgType.MSG_C2S_ChangeRoomRoleType, OnChangeRoleType);
        server.Register<GameMsg_C2S_ChangeRoomRoleState>(GameMsgType.MSG_C2S_ChangeRoomRoleState, OnChangeState);
        server.Register<GameMsg_C2S_ChangeDanceInfo>(GameMsgType.MSG_C2S_ChangeDanceInfo, OnChangeDance);
        server.Register<GameMsg_C2S_InvitePlayer>(GameMsgType.MSG_C2S_InvitePlayer, OnInvite);
        server.RoleLeaving += s =>
        {
            if (s.RoleId is { } id && RoomOf(id)?.Sessions.GetValueOrDefault(id) == s)
            {
                Leave(id, ERoomQuitType.ERoomQuitType_Logout);
            }
        };
    }

    /// <summary>Takes the room's dance over at the start; without one the start is refused.</summary>
    public IRoomDanceStarter? DanceStarter { get; set; }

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

    /// <summary>The profile the role's record in his room shows (name, sex, level, look), or null outside the rooms.</summary>
    public RoleRecord? ProfileOf(uint roleId)
    {
        lock (_gate)
        {
            return _roomOfRole.GetValueOrDefault(roleId)?.Member(roleId) is { } m ? RoleService.Profile(m) : null;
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

    /// <summary>A copy, taken under the rooms' lock, of whether the role's room dances and of its seats; null outside a room.</summary>
    public (bool Started, List<(uint RoleId, bool Host, ERoomRoleState State)> Seats)? Snapshot(uint roleId)
    {
        lock (_gate)
        {
            return _roomOfRole.GetValueOrDefault(roleId) is { } room
                ? (room.Started, [.. room.Info.m_listPlayers.Select(p => (p.m_nRoleID, p.m_bHost, (ERoomRoleState)p.m_nRoleState))])
                : null;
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
            member.m_position = SeatSpot(pos);
            member.m_nRoleType = (byte)type;
            member.m_nRoleState = (byte)(member.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
            Broadcast(room, new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = member });
            room.Info.m_listPlayers.Add(member);
            _roomOfRole[member.m_nRoleID] = room;
            if (session is not null)
            {
                room.Sessions[member.m_nRoleID] = session;
                var info = CopyFor(room, member);
                info.m_setActions = _server.Actions.RunningIn(ActionService.RoomKey(room.Info.m_nID));
                session.Send(new GameMsg_S2C_CreateRoomSuc { m_info = info });
                // The room record holds no dance setting: who enters learns it as the members did, from its push.
                session.Send(new GameMsg_S2C_ChangeDanceInfoSuc { m_danceInfo = Copy(room.Dance) });
            }

            return true;
        }
    }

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

    /// <summary>Whether a room name breaks the rules every shown text keeps (logged without the name).</summary>
    private bool RefusedName(string name, uint roleId)
    {
        if (TextRules.Accept(name, Content.Glyphs, out var why) is not null)
        {
            return false;
        }

        Log.Info($"Game server: room name of role {roleId} refused: it holds {why}.");
        return true;
    }

    /// <summary>
    /// A try at a room's password, paced per connection and per role (wrong tries only): 0 when it is right,
    /// <see cref="WrongPassword"/>, or <see cref="Pacer.TooOften"/> without a look at the password.
    /// </summary>
    private uint TryPassword(GameSession session, uint roleId, string expected, string given)
    {
        string[] keys = ["session:" + session.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "role:" + roleId.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        if (!_passwordTries.TryTake(keys))
        {
            return Pacer.TooOften;
        }

        if (!SamePassword(expected, given))
        {
            return WrongPassword;
        }

        _passwordTries.GiveBack(keys);
        return 0;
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

    /// <summary>
    /// Keeps a wait-room member's position in his record and relays it to the room's other members; false when the
    /// role sits in no room or his room is dancing (a dance has no wait scene to walk in).
    /// </summary>
    public bool Move(uint roleId, PlayerPosition p)
    {
        lock (_gate)
        {
            if (_roomOfRole.GetValueOrDefault(roleId) is not { Started: false } room || room.Member(roleId) is not { } member)
            {
                return false;
            }

            member.m_position = new PlayerPosition { m_fPosX = p.m_fPosX, m_fPosY = p.m_fPosY, m_fPosZ = p.m_fPosZ, m_fAngle = p.m_fAngle };
            var push = new GameMsg_S2C_NotifyPlayerMoveTo();
            push.m_mapPlayerPosition[roleId] = member.m_position;
            foreach (var (other, s) in room.Sessions)
            {
                if (other != roleId)
                {
                    s.Send(push);
                }
            }

            return true;
        }
    }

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

    /// <summary>
    /// The spacing, in metres, of the wait room's standing spots, and how far behind the dancers the audience stands.
    /// The wait scene's camera shows the dancers' row 280 units apart, the spacing of the room's seat cards.
    /// </summary>
    public const float SeatSpacing = 2.8f, AudienceDepth = 2.5f;

    /// <summary>
    /// Where a member of the seat stands in the wait room, within its floor: the four dancers in a row, from the
    /// left of the room's view (its camera looks down -z, so its left is +x) as their seat cards are, and the audience
    /// in rows behind them, each dancer under his seat card in the room's view.
    /// </summary>
    public static PlayerPosition SeatSpot(short pos)
    {
        var column = pos % DancerSeats;
        var row = pos / DancerSeats;
        return new PlayerPosition { m_fPosX = ((DancerSeats - 1) / 2f - column) * SeatSpacing, m_fPosZ = -row * AudienceDepth };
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
            m_listModelItems = RoleLooks.Wearable(role.Clothes),
            m_listClothes = _server.Items.WornItemIds(roleId),
            m_mapFaceData = role.Faces.ToDictionary(f => f.Key, f => f.Value / 100f),
        };
    }

    /// <summary>
    /// A member's outfit changed: the room's record of him wears <paramref name="worn"/> from now on. The sessions of
    /// his room to tell, or null when he sits in none.
    /// </summary>
    public List<GameSession>? ChangeClothes(uint roleId, List<uint> worn) => ChangeMember(roleId, member => member.m_listClothes = [.. worn]);

    /// <summary>A member's record changed by <paramref name="change"/> (its look); the sessions of its room, or null when it is in none.</summary>
    public List<GameSession>? ChangeMember(uint roleId, Action<RoomPlayerInfo> change)
    {
        lock (_gate)
        {
            if (_roomOfRole.GetValueOrDefault(roleId) is not { } room || room.Member(roleId) is not { } member)
            {
                return null;
            }

            change(member);
            return [.. room.Sessions.Values];
        }
    }
}
