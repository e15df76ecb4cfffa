using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The capital, the room every logged-in player stands in, in lines: each line is a room of its own (the HUD shows
/// its number as "City1", "City2", ...), and a role that logs in enters the first line with room for it. A line
/// is full at <see cref="LineCapacity"/> members or when one more member would make its record too large for a
/// frame, so the record is always sendable. Who enters gets the line's record (every member in position order);
/// the others of the line hear of the arrival and of the leave. Positions are kept as the clients keep them: a
/// newcomer takes the next position, and after a leave the members are renumbered 0, 1, 2, ... in list order.
/// Each accepted position report is kept and relayed to the line's other members. A scripted walker can stand in
/// line 1, so the capital is never empty. Pushes are handed to the sessions under the capital's lock, so every
/// member hears of the changes in the order they happened (a session's send only queues the frame).
/// </summary>
public sealed class CapitalService : IDisposable
{
    /// <summary>The room id of line 1; line n is room n.</summary>
    public const uint CapitalRoomId = 1;
    public const int CapitalSceneId = 1;
    public const uint WalkerRoleId = 800_001;

    /// <summary>The ends (x, z) of the walker's line beside the fountain, on the left as the spawn's camera looks.</summary>
    public static readonly (float X, float Z) WalkerFrom = (2.3f, -0.3f), WalkerTo = (3.1f, -1.1f);

    /// <summary>The walker's stops on its line, both ends included.</summary>
    public const int WalkerStops = 3;

    public const float MaxCoordinate = 1000f;

    /// <summary>Members of one line by default; the frame limit may fill a line earlier.</summary>
    public const int DefaultLineCapacity = 300;

    /// <summary>The most lines: dance rooms are numbered from 1000 on, and a line's room id must stay apart from theirs.</summary>
    public const int MaxLines = 999;

    private readonly object _gate = new();
    private readonly GameServer _server;
    private readonly List<CapitalLine> _lines = [];
    private readonly Dictionary<uint, CapitalLine> _lineOfRole = [];
    private readonly int _emptyRecordBytes;
    private readonly int _actionBytes;
    private ITimer? _walkTimer;
    private int _walkStep;

    public CapitalService(GameServer server)
    {
        _server = server;
        _emptyRecordBytes = SizeOf(w => { new GameMsg_S2C_CreateRoomSuc { m_info = Record(0, []) }.Encode(w); });
        _actionBytes = SizeOf(new ExecuteActionInfo().doEncode);
        server.Register<GameMsg_C2S_PlayerMoveTo>(GameMsgType.MSG_C2S_PlayerMoveTo, OnMove);
        server.Roles.RoleEntered += (session, role) =>
        {
            if (EnterOnLogin)
            {
                Enter(session, role);
            }
        };
        // Only the connection that stands in the capital takes the role out: an older one of the same account does not.
        server.RoleLeaving += s =>
        {
            if (s.RoleId is { } id && SessionOf(id) == s)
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

    /// <summary>Most members of a line; a setting of the server (tests use small lines).</summary>
    public int LineCapacity { get; set; } = DefaultLineCapacity;

    /// <summary>How many accepted position reports the capital has relayed.</summary>
    public int RelayedMoves { get; private set; }

    /// <summary>Every member of every line, each line in position order.</summary>
    public IReadOnlyList<RoomPlayerInfo> Members
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines.SelectMany(l => l.Members)];
            }
        }
    }

    private GameSession? SessionOf(uint roleId)
    {
        lock (_gate)
        {
            return _lineOfRole.TryGetValue(roleId, out var line) ? line.Sessions.GetValueOrDefault(roleId) : null;
        }
    }

    /// <summary>The lines opened so far, each with its room id and member count.</summary>
    public IReadOnlyList<(uint RoomId, int Count)> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines.Select(l => (l.RoomId, l.Members.Count))];
            }
        }
    }

    /// <summary>The room id of the line the role stands in, or null.</summary>
    public uint? LineOf(uint roleId)
    {
        lock (_gate)
        {
            return _lineOfRole.GetValueOrDefault(roleId)?.RoomId;
        }
    }

    /// <summary>The profile the role's record in his line shows (name, sex, level, look), or null outside the capital.</summary>
    public RoleRecord? ProfileOf(uint roleId)
    {
        lock (_gate)
        {
            return Find(roleId) is { } m ? RoleService.Profile(m) : null;
        }
    }

    public Vector3? PositionOf(uint roleId)
    {
        lock (_gate)
        {
            return Find(roleId) is { } m ? m.PlayerPosition : null;
        }
    }

    /// <summary>The spawn on the lawn before the fountain, where the first player of a line appears.</summary>
    public static readonly (float X, float Z) Spawn = (0, 5);

    /// <summary>The spawn spots a line hands out before it starts over at the first.</summary>
    public const int SpawnSpots = 15;

    /// <summary>Between two spawn spots: wider than two characters side by side.</summary>
    public const float SpawnStep = 1.2f;

    /// <summary>
    /// Where the newcomer who finds <paramref name="others"/> players in the line appears, facing the fountain:
    /// rows of five on the lawn, from the spawn outwards to both sides and then back from the fountain, so players
    /// who come in one after another do not stand inside each other.
    /// </summary>
    public static PlayerPosition SpawnPoint(int others)
    {
        var k = Math.Max(0, others) % SpawnSpots;
        var (row, place) = Math.DivRem(k, 5);
        var side = place == 0 ? 0 : ((place + 1) / 2) * (place % 2 == 1 ? -1 : 1);
        return new PlayerPosition { m_fPosX = Spawn.X + (side * SpawnStep), m_fPosZ = Spawn.Z + (row * SpawnStep), m_fAngle = 180 };
    }

    /// <summary>
    /// A role enters the capital: the first line with room for it, whose record it gets; the line's others get the
    /// newcomer. The room id of that line, or null when no line can take it (logged).
    /// </summary>
    public uint? Enter(GameSession session, RoleRecord role)
    {
        var member = new RoomPlayerInfo
        {
            m_nRoleID = role.RoleId,
            m_strRoleName = role.Name,
            m_nSex = role.Sex,
            m_nLevel = role.Level,
            m_nHeadPhoto = role.HeadPhoto,
            m_listModelItems = role.Clothes.Count > 0 ? RoleLooks.Wearable(role.Clothes) : DefaultLooks(role.Sex),
            m_listClothes = _server.Items.WornItemIds(role.RoleId),
            m_mapFaceData = role.Faces.ToDictionary(f => f.Key, f => f.Value / 100f),
        };
        Leave(role.RoleId);
        lock (_gate)
        {
            var line = Join(member, session);
            if (line is null)
            {
                Log.Error($"Game server: role {role.RoleId} finds no capital line with room for it ({_lines.Count} lines full).");
                return null;
            }

            member.m_position = SpawnPoint(line.Members.Count(m => m.m_nRoleID != WalkerRoleId) - 1);

            var room = Record(line.RoomId, line.Members);
            room.m_setActions = _server.Actions.RunningIn(ActionService.CapitalKey(line.RoomId));
            Log.Info($"Game server: role {role.RoleId} enters the capital ({line.Members.Count} there, line {line.RoomId})");
            session.Send(new GameMsg_S2C_CreateRoomSuc { m_info = room });
            Broadcast(line, new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = member }, except: member.m_nRoleID);
            return line.RoomId;
        }
    }

    /// <summary>
    /// A member leaves (logout, disconnect, a dance room): the line's others get the leave by the member's place,
    /// and every member after it moves up one place, as the clients renumber them.
    /// </summary>
    public void Leave(uint roleId)
    {
        lock (_gate)
        {
            if (!_lineOfRole.Remove(roleId, out var line))
            {
                return;
            }

            var at = line.Members.FindIndex(m => m.m_nRoleID == roleId);
            var gone = line.Members[at];
            line.Members.RemoveAt(at);
            line.RecordBytes -= line.Bytes[roleId];
            line.Bytes.Remove(roleId);
            line.Sessions.Remove(roleId);
            for (var i = at; i < line.Members.Count; i++)
            {
                line.Members[i].m_nRoomPos = (short)i;
            }

            Broadcast(line, new GameMsg_S2C_NotifyQuitePlayer
            {
                m_nQuitType = (byte)ERoomQuitType.ERoomQuitType_Active,
                m_nPlayerPos = gone.m_nRoomPos,
                m_nHostPos = -1,
            }, except: roleId);
        }

        _server.Actions.Leave(roleId);
    }

    private void OnMove(GameSession session, GameMsg_C2S_PlayerMoveTo msg)
    {
        var p = msg.m_PlayerPosition;
        // The position of a member of a dance room goes to his room: the wait room is walked in as the capital is.
        if (session.RoleId is not { } roleId || !Valid(p) || (!Move(roleId, p) && !_server.Rooms.Move(roleId, p)))
        {
            Log.Warning($"Game server: position report skipped on session {session.Id} (no role in the capital or a waiting room, or not a usable point)");
        }
    }

    /// <summary>Keeps a member's position and relays it to the line's others; false when the role is not in the capital.</summary>
    public bool Move(uint roleId, PlayerPosition p)
    {
        lock (_gate)
        {
            if (!_lineOfRole.TryGetValue(roleId, out var line) || Find(roleId) is not { } member)
            {
                return false;
            }

            member.m_position = new PlayerPosition { m_fPosX = p.m_fPosX, m_fPosY = p.m_fPosY, m_fPosZ = p.m_fPosZ, m_fAngle = p.m_fAngle };
            RelayedMoves++;
            if (roleId != WalkerRoleId)
            {
                Log.Info(FormattableString.Invariant($"Game server: role {roleId} in the capital at ({p.m_fPosX:0.00}, {p.m_fPosZ:0.00})"));
            }

            var push = new GameMsg_S2C_NotifyPlayerMoveTo();
            push.m_mapPlayerPosition[roleId] = p;
            Broadcast(line, push, except: roleId);
            return true;
        }
    }

    public static bool Valid(PlayerPosition p) =>
        float.IsFinite(p.m_fPosX) && float.IsFinite(p.m_fPosY) && float.IsFinite(p.m_fPosZ) && float.IsFinite(p.m_fAngle)
        && MathF.Abs(p.m_fPosX) <= MaxCoordinate && MathF.Abs(p.m_fPosY) <= MaxCoordinate && MathF.Abs(p.m_fPosZ) <= MaxCoordinate;

    /// <summary>
    /// Puts the scripted walker in line 1: it paces its line beside the fountain, reporting a point every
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
            m_nHeadPhoto = RoleService.FirstPortrait(1),
            m_listModelItems = DefaultLooks(1),
            m_position = WalkerPoint(0),
        };
        lock (_gate)
        {
            var line = Line(0);
            Add(line, walker, null);
            Broadcast(line, new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = walker }, except: walker.m_nRoleID);
        }

        if (interval is { } every)
        {
            _walkTimer = _server.Time.CreateTimer(_ => StepWalker(), null, every, every);
        }

        return walker;
    }

    /// <summary>
    /// The line the role stands in, with its members' sessions (none for the walker), or null when the role is in
    /// no line.
    /// </summary>
    public (uint RoomId, IReadOnlyDictionary<uint, GameSession?> Members)? MembersOf(uint roleId)
    {
        lock (_gate)
        {
            return _lineOfRole.TryGetValue(roleId, out var line)
                ? (line.RoomId, line.Members.ToDictionary(m => m.m_nRoleID, m => line.Sessions.GetValueOrDefault(m.m_nRoleID)))
                : null;
        }
    }

    /// <summary>The connections of the people in the role's line (the role's own included); empty outside the capital.</summary>
    public List<GameSession> SessionsWith(uint roleId)
    {
        lock (_gate)
        {
            return _lineOfRole.TryGetValue(roleId, out var line) ? [.. line.Sessions.Values] : [];
        }
    }

    /// <summary>
    /// A member's outfit changed: the record newcomers get wears <paramref name="worn"/> from now on. The sessions of
    /// the capital to tell, or null when the role does not stand in it.
    /// </summary>
    public List<GameSession>? ChangeClothes(uint roleId, List<uint> worn) => ChangeMember(roleId, member => member.m_listClothes = [.. worn]);

    /// <summary>A member's record changed by <paramref name="change"/> (its look); the sessions of its line, or null when it is not in the capital.</summary>
    public List<GameSession>? ChangeMember(uint roleId, Action<RoomPlayerInfo> change)
    {
        lock (_gate)
        {
            if (!_lineOfRole.TryGetValue(roleId, out var line) || line.Members.Find(m => m.m_nRoleID == roleId) is not { } member)
            {
                return null;
            }

            // The line's record grows or shrinks with the look: keep its size true for the next newcomer's check.
            change(member);
            var size = SizeOf(member.doEncode);
            line.RecordBytes += size - line.Bytes[roleId];
            line.Bytes[roleId] = size;
            return [.. line.Sessions.Values];
        }
    }

    /// <summary>One step of the walker along its line: the next point, relayed as a move; it stands still while in an action.</summary>
    public PlayerPosition StepWalker()
    {
        PlayerPosition next;
        if (_server.Actions.IsInAction(WalkerRoleId))
        {
            lock (_gate)
            {
                return WalkerPoint(_walkStep);
            }
        }

        lock (_gate)
        {
            _walkStep++;
            next = WalkerPoint(_walkStep);
        }

        Move(WalkerRoleId, next);
        return next;
    }

    /// <summary>
    /// The walker's stop after <paramref name="step"/> steps, heading the way it walked there: it paces to and fro
    /// over <see cref="WalkerStops"/> stops from <see cref="WalkerFrom"/> to <see cref="WalkerTo"/>, a line at 45
    /// degrees to the plaza's length. A player who walks ahead from the spawn past the fountain (the camera looking
    /// down the plaza behind him) sees it off to his side, never behind him or behind his camera, turned half towards
    /// him or half away: a stride shows at a slant, and an action card's pair, which stands side by side along the
    /// walker's shoulders, stands apart across the view.
    /// </summary>
    public static PlayerPosition WalkerPoint(int step)
    {
        var spans = WalkerStops - 1;
        var along = step % (2 * spans);
        var outward = along > 0 && along <= spans;
        var share = (float)Math.Min(along, (2 * spans) - along) / spans;
        var (dx, dz) = (WalkerTo.X - WalkerFrom.X, WalkerTo.Z - WalkerFrom.Z);
        var heading = MathF.Atan2(outward ? dx : -dx, outward ? dz : -dz) * 180 / MathF.PI;
        return new PlayerPosition
        {
            m_fPosX = WalkerFrom.X + (dx * share),
            m_fPosZ = WalkerFrom.Z + (dz * share),
            m_fAngle = (heading + 360) % 360,
        };
    }

    public void Dispose() => _walkTimer?.Dispose();

    /// <summary>The first line with room for the member, opened when every line is full; null past the last line. Under the lock.</summary>
    private CapitalLine? Join(RoomPlayerInfo member, GameSession session)
    {
        member.m_nRoomPos = 0;
        int bytes = SizeOf(member.doEncode);
        for (var i = 0; i < MaxLines; i++)
        {
            var line = Line(i);
            if (line.Members.Count < LineCapacity && Fits(line, bytes))
            {
                Add(line, member, session, bytes);
                return line;
            }

            if (line.Members.Count == 0)
            {
                // Not even an empty line takes it: no later line would either.
                Log.Error($"Game server: the capital record of role {member.m_nRoleID} alone ({bytes} bytes) does not fit a frame.");
                return null;
            }
        }

        return null;
    }

    // The record of the line with the member, and room for one running action per member, within one frame.
    private bool Fits(CapitalLine line, int memberBytes) =>
        _emptyRecordBytes + line.RecordBytes + memberBytes + (line.Members.Count + 1) * _actionBytes <= GameMsgBase.MaxFrameSize;

    private void Add(CapitalLine line, RoomPlayerInfo member, GameSession? session, int? bytes = null)
    {
        member.m_nRoomPos = (short)line.Members.Count;
        int size = bytes ?? SizeOf(member.doEncode);
        line.Members.Add(member);
        line.Bytes[member.m_nRoleID] = size;
        line.RecordBytes += size;
        _lineOfRole[member.m_nRoleID] = line;
        if (session is not null)
        {
            line.Sessions[member.m_nRoleID] = session;
        }
    }

    /// <summary>Line i (0 for line 1), opened now if it is the next one. Under the lock.</summary>
    private CapitalLine Line(int index)
    {
        while (_lines.Count <= index)
        {
            var line = new CapitalLine(CapitalRoomId + (uint)_lines.Count);
            _lines.Add(line);
            if (line.RoomId != CapitalRoomId)
            {
                Log.Info($"Game server: capital line {line.RoomId} opens.");
            }
        }

        return _lines[index];
    }

    private RoomPlayerInfo? Find(uint roleId) =>
        _lineOfRole.TryGetValue(roleId, out var line) ? line.Members.Find(m => m.m_nRoleID == roleId) : null;

    private static RoomInfo Record(uint roomId, List<RoomPlayerInfo> members) => new()
    {
        m_nType = (byte)ERoomType.ERoomType_MainScene,
        m_nID = roomId,
        m_strName = "Capital",
        m_nScene = CapitalSceneId,
        m_nCapacity = ushort.MaxValue,
        m_listPlayers = [.. members],
    };

    [ThreadStatic]
    private static WriteBuffer? t_scratch;

    /// <summary>The bytes something writes, measured in a scratch buffer of one frame.</summary>
    private static int SizeOf(Action<WriteBuffer> write)
    {
        var w = t_scratch ??= new WriteBuffer(GameSession.BufferSize);
        w.Clear();
        write(w);
        return w.IsOverflow ? int.MaxValue / 2 : w.GetDataLen();
    }

    private static void Broadcast(CapitalLine line, GameMsgBase msg, uint except)
    {
        foreach (var (roleId, session) in line.Sessions)
        {
            if (roleId != except)
            {
                session.Send(msg);
            }
        }
    }

    /// <summary>One line of the capital: its members in position order, their sessions and the bytes each adds to the record.</summary>
    private sealed class CapitalLine(uint roomId)
    {
        public uint RoomId { get; } = roomId;

        public List<RoomPlayerInfo> Members { get; } = [];

        public Dictionary<uint, GameSession> Sessions { get; } = [];

        public Dictionary<uint, int> Bytes { get; } = [];

        public int RecordBytes;
    }
}
