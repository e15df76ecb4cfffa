using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Chat on the local server. A line comes from the role of its own connection (a line naming another sender is
/// dropped), is at most <see cref="MaxTextLength"/> characters, respects the role's pace, and has its sensitive
/// words masked before anyone gets it. A scene line (channel 2, where the client also sends what is typed in the
/// world tab) goes to the sender's room when the sender sits in one, else to everyone in the sender's line of the capital; a world line
/// (channel 4) to everyone with a role; a private line (channel 1) to its addressee, with the server's copy back
/// to the sender. Horns and the other channels are refused: this server sells no horns. Texts are never logged.
/// </summary>
public sealed class ChatService
{
    public const byte PrivateChannel = 1;
    public const byte SceneChannel = 2;
    public const byte WorldChannel = 4;
    public const int MaxTextLength = 120;

    private readonly object _gate = new();
    private readonly GameServer _server;
    private readonly Dictionary<uint, Queue<DateTimeOffset>> _sent = [];

    public ChatService(GameServer server)
    {
        _server = server;
        server.Register<GameMsg_C2S_Chat>(GameMsgType.MSG_C2S_CHAT, OnChat);
        server.Register<GameMsg_C2S_Chat_SpeakLimit>(GameMsgType.MSG_C2S_Chat_SpeakLimit,
            (session, _) => Log.Info($"Game server: role {session.RoleId} muted itself for repeating a chat line"));
        server.RoleLeaving += s =>
        {
            if (s.RoleId is { } id)
            {
                lock (_gate)
                {
                    _sent.Remove(id);
                }
            }
        };
    }

    /// <summary>Least time between two lines of one role.</summary>
    public TimeSpan MinInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Most lines one role may send in any minute.</summary>
    public int MaxPerMinute { get; set; } = 20;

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
        var push = new GameMsg_S2C_ChatRes
        {
            m_nChannel = msg.m_nChannel,
            m_nChatFlag = 0,
            m_nEmojiID = msg.m_nEmojiID,
            m_aSendPlayerInfo = _server.Roles.BaseInfo(roleId),
            m_strText = text,
        };

        List<GameSession> targets;
        if (msg.m_nChannel == PrivateChannel)
        {
            var to = _server.Sessions.FirstOrDefault(s => s.RoleId == msg.m_nReceiverRoleID && !s.IsClosed);
            if (to is null || msg.m_nReceiverRoleID == roleId)
            {
                Log.Info($"Game server: private chat line of role {roleId} dropped (the addressee is not online)");
                return;
            }

            to.Send(push);
            session.Send(new GameMsg_S2C_Chat_Private2Self { m_aReceiverPlayerInfo = _server.Roles.BaseInfo(msg.m_nReceiverRoleID), m_strText = text });
            targets = [to];
        }
        else
        {
            targets = Audience(roleId, msg.m_nChannel);
            foreach (var target in targets)
            {
                target.Send(push);
            }
        }

        lock (_gate)
        {
            Relayed++;
        }

        Log.Info($"Game server: chat line of role {roleId} on channel {msg.m_nChannel} to {targets.Count} connection(s)");
    }

    /// <summary>Who hears a public line: the sender's room, or the sender's capital line, or for the world everyone with a role.</summary>
    public List<GameSession> Audience(uint roleId, byte channel)
    {
        var open = _server.Sessions.Where(s => s.RoleId is not null && !s.IsClosed);
        if (channel == WorldChannel)
        {
            return [.. open];
        }

        var room = _server.Rooms.SessionsWith(roleId);
        return room.Count > 0 ? room : _server.Capital.SessionsWith(roleId);
    }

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

        if (msg.m_nChannel is not (PrivateChannel or SceneChannel or WorldChannel) || msg.m_nChatFlag != 0)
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

        return TakePace(roleId) ? null : "too often";
    }

    // A role may send when its last line is MinInterval old and it sent fewer than MaxPerMinute in the last minute.
    private bool TakePace(uint roleId)
    {
        var now = _server.Time.GetUtcNow();
        lock (_gate)
        {
            if (!_sent.TryGetValue(roleId, out var times))
            {
                _sent[roleId] = times = new Queue<DateTimeOffset>();
            }

            while (times.Count > 0 && now - times.Peek() >= TimeSpan.FromMinutes(1))
            {
                times.Dequeue();
            }

            if (times.Count >= MaxPerMinute || (times.Count > 0 && now - times.Last() < MinInterval))
            {
                return false;
            }

            times.Enqueue(now);
            return true;
        }
    }
}
