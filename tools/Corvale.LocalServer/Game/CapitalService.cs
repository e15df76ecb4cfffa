using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The capital, the room every logged-in player stands in: a role that logs in enters it (its room record with
/// every member and position), the others hear of the arrival and of the leave, and each accepted position report
/// is kept and relayed to the other members (the clients send every 20th accepted move, a stop and each click).
/// A scripted walker can stand in for a second player, so the capital is never empty.
/// </summary>
public sealed class CapitalService : IDisposable
{
    public const uint CapitalRoomId = 1;
    public const int CapitalSceneId = 1;
    public const uint WalkerRoleId = 800_001;
    public const float MaxCoordinate = 1000f;

    private readonly object _gate = new();
    private readonly GameServer _server;
    private readonly Dictionary<uint, RoomPlayerInfo> _members = [];
    private readonly Dictionary<uint, GameSession> _sessions = [];
    private Timer? _walkTimer;
    private float _walkPhase;

    public CapitalService(GameServer server)
    {
        _server = server;
        server.Register<GameMsg_C2S_PlayerMoveTo>(GameMsgType.MSG_C2S_PlayerMoveTo, OnMove);
        server.Roles.RoleEntered += (session, role) =>
        {
            if (EnterOnLogin)
            {
                Enter(session, role);
            }
        };
        server.SessionClosed += s =>
        {
            if (s.RoleId is { } id)
            {
                Leave(id);
            }
        };
    }

    /// <summary>The body and clothes of a member without clothes of its own, by sex (0 boy, 1 girl): the sample looks.</summary>
    public Func<byte, List<uint>> DefaultLooks { get; set; } = static sex => sex == 0
        ? [10001, 10101, 10201, 10301, 12101, 12301, 12401, 12501, 12601]
        : [10011, 10111, 10211, 10311, 12111, 12311, 12411, 12511, 12611];

    /// <summary>Whether a role that logs in is put in the capital (the game's own road); tests of other services may turn it off.</summary>
    public bool EnterOnLogin { get; set; } = true;

    /// <summary>
    /// Whether a player seated in a dance room leaves the capital, and stands in it again when he quits the room or is
    /// kicked out (the game's own road); tests that read a room's pushes alone may turn it off.
    /// </summary>
    public bool RoomsTakeFromCapital { get; set; } = true;

    /// <summary>How many accepted position reports the capital has relayed.</summary>
    public int RelayedMoves { get; private set; }

    public IReadOnlyList<RoomPlayerInfo> Members
    {
        get
        {
            lock (_gate)
            {
                return [.. _members.Values];
            }
        }
    }

    public Vector3? PositionOf(uint roleId)
    {
        lock (_gate)
        {
            return _members.TryGetValue(roleId, out var m) ? m.PlayerPosition : null;
        }
    }

    /// <summary>A role enters the capital: it gets the room with every member, the others get the newcomer.</summary>
    public void Enter(GameSession session, RoleRecord role)
    {
        var member = new RoomPlayerInfo
        {
            m_nRoleID = role.RoleId,
            m_strRoleName = role.Name,
            m_nSex = role.Sex,
            m_nLevel = role.Level,
            m_nHeadPhoto = role.HeadPhoto,
            m_listModelItems = role.Clothes.Count > 0 ? [.. role.Clothes] : DefaultLooks(role.Sex),
            m_listClothes = _server.Items.WornItemIds(role.RoleId),
            m_mapFaceData = role.Faces.ToDictionary(f => f.Key, f => f.Value / 100f),
            m_position = new PlayerPosition { m_fPosX = 0, m_fPosZ = 5, m_fAngle = 180 },
        };
        RoomInfo room;
        lock (_gate)
        {
            Leave(role.RoleId);
            member.m_nRoomPos = NextPos();
            room = Room();
            room.m_listPlayers.Add(member);
            _members[member.m_nRoleID] = member;
            _sessions[member.m_nRoleID] = session;
        }

        room.m_setActions = _server.Actions.RunningIn(ActionService.CapitalKey);
        Log.Info($"Game server: role {role.RoleId} enters the capital ({room.m_listPlayers.Count} there)");
        session.Send(new GameMsg_S2C_CreateRoomSuc { m_info = room });
        Broadcast(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = member }, except: member.m_nRoleID);
    }

    /// <summary>A member leaves (logout or disconnect); the others get the leave by the member's place.</summary>
    public void Leave(uint roleId)
    {
        RoomPlayerInfo? gone;
        lock (_gate)
        {
            if (!_members.Remove(roleId, out gone))
            {
                return;
            }

            _sessions.Remove(roleId);
        }

        _server.Actions.Leave(roleId);
        Broadcast(new GameMsg_S2C_NotifyQuitePlayer { m_nQuitType = 0, m_nPlayerPos = gone.m_nRoomPos }, except: roleId);
    }

    private void OnMove(GameSession session, GameMsg_C2S_PlayerMoveTo msg)
    {
        var p = msg.m_PlayerPosition;
        if (session.RoleId is not { } roleId || !Valid(p))
        {
            Log.Warning($"Game server: position report skipped on session {session.Id} (no role in the capital, or not a usable point)");
            return;
        }

        Move(roleId, p);
    }

    /// <summary>Keeps a member's position and relays it to the others; false when the role is not in the capital.</summary>
    public bool Move(uint roleId, PlayerPosition p)
    {
        lock (_gate)
        {
            if (!_members.TryGetValue(roleId, out var member))
            {
                return false;
            }

            member.m_position = new PlayerPosition { m_fPosX = p.m_fPosX, m_fPosY = p.m_fPosY, m_fPosZ = p.m_fPosZ, m_fAngle = p.m_fAngle };
            RelayedMoves++;
        }

        if (roleId != WalkerRoleId)
        {
            Log.Info(FormattableString.Invariant($"Game server: role {roleId} in the capital at ({p.m_fPosX:0.00}, {p.m_fPosZ:0.00})"));
        }

        var push = new GameMsg_S2C_NotifyPlayerMoveTo();
        push.m_mapPlayerPosition[roleId] = p;
        Broadcast(push, except: roleId);
        return true;
    }

    public static bool Valid(PlayerPosition p) =>
        float.IsFinite(p.m_fPosX) && float.IsFinite(p.m_fPosY) && float.IsFinite(p.m_fPosZ) && float.IsFinite(p.m_fAngle)
        && MathF.Abs(p.m_fPosX) <= MaxCoordinate && MathF.Abs(p.m_fPosY) <= MaxCoordinate && MathF.Abs(p.m_fPosZ) <= MaxCoordinate;

    /// <summary>
    /// Puts the scripted walker in the capital: it walks a circle round the fountain, reporting a point every
    /// <paramref name="interval"/> (a timer of its own when given), so other players see someone walk.
    /// </summary>
    public RoomPlayerInfo StartWalker(TimeSpan? interval = null)
    {
        var walker = new RoomPlayerInfo
        {
            m_nRoleID = WalkerRoleId,
            m_strRoleName = "Walker",
            m_nSex = 1,
            m_nLevel = 5,
            m_listModelItems = DefaultLooks(1),
            m_position = WalkerPoint(0),
        };
        lock (_gate)
        {
            walker.m_nRoomPos = NextPos();
            _members[walker.m_nRoleID] = walker;
        }

        Broadcast(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = walker }, except: walker.m_nRoleID);
        if (interval is { } every)
        {
            _walkTimer = new Timer(_ => StepWalker(), null, every, every);
        }

        return walker;
    }

    /// <summary>
    /// The members of the capital with their sessions (none for the walker) when the role stands in it, else null.
    /// </summary>
    public IReadOnlyDictionary<uint, GameSession?>? MembersOf(uint roleId)
    {
        lock (_gate)
        {
            return _members.ContainsKey(roleId) ? _members.Keys.ToDictionary(id => id, id => _sessions.GetValueOrDefault(id)) : null;
        }
    }

    /// <summary>
    /// A member's outfit changed: the record newcomers get wears <paramref name="worn"/> from now on. The sessions of
    /// the capital to tell, or null when the role does not stand in it.
    /// </summary>
    public List<GameSession>? ChangeClothes(uint roleId, List<uint> worn)
    {
        lock (_gate)
        {
            if (!_members.TryGetValue(roleId, out var member))
            {
                return null;
            }

            member.m_listClothes = [.. worn];
            return [.. _sessions.Values.OfType<GameSession>()];
        }
    }

    /// <summary>One step of the walker along its circle: the next point, relayed as a move; it stands still while in an action.</summary>
    public PlayerPosition StepWalker()
    {
        PlayerPosition next;
        if (_server.Actions.IsInAction(WalkerRoleId))
        {
            lock (_gate)
            {
                return WalkerPoint(_walkPhase);
            }
        }

        lock (_gate)
        {
            _walkPhase += 0.35f;
            next = WalkerPoint(_walkPhase);
        }

        Move(WalkerRoleId, next);
        return next;
    }

    /// <summary>A point on a 4 m circle round the plaza's fountain, heading along the circle.</summary>
    public static PlayerPosition WalkerPoint(float phase) => new()
    {
        m_fPosX = 4 * MathF.Sin(phase),
        m_fPosZ = 4 * MathF.Cos(phase) + 1,
        m_fAngle = (phase * 180 / MathF.PI + 90) % 360,
    };

    public void Dispose() => _walkTimer?.Dispose();

    private short NextPos()
    {
        short pos = 0;
        while (_members.Values.Any(m => m.m_nRoomPos == pos))
        {
            pos++;
        }

        return pos;
    }

    private RoomInfo Room() => new()
    {
        m_nType = (byte)ERoomType.ERoomType_MainScene,
        m_nID = CapitalRoomId,
        m_strName = "Capital",
        m_nScene = CapitalSceneId,
        m_nCapacity = 1000,
        m_listPlayers = [.. _members.Values],
    };

    private void Broadcast(GameMsgBase msg, uint except)
    {
        List<GameSession> targets;
        lock (_gate)
        {
            targets = [.. _sessions.Where(s => s.Key != except).Select(s => s.Value)];
        }

        foreach (var session in targets)
        {
            session.Send(msg);
        }
    }
}
