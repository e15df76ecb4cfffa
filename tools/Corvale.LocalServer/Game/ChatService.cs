using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Chat on the local server. A line comes from the role of its own connection (a line naming another sender is
/// dropped), is at most <see cref="MaxTextLength"/> characters, keeps the role's pace, and has its sensitive words
/// masked before anyone gets it. A scene line (channel 2, where the client also sends what is typed in the world
/// tab) goes to the sender's room when the sender sits in one, else to everyone in the sender's line of the
/// capital; a world line (channel 4) to everyone with a role; a horn line (the horn or big-horn flag) takes one horn
/// item of the sender's and goes to everyone on the horn channel (3); a private line (channel 1) to its addressee,
/// or, when the addressee is offline, is kept until the addressee comes in, with the server's copy back to the
/// sender either way. The other channels and flags are refused. Texts are never logged. Administrators' lines
/// (<see cref="Announce"/>) go to everyone, and to each role as it comes in.
/// </summary>
public sealed class ChatService : IDisposable
{
    public const byte PrivateChannel = 1;
    public const byte SceneChannel = 2;
    public const byte HornChannel = 3;
    public const byte WorldChannel = 4;
    public const byte DanceGroupChannel = 5;
    public const byte SystemChannel = 6;
    public const byte AdminChannel = 7;
    public const byte HornFlag = 1;
    public const byte BigHornFlag = 2;
    public const int MaxTextLength = 120;

    /// <summary>The longest announcement: it must fit one frame whatever its script.</summary>
    public const int MaxAnnouncementLength = 1000;

    /// <summary>The horn items of the sample item table, by flag: the small horn and the big horn.</summary>
    public static readonly IReadOnlyDictionary<byte, uint> HornItems = new Dictionary<byte, uint> { [HornFlag] = 5, [BigHornFlag] = 6 };

    private readonly object _gate = new();
    private readonly GameServer _server;
    private readonly ChatStore _held;
    private readonly Dictionary<uint, DateTimeOffset> _lastLine = [];
    private readonly List<(byte Channel, string Text)> _onEntry = [];
    private ITimer? _announceTimer;

    public ChatService(GameServer server)
    {
        _server = server;
        _held = new ChatStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_Chat>(GameMsgType.MSG_C2S_CHAT, OnChat);
        server.Register<GameMsg_C2S_Chat_SpeakLimit>(GameMsgType.MSG_C2S_Chat_SpeakLimit,
            (session, _) => Log.Info($"Game server: role {session.RoleId} muted itself for repeating a chat line"));
        server.Roles.RoleEntered += OnRoleEntered;
        server.RoleLeaving += s =>
        {
            if (s.RoleId is { } id)
            {
                lock (_gate)
                {
                    _lastLine.Remove(id);
                }
            }
        };
    }

    /// <summary>
    /// Least whole seconds between two lines of one role, by the wire channel of the later one (one time stamp
    /// for all its channels, as the client keeps it); channels without an entry wait <see cref="MinInterval"/>.
    /// </summary>
    public IReadOnlyDictionary<byte, int> ChannelSpeak { get; } = new Dictionary<byte, int>
    {
        [SceneChannel] = 3,
        [WorldChannel] = 10,
        [DanceGroupChannel] = 3,
    };

    /// <summary>Least time between two lines of one role on any other channel.</summary>
    public TimeSpan MinInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Where horn lines take their horns: the bag's item service, or a stand-in of a test.</summary>
    public IHornStock? Horns { get; set; }

    /// <summary>Lines relayed so far (each counted once, however many members got it).</summary>
    public int Relayed { get; private set; }

    public void OnChat(GameSession session, GameMsg_C2S_Chat msg)
    {
        if (Refusal(session, msg) is { } why)
        {
            Log.Warning($"Game server: chat line of session {session.Id} on channel {msg.m_nChannel} dropped ({why})");
            return;
        }

        var roleId = session.RoleId!.Value;
        var text = msg.m_strText;
        _server.Content.Sensitive?.IsContainSensitiveWords(ref text, out _);
        var horn = msg.m_nChatFlag is HornFlag or BigHornFlag;
        var push = new GameMsg_S2C_ChatRes
        {
            m_nChannel = horn ? HornChannel : msg.m_nChannel,
            m_nChatFlag = msg.m_nChatFlag,
            m_nEmojiID = msg.m_nEmojiID,
            m_aSendPlayerInfo = _server.Roles.BaseInfo(roleId),
            m_strText = text,
        };

        var reached = 0;
        if (msg.m_nChannel == PrivateChannel)
        {
            if (!SendPrivate(session, roleId, msg.m_nReceiverRoleID, push))
            {
                return;
            }

            reached = 1;
        }
        else
        {
            if (horn && Horns?.TryTake(roleId, HornItems[msg.m_nChatFlag]) != true)
            {
                Log.Warning($"Game server: horn line of role {roleId} dropped (no horn of kind {msg.m_nChatFlag} in its bag)");
                return;
            }

            foreach (var target in Audience(roleId, horn ? WorldChannel : msg.m_nChannel))
            {
                target.Send(push);
                reached++;
            }
        }

        lock (_gate)
        {
            Relayed++;
        }

        Log.Info($"Game server: chat line of role {roleId} on channel {push.m_nChannel} to {reached} connection(s)");
    }

    /// <summary>Who hears a public line: the sender's room, or the sender's capital line, or for the world everyone with a role.</summary>
    public List<GameSession> Audience(uint roleId, byte channel)
    {
        if (channel == WorldChannel)
        {
            return Online();
        }

        var room = _server.Rooms.SessionsWith(roleId);
        return room.Count > 0 ? room : _server.Capital.SessionsWith(roleId);
    }

    /// <summary>
    /// An administrator's line to everyone with a role: on <see cref="AdminChannel"/> it scrolls on the marquee, on
    /// <see cref="SystemChannel"/> it shows as a system line. Returns how many connections it went to.
    /// </summary>
    public int Announce(string text, byte channel = AdminChannel)
    {
        var sent = 0;
        foreach (var session in Online())
        {
            session.Send(new GameMsg_S2C_Chat_Announce { m_nChannel = channel, m_strText = text });
            sent++;
        }

        Log.Info($"Game server: an announcement on channel {channel} to {sent} connection(s)");
        return sent;
    }

    /// <summary>An announcement each role gets as it comes in.</summary>
    public void AnnounceOnEntry(string text, byte channel = AdminChannel)
    {
        lock (_gate)
        {
            _onEntry.Add((channel, text));
        }
    }

    /// <summary>Sends the announcements of <see cref="AnnounceOnEntry"/> to everyone every <paramref name="every"/>.</summary>
    public void StartAnnouncements(TimeSpan every) =>
        _announceTimer ??= _server.Time.CreateTimer(_ => AnnounceAgain(), null, every, every);

    public void Dispose() => _announceTimer?.Dispose();

    /// <summary>Whether an announcement can be sent: not empty, and short enough for one frame.</summary>
    public static bool IsAnnouncement(string? text) => !string.IsNullOrWhiteSpace(text) && text.Length <= MaxAnnouncementLength;

    private void AnnounceAgain()
    {
        List<(byte Channel, string Text)> texts;
        lock (_gate)
        {
            texts = [.. _onEntry];
        }

        foreach (var (channel, text) in texts)
        {
            Announce(text, channel);
        }
    }

    // A role coming in gets the announcements, then the private lines kept for it, oldest first.
    private void OnRoleEntered(GameSession session, RoleRecord role)
    {
        List<(byte Channel, string Text)> texts;
        lock (_gate)
        {
            texts = [.. _onEntry];
        }

        foreach (var (channel, text) in texts)
        {
            session.Send(new GameMsg_S2C_Chat_Announce { m_nChannel = channel, m_strText = text });
        }

        var held = _held.Held(role.RoleId);
        if (held.Count == 0)
        {
            return;
        }

        foreach (var line in held)
        {
            session.Send(new GameMsg_S2C_ChatRes { m_nChannel = PrivateChannel, m_aSendPlayerInfo = _server.Roles.BaseInfo(line.From), m_strText = line.Text });
        }

        _held.Release(role.RoleId, held[^1].Id);
        Log.Info($"Game server: {held.Count} private line(s) kept for role {role.RoleId} handed over");
    }

    // A private line goes to its addressee's connection, or is kept for the addressee; the sender gets the server's copy.
    private bool SendPrivate(GameSession session, uint roleId, uint to, GameMsg_S2C_ChatRes push)
    {
        if (to == roleId || to == 0 || _server.Accounts.Store.FindRole(to) is null)
        {
            Log.Info($"Game server: private chat line of role {roleId} dropped (no such addressee)");
            return false;
        }

        if (_server.Sessions.FirstOrDefault(s => s.RoleId == to && !s.IsClosed) is { } online)
        {
            online.Send(push);
        }
        else if (!_held.Hold(to, roleId, push.m_strText, _server.Time.GetUtcNow().ToUnixTimeSeconds()))
        {
            Log.Info($"Game server: private chat line of role {roleId} dropped (role {to} is offline and holds {ChatStore.MaxHeld} lines already)");
            return false;
        }

        session.Send(new GameMsg_S2C_Chat_Private2Self { m_aReceiverPlayerInfo = _server.Roles.BaseInfo(to), m_strText = push.m_strText });
        return true;
    }

    private List<GameSession> Online() => [.. _server.Sessions.Where(s => s.RoleId is not null && !s.IsClosed)];

    private string? Refusal(GameSession session, GameMsg_C2S_Chat msg)
    {
        if (session.RoleId is not { } roleId)
        {
            return "no role";
        }

        if (msg.m_nSenderRoleID != roleId)
        {
            return "the line names another sender";
        }

        var horn = msg.m_nChatFlag is HornFlag or BigHornFlag;
        if (msg.m_nChannel is not (PrivateChannel or SceneChannel or WorldChannel or HornChannel) || (msg.m_nChatFlag != 0 && !horn)
            || (msg.m_nChannel == HornChannel && !horn) || (horn && msg.m_nChannel == PrivateChannel))
        {
            return "no such channel here";
        }

        if (msg.m_bIsVoice)
        {
            return "voice lines are not carried";
        }

        if (string.IsNullOrWhiteSpace(msg.m_strText) || msg.m_strText.Length > MaxTextLength || msg.m_strText.Any(char.IsControl))
        {
            return "empty, too long or with control characters";
        }

        return TakePace(roleId, msg.m_nChannel) ? null : "too often";
    }

    // A role may send when the channel's least interval has gone by since its last line.
    private bool TakePace(uint roleId, byte channel)
    {
        var now = _server.Time.GetUtcNow();
        var least = ChannelSpeak.TryGetValue(channel, out var seconds) ? TimeSpan.FromSeconds(seconds) : MinInterval;
        lock (_gate)
        {
            if (_lastLine.TryGetValue(roleId, out var last) && now - last < least)
            {
                return false;
            }

            _lastLine[roleId] = now;
            return true;
        }
    }
}
