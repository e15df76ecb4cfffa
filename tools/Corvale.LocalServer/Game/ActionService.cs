using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Action cards in the shared scenes (the capital and each room): a card played alone starts at once; a card with
/// another player becomes an invitation to him, and his acceptance starts it. Every start and end goes to all the
/// scene's members, and the scene's record carries the lasting actions, so a player who comes in sees them. The
/// sender is always the session's own role, and both players must stand in the same scene and be free. A card is
/// played from the asker's own bag: he must hold its item, and its start takes the cards its row costs from him
/// in one transaction (an invitation costs nothing until it is accepted). A member without a session of his own
/// (the capital's walker, a room's bot) accepts at once.
/// </summary>
public sealed class ActionService : IDisposable
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NotInScene = 140;
    public const uint NoSuchCard = 141;
    public const uint TargetAbsent = 142;
    public const uint SelfBusy = 143;
    public const uint TargetBusy = 144;
    public const uint NotInvited = 145;
    public const uint Refused = 146;
    public const uint NoAnswer = 147;
    public const uint WrongPlayerCount = 148;
    public const uint AlreadyInvited = 149;


    private const byte OnceCard = 1;

    private readonly object _gate = new();
    private readonly GameServer _server;
    private readonly Dictionary<string, List<ExecuteActionInfo>> _running = [];
    private readonly List<Invitation> _invitations = [];
    private readonly Pacer _invitationPace;
    private ITimer? _expiry;

    public ActionService(GameServer server)
    {
        _server = server;
        _invitationPace = new Pacer(server.Time, 5, TimeSpan.FromSeconds(2));
        server.Register<GameMsg_C2S_ExecuteAction>(GameMsgType.MSG_C2S_ExecuteAction, OnExecute);
        server.Register<GameMsg_C2S_ActionInviteeResponse>(GameMsgType.MSG_C2S_ActionInviteeResponse, OnAnswer);
        server.Register<GameMsg_C2S_EndAction>(GameMsgType.MSG_C2S_EndAction, (session, _) =>
        {
            if (session.RoleId is { } roleId)
            {
                End(roleId);
            }
        });
    }

    /// <summary>How long an invitation waits for its answer.</summary>
    public TimeSpan InvitationLife { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The scene key of a capital line (its room id).</summary>
    public static string CapitalKey(uint lineRoomId) => "capital:" + lineRoomId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The scene key of a room.</summary>
    public static string RoomKey(uint roomId) => "room:" + roomId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A copy of the lasting actions running in a scene, for its record.</summary>
    public List<ExecuteActionInfo> RunningIn(string sceneKey)
    {
        lock (_gate)
        {
            return _running.TryGetValue(sceneKey, out var list) ? [.. list.Select(Copy)] : [];
        }
    }

    public bool IsInAction(uint roleId)
    {
        lock (_gate)
        {
            return _running.Values.Any(list => list.Exists(a => Involves(a, roleId)));
        }
    }

    public int PendingInvitations
    {
        get
        {
            lock (_gate)
            {
                return _invitations.Count;
            }
        }
    }

    /// <summary>Sweeps the invitations that ran out every <paramref name="every"/>.</summary>
    public void StartExpiryTimer(TimeSpan every) => _expiry ??= _server.Time.CreateTimer(_ => ExpireInvitations(), null, every, every);

    public void Dispose() => _expiry?.Dispose();

    private void OnExecute(GameSession session, GameMsg_C2S_ExecuteAction msg)
    {
        var code = session.RoleId is { } roleId ? Execute(roleId, msg.m_nActionID, msg.m_nTargetRoleID) : NotLoggedIn;
        session.Send(new GameMsg_S2C_ExecuteActionRes { m_nMsgCode = code });
    }

    /// <summary>
    /// A role uses a card, alone (target 0) or with another member of his scene (an invitation to him); 0 when the
    /// card started or the invitation went out, else the refusal.
    /// </summary>
    public uint Execute(uint roleId, uint cardId, uint targetId)
    {
        if (Scene(roleId) is not { } scene)
        {
            return NotInScene;
        }

        var card = Card(cardId, out var known);
        if (!known)
        {
            Log.Warning($"Game server: role {roleId} asked for action card {cardId}, which is not in the card table");
            return NoSuchCard;
        }

        var players = card?.f_player_count ?? 0;
        if (targetId == roleId || (targetId != 0 && players == 1) || (targetId == 0 && players >= 2))
        {
            return WrongPlayerCount;
        }

        if (targetId != 0 && !scene.Members.ContainsKey(targetId))
        {
            return TargetAbsent;
        }

        if (!Holds(roleId, card))
        {
            Log.Info($"Game server: role {roleId} asked for action card {cardId} without holding it");
            return ItemService.NotOwned;
        }

        lock (_gate)
        {
            if (Busy(roleId))
            {
                return SelfBusy;
            }

            if (targetId != 0 && Busy(targetId))
            {
                return TargetBusy;
            }

            if (targetId != 0)
            {
                // One open invitation per pair, and a few a second per inviter: nobody is flooded with boxes.
                if (_invitations.Exists(i => i.Inviter == roleId && i.Invitee == targetId && i.Expires >= _server.Time.GetUtcNow()))
                {
                    return AlreadyInvited;
                }

                if (!_invitationPace.TryTake("role:" + roleId.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                {
                    return Pacer.TooOften;
                }

                _invitations.RemoveAll(i => i.Inviter == roleId && i.Invitee == targetId);
                _invitations.Add(new Invitation(roleId, targetId, cardId, scene.Key, _server.Time.GetUtcNow() + InvitationLife));
            }
        }

        if (targetId == 0)
        {
            return Start(scene, new ExecuteActionInfo { m_nRoleID = roleId, m_nActionID = cardId }, card) ? 0 : ItemService.NotOwned;
        }

        if (scene.Members[targetId] is { } invitee)
        {
            Log.Info($"Game server: role {roleId} invites role {targetId} to action card {cardId}");
            invitee.Send(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = cardId, m_nInviter = roleId });
        }
        else
        {
            // Nobody plays this member: he takes every invitation.
            Answer(targetId, cardId, roleId, true);
        }

        return 0;
    }

    private void OnAnswer(GameSession session, GameMsg_C2S_ActionInviteeResponse msg)
    {
        var code = session.RoleId is { } roleId ? Answer(roleId, msg.m_nActionID, msg.m_nInviter, msg.m_bAccept) : NotLoggedIn;
        session.Send(new GameMsg_S2C_ActionInviteeResponseRes { m_nMsgCode = code });
    }

    /// <summary>
    /// The invited role answers the invitation of <paramref name="inviterId"/> with the card; accepting starts the
    /// action when both are still in that scene and free. A refusal, or a start that can no longer be, is told to the
    /// inviter as the result of his request.
    /// </summary>
    public uint Answer(uint roleId, uint cardId, uint inviterId, bool accept)
    {
        Invitation? invitation;
        lock (_gate)
        {
            invitation = _invitations.Find(i => i.Inviter == inviterId && i.Invitee == roleId && i.CardId == cardId);
            if (invitation is null || invitation.Expires < _server.Time.GetUtcNow())
            {
                return NotInvited;
            }

            _invitations.Remove(invitation);
        }

        var scene = Scene(inviterId);
        if (!accept)
        {
            Log.Info($"Game server: role {roleId} refuses action card {cardId} of role {inviterId}");
            Tell(scene, inviterId, Refused);
            return 0;
        }

        if (scene is null || scene.Key != invitation.SceneKey || !scene.Members.ContainsKey(roleId))
        {
            return TargetAbsent;
        }

        lock (_gate)
        {
            if (Busy(inviterId) || Busy(roleId))
            {
                Tell(scene, inviterId, TargetBusy);
                return TargetBusy;
            }
        }

        if (!Start(scene, new ExecuteActionInfo { m_nRoleID = inviterId, m_nTargetRoleID = roleId, m_nActionID = cardId }, Card(cardId, out _)))
        {
            // The inviter spent his cards while the invitation waited: it cannot be kept.
            Tell(scene, inviterId, ItemService.NotOwned);
            return NotInvited;
        }

        return 0;
    }

    /// <summary>Ends the lasting action the role takes part in (as asker or receiver), for every member of his scene.</summary>
    public bool End(uint roleId)
    {
        ExecuteActionInfo? ended = null;
        string? key = null;
        lock (_gate)
        {
            foreach (var (sceneKey, list) in _running)
            {
                var at = list.FindIndex(a => Involves(a, roleId));
                if (at >= 0)
                {
                    ended = list[at];
                    key = sceneKey;
                    list.RemoveAt(at);
                    break;
                }
            }
        }

        if (ended is null)
        {
            Log.Info($"Game server: role {roleId} ends an action but plays none");
            return false;
        }

        if (Scene(roleId) is { } scene && scene.Key == key)
        {
            Broadcast(scene, new GameMsg_S2C_NotifyEndAction { m_action = ended });
        }

        return true;
    }

    /// <summary>
    /// A role left his scene: his actions and invitations go without a push, since every member's client ends the
    /// leaver's action when it hears of the leave.
    /// </summary>
    public void Leave(uint roleId)
    {
        lock (_gate)
        {
            foreach (var list in _running.Values)
            {
                list.RemoveAll(a => Involves(a, roleId));
            }

            _invitations.RemoveAll(i => i.Inviter == roleId || i.Invitee == roleId);
        }
    }

    /// <summary>Drops the invitations that ran out and tells each inviter there was no answer; how many.</summary>
    public int ExpireInvitations()
    {
        List<Invitation> gone;
        lock (_gate)
        {
            var now = _server.Time.GetUtcNow();
            gone = _invitations.FindAll(i => i.Expires < now);
            _invitations.RemoveAll(gone.Contains);
        }

        foreach (var invitation in gone)
        {
            Tell(Scene(invitation.Inviter), invitation.Inviter, NoAnswer);
        }

        return gone.Count;
    }

    /// <summary>
    /// Starts an action for the scene once the asker has paid the cards its row costs (nothing for a card without a
    /// cost, such as a vehicle); false, with nothing started, when his bag no longer holds them.
    /// </summary>
    private bool Start(SceneMembers scene, ExecuteActionInfo action, Item_t_animation_card? card)
    {
        if (card is not null && !_server.Items.TryTake(action.m_nRoleID, card.f_item, card.f_cost))
        {
            Log.Info($"Game server: role {action.m_nRoleID} no longer holds the {card.f_cost} of item {card.f_item} action card {card.f_id} costs");
            return false;
        }

        if (card?.f_anim_type != OnceCard)
        {
            lock (_gate)
            {
                if (!_running.TryGetValue(scene.Key, out var list))
                {
                    _running[scene.Key] = list = [];
                }

                list.Add(action);
                _invitations.RemoveAll(i => i.Invitee == action.m_nRoleID || (action.m_nTargetRoleID != 0 && i.Invitee == action.m_nTargetRoleID));
            }
        }

        Log.Info($"Game server: action card {action.m_nActionID} of role {action.m_nRoleID} with role {action.m_nTargetRoleID} starts in {scene.Key}");
        Broadcast(scene, new GameMsg_S2C_NotifyExecuteAction { m_action = Copy(action) });
        return true;
    }

    // A card is played only from one's own bag: at least one of its item, and as many as one use costs.
    private bool Holds(uint roleId, Item_t_animation_card? card) =>
        card is null || _server.Items.CountOf(roleId, card.f_item) >= Math.Max(1, (int)card.f_cost);

    // The scene a role stands in, with every member's session (none for a bot or the walker).
    private SceneMembers? Scene(uint roleId)
    {
        if (_server.Rooms.MembersOf(roleId) is { } room)
        {
            return new SceneMembers(RoomKey(room.RoomId), room.Members);
        }

        return _server.Capital.MembersOf(roleId) is { } capital ? new SceneMembers(CapitalKey(capital.RoomId), capital.Members) : null;
    }

    /// <summary>The card's row; without a card table every card is known and taken as lasting, for one or two.</summary>
    private Item_t_animation_card? Card(uint cardId, out bool known)
    {
        var cards = _server.Content.ActionCards;
        if (cards.Count == 0)
        {
            known = true;
            return null;
        }

        known = cards.TryGetValue(cardId, out var card);
        return card;
    }

    private static void Tell(SceneMembers? scene, uint roleId, uint code)
    {
        if (scene?.Members.GetValueOrDefault(roleId) is { } session)
        {
            session.Send(new GameMsg_S2C_ExecuteActionRes { m_nMsgCode = code });
        }
    }

    private bool Busy(uint roleId) => _running.Values.Any(list => list.Exists(a => Involves(a, roleId)));

    private static bool Involves(ExecuteActionInfo a, uint roleId) => a.m_nRoleID == roleId || a.m_nTargetRoleID == roleId;

    private static ExecuteActionInfo Copy(ExecuteActionInfo a) => new() { m_nRoleID = a.m_nRoleID, m_nTargetRoleID = a.m_nTargetRoleID, m_nActionID = a.m_nActionID };

    private static void Broadcast(SceneMembers scene, GameMsgBase msg)
    {
        foreach (var session in scene.Members.Values)
        {
            session?.Send(msg);
        }
    }

    private sealed record SceneMembers(string Key, IReadOnlyDictionary<uint, GameSession?> Members);

    private sealed record Invitation(uint Inviter, uint Invitee, uint CardId, string SceneKey, DateTimeOffset Expires);
}
