/*
 * Plays action cards through loopback clients against a game server that runs in the test process.
 * A card for two goes from the asker's request to an invitation, the target's answer and a start
 * pushed to the scene; a card for one starts at once. Tests check the messages and also look
 * straight into the server's services, so they usually read a reply first to know that the request
 * has been handled. The server, its database and a clock moved by hand live in one scope, and
 * xUnit creates a new instance of the class, hence a new scope, for each test case.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// Action cards on the loopback server: invitations, answers, the start and end for the whole scene, the scene's
/// record for those who come in, the sender and scene checks, the time-out, a leaver and the walker who accepts.
/// </summary>
public sealed class ActionServiceTests : IDisposable
{
    // The sample card table: 1 hug (once, two), 3 carry (stay, two), 5 a vehicle for one, 7 wave (once, alone).
    private const uint Hug = 1, Carry = 3, SoloRide = 5, Wave = 7;

    // The cards' items: a use of each costs one, and a new role holds three carry cards and no wave card.
    private const uint CarryItem = 40003, WaveItem = 40004;

    /// <summary>
    /// Owns the server, its database path and the clock. Time-outs and pacing are tested by
    /// advancing that clock instead of waiting.
    /// </summary>
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameServer Server => _scope.Server;

    /// <summary>
    /// How long a TryRead listens before silence counts as proof that no message was sent.
    /// Shortening it makes the negative checks weaker, not stricter, because a late message would
    /// go unnoticed.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    /// <summary>A player in the capital holding three of each card for two, as a new role does.</summary>
    private GameWireClient Player(string name, byte sex = 0)
    {
        var player = _scope.Player(name, sex);
        // The wave card is left out on purpose of these grants, so a test that plays Wave has to
        // grant it first.
        foreach (var item in new uint[] { 40001, 40002, CarryItem })
        {
            Holds(player, item, 3);
        }

        return player;
    }

    /// <summary>
    /// Creating a room also takes the host out of the capital, and some tests call this only for
    /// that effect. Waiting for the reply ensures that the move has happened before the test goes
    /// on.
    /// </summary>
    private static uint MakeRoom(GameWireClient host)
    {
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Room", m_nScene = 101, m_nMusicMode = 1 } });
        return host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
    }

    private static void Enter(GameWireClient guest, uint roomId) =>
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });

    /// <summary>
    /// Reduces an action to asker, target and card, so that tests can compare it with a plain
    /// tuple.
    /// </summary>
    private static (uint, uint, uint) Of(ExecuteActionInfo a) => (a.m_nRoleID, a.m_nTargetRoleID, a.m_nActionID);

    /// <summary>The asker invites, the other accepts: both and the onlooker see the start.</summary>
    private static void Accepted(GameWireClient asker, GameWireClient receiver, uint card, params GameWireClient[] onlookers)
    {
        // Asker and receiver must be in the same scene, both free, and the asker must hold the
        // card; otherwise the zero expected below does not come. That zero says only that the
        // invitation went out, not that the action started.
        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = card, m_nTargetRoleID = receiver.RoleId });
        Assert.Equal(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        var invite = receiver.Read<GameMsg_S2C_NotifyActionInvitee>();
        Assert.Equal((card, asker.RoleId), (invite.m_nActionID, invite.m_nInviter));
        receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = card, m_nInviter = asker.RoleId, m_bAccept = true });
        Assert.Equal(0u, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        // The start push is read from each client's stream here, so a later read of the same
        // message type cannot pick up this one by mistake.
        foreach (var c in onlookers.Prepend(receiver).Prepend(asker))
        {
            Assert.Equal((asker.RoleId, receiver.RoleId, card), Of(c.Read<GameMsg_S2C_NotifyExecuteAction>().m_action));
        }
    }

    /// <summary>
    /// Follows a card that stays, from its start through the scene's record to its end. The
    /// receiver sends the end here, which shows that the right to stop is not the asker's alone.
    /// </summary>
    [Fact]
    public void An_accepted_invitation_starts_for_the_scene_is_in_its_record_for_newcomers_and_either_player_ends_it()
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        var onlooker = Player("onlooker");

        Accepted(asker, receiver, Carry, onlooker);
        Assert.Equal([(asker.RoleId, receiver.RoleId, Carry)], Server.Actions.RunningIn(ActionService.CapitalKey(CapitalService.CapitalRoomId)).Select(Of));

        // One who comes back to the capital from a room finds the action in the capital's record.
        MakeRoom(onlooker);
        // Quitting a room leads back to the capital: the server confirms the quit and then sends
        // the capital's info in the same message type that a created room uses.
        onlooker.Send(new GameMsg_C2S_QuitRoom());
        onlooker.Read<GameMsg_S2C_QuitRoomSuc>();
        var capital = onlooker.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        Assert.Equal(CapitalService.CapitalRoomId, capital.m_nID);
        Assert.Equal([(asker.RoleId, receiver.RoleId, Carry)], capital.m_setActions.Select(Of));

        receiver.Send(new GameMsg_C2S_EndAction());
        foreach (var c in new[] { asker, receiver, onlooker })
        {
            Assert.Equal((asker.RoleId, receiver.RoleId, Carry), Of(c.Read<GameMsg_S2C_NotifyEndAction>().m_action));
        }

        Assert.Empty(Server.Actions.RunningIn(ActionService.CapitalKey(CapitalService.CapitalRoomId)));
        // The action has already ended, so a second end finds nothing running for the asker and
        // reports false.
        Assert.False(Server.Actions.End(asker.RoleId));
    }

    /// <summary>
    /// Hug is played once, so the start is pushed but nothing is entered in the running list. The
    /// receiver then asks the asker in turn, and the zero proves that neither of them still counts
    /// as busy.
    /// </summary>
    [Fact]
    public void A_once_card_is_announced_but_never_kept_so_both_are_free_again()
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);

        Accepted(asker, receiver, Hug);

        Assert.Empty(Server.Actions.RunningIn(ActionService.CapitalKey(CapitalService.CapitalRoomId)));
        Assert.Equal(0u, Server.Actions.Execute(receiver.RoleId, Hug, asker.RoleId));
    }

    /// <summary>
    /// The names steer the test below, which compares them as text to choose card, target and
    /// preparation. A name changed only here falls through to the plain carry request, which is not
    /// refused.
    /// </summary>
    public static TheoryData<string, uint> RefusedRequests => new()
    {
        { "unknown card", ActionService.NoSuchCard },
        { "oneself as target", ActionService.WrongPlayerCount },
        { "a card for two alone", ActionService.WrongPlayerCount },
        { "a card for one with another", ActionService.WrongPlayerCount },
        { "target in a room", ActionService.TargetAbsent },
        { "target busy", ActionService.TargetBusy },
        { "asker busy", ActionService.SelfBusy },
        { "card not held", ItemService.NotOwned },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public void Requests_the_rules_refuse_start_nothing_and_invite_nobody(string name, uint code)
    {
        var asker = Player("asker");
        var other = Player("other", 1);
        var third = Player("third");
        // The default arm is a valid carry request to the other player. The cases that use it are
        // refused because of the state prepared below, not because of what is sent.
        var (card, target) = name switch
        {
            "unknown card" => (99u, other.RoleId),
            "oneself as target" => (Carry, asker.RoleId),
            "a card for two alone" => (Carry, 0u),
            "a card for one with another" => (SoloRide, other.RoleId),
            _ => (Carry, other.RoleId),
        };
        if (name == "target in a room")
        {
            MakeRoom(other);
        }
        else if (name == "target busy")
        {
            // The third player is the partner here, so the target is busy while the asker remains
            // free. In the next case the roles turn round and the asker is the busy one.
            Accepted(third, other, Carry);
        }
        else if (name == "asker busy")
        {
            Accepted(third, asker, Carry);
        }
        else if (name == "card not held")
        {
            // Takes the three cards granted by Player, so the bag is empty when the request
            // arrives.
            Assert.True(Server.Items.TryTake(asker.RoleId, CarryItem, 3));
        }

        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = card, m_nTargetRoleID = target });

        Assert.Equal(code, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        Assert.Null(other.TryRead<GameMsg_S2C_NotifyActionInvitee>(Quiet));
        // The busy cases went through an invitation of their own. It was used up by the
        // acceptance, so zero is right for them too.
        Assert.Equal(0, Server.Actions.PendingInvitations);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("timed out")]
    public void A_refused_or_unanswered_invitation_is_told_to_the_asker_and_cannot_be_accepted_afterwards(string how)
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = receiver.RoleId });
        Assert.Equal(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        receiver.Read<GameMsg_S2C_NotifyActionInvitee>();

        if (how == "refused")
        {
            receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = asker.RoleId, m_bAccept = false });
            Assert.Equal(0u, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        }
        else
        {
            // With the clock untouched nothing may expire. One second past the invitation's life
            // the same call drops exactly one, which shows that it is age, not the call, that ends
            // an invitation.
            Assert.Equal(0, Server.Actions.ExpireInvitations());
            _scope.Clock.Advance(Server.Actions.InvitationLife + TimeSpan.FromSeconds(1));
            Assert.Equal(1, Server.Actions.ExpireInvitations());
        }

        // This is the second result for one request: the first, zero, confirmed the sending, and
        // this one carries the outcome.
        Assert.Equal(how == "refused" ? ActionService.Refused : ActionService.NoAnswer, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        // The late acceptance must find no invitation, whichever way it ended, and must not start
        // the action for the asker.
        receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = asker.RoleId, m_bAccept = true });
        Assert.Equal(ActionService.NotInvited, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        Assert.Null(asker.TryRead<GameMsg_S2C_NotifyExecuteAction>(Quiet));
    }

    /// <summary>
    /// The asker begins with three carry cards. An accepted invitation leaves 3 - 1 = 2, while a
    /// refused or expired one leaves 3.
    /// </summary>
    [Theory]
    [InlineData("accepted", 2)]
    [InlineData("refused", 3)]
    [InlineData("timed out", 3)]
    public void An_action_takes_its_cost_from_the_askers_bag_when_it_starts_and_an_invitation_alone_costs_nothing(string how, long askerKeeps)
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        if (how == "accepted")
        {
            Accepted(asker, receiver, Carry);
            var update = asker.Read<GameMsg_S2C_Item_Update>();
            // The update carries the new count, 2, and not the change of one. The "is var" pattern
            // always matches and only gives the single entry a name, so the default arm is not
            // reached.
            Assert.Equal((CarryItem, 2u), Assert.Single(update.m_setUpdate) is var held ? (held.m_nType, held.m_nCount) : default);
        }
        else
        {
            asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = receiver.RoleId });
            receiver.Read<GameMsg_S2C_NotifyActionInvitee>();
            if (how == "refused")
            {
                receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = asker.RoleId, m_bAccept = false });
            }
            else
            {
                _scope.Clock.Advance(Server.Actions.InvitationLife + TimeSpan.FromSeconds(1));
                Server.Actions.ExpireInvitations();
            }

            // The first result is the zero for the sent invitation and is skipped; the next one
            // tells of the refusal or the time-out and must not be zero.
            asker.Read<GameMsg_S2C_ExecuteActionRes>();
            Assert.NotEqual(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        }

        // What the database holds: the receiver never pays.
        Assert.Equal(askerKeeps, new ItemStore(new GameStore(_scope.DbPath)).Items(asker.RoleId).Where(i => i.ItemId == CarryItem).Sum(i => (long)i.Count));
        // Three is what the receiver was granted, so accepting someone else's card costs nothing.
        Assert.Equal(3, Server.Items.CountOf(receiver.RoleId, CarryItem));
    }

    /// <summary>
    /// With a single wave card the first play brings the count from 1 to 0 and the second is
    /// refused with NotOwned. No target is set, so its id stays 0, and the start push reaches the
    /// player before the result does.
    /// </summary>
    [Fact]
    public void A_card_played_alone_spends_the_last_one_and_then_is_refused()
    {
        var player = Player("player");
        Holds(player, WaveItem, 1);

        player.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Wave });
        Assert.Equal((player.RoleId, 0u, Wave), Of(player.Read<GameMsg_S2C_NotifyExecuteAction>().m_action));
        Assert.Equal(0u, player.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        Assert.Equal(0, Server.Items.CountOf(player.RoleId, WaveItem));

        player.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Wave });
        Assert.Equal(ItemService.NotOwned, player.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        Assert.Null(player.TryRead<GameMsg_S2C_NotifyExecuteAction>(Quiet));
    }

    /// <summary>
    /// Holding the card when inviting is not enough, because the bag is looked at again on
    /// acceptance. The three cards are taken in between, so the two sides get different answers:
    /// the receiver hears NotInvited and the asker NotOwned.
    /// </summary>
    [Fact]
    public void An_invitation_whose_asker_spent_his_cards_while_it_waited_starts_nothing_when_accepted()
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = receiver.RoleId });
        Assert.Equal(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        receiver.Read<GameMsg_S2C_NotifyActionInvitee>();
        Assert.True(Server.Items.TryTake(asker.RoleId, CarryItem, 3));

        receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = asker.RoleId, m_bAccept = true });

        Assert.Equal(ActionService.NotInvited, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        Assert.Equal(ItemService.NotOwned, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        Assert.Null(receiver.TryRead<GameMsg_S2C_NotifyExecuteAction>(Quiet));
        Assert.False(Server.Actions.IsInAction(asker.RoleId));
    }

    /// <summary>
    /// Grants the items through the store's transaction, so a test can stock a bag without playing
    /// for it.
    /// </summary>
    private void Holds(GameWireClient player, uint item, uint count) =>
        Server.Items.Store.Change(player.RoleId, 0, tx =>
        {
            tx.Grant(item, count, 0, false, 99);
            return true;
        }, static _ => true);

    /// <summary>
    /// The clock stands still through both loops. The first target accounts for one accepted
    /// invitation and 199 answered AlreadyInvited; of the six others four are accepted and two get
    /// TooOften. That makes five accepted in a burst, and moving the clock by two seconds makes
    /// room for one more.
    /// </summary>
    [Fact]
    public void Two_hundred_invitations_in_a_row_show_the_target_one_box_and_the_inviter_is_paced_across_targets()
    {
        var asker = Player("asker");
        var targets = Enumerable.Range(0, 7).Select(i => Player("target" + i, 1)).ToList();
        var codes = new List<uint>();
        for (int i = 0; i < 200; i++)
        {
            asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = targets[0].RoleId });
            codes.Add(asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        }

        Assert.Equal([0u, .. Enumerable.Repeat(ActionService.AlreadyInvited, 199)], codes);
        // One read takes the single invitation that got through, and the silence after it proves
        // that the 199 repeats were not shown to the target.
        targets[0].Read<GameMsg_S2C_NotifyActionInvitee>();
        Assert.Null(targets[0].TryRead<GameMsg_S2C_NotifyActionInvitee>(Quiet));

        // A few to other players at once, then one every two seconds.
        var others = targets.Skip(1).Select(t =>
        {
            asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = t.RoleId });
            return asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode;
        }).ToList();
        Assert.Equal([0u, 0u, 0u, 0u, Pacer.TooOften, Pacer.TooOften], others);
        _scope.Clock.Advance(TimeSpan.FromSeconds(2));
        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = targets[^1].RoleId });
        Assert.Equal(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
    }

    /// <summary>
    /// An answer must match the invitation in role, card and inviter. The three answers sent here
    /// each get one of these wrong, in that order.
    /// </summary>
    [Fact]
    public void Only_the_invited_role_can_accept_and_only_the_card_and_inviter_he_was_asked_with()
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        var forger = Player("forger");
        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = receiver.RoleId });
        receiver.Read<GameMsg_S2C_NotifyActionInvitee>();

        forger.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = asker.RoleId, m_bAccept = true });
        receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Hug, m_nInviter = asker.RoleId, m_bAccept = true });
        receiver.Send(new GameMsg_C2S_ActionInviteeResponse { m_nActionID = Carry, m_nInviter = forger.RoleId, m_bAccept = true });

        Assert.Equal(ActionService.NotInvited, forger.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        Assert.Equal(ActionService.NotInvited, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        Assert.Equal(ActionService.NotInvited, receiver.Read<GameMsg_S2C_ActionInviteeResponseRes>().m_nMsgCode);
        Assert.Null(asker.TryRead<GameMsg_S2C_NotifyExecuteAction>(Quiet));
        // The wrong answers must not use up the invitation either, so the real one is still
        // waiting.
        Assert.Equal(1, Server.Actions.PendingInvitations);
    }

    /// <summary>
    /// The receiver leaves the capital by making a room while the carry is running. For the
    /// onlooker the departure notice takes the place of the end push, and the asker must be free
    /// again although he never moved.
    /// </summary>
    [Fact]
    public void A_player_who_leaves_mid_action_takes_it_with_him_without_an_end_push()
    {
        var asker = Player("asker");
        var receiver = Player("receiver", 1);
        var onlooker = Player("onlooker");
        Accepted(asker, receiver, Carry, onlooker);

        MakeRoom(receiver);

        // Waiting for this notice means that the server has dealt with the departure before its
        // state is inspected.
        onlooker.Read<GameMsg_S2C_NotifyQuitePlayer>();
        Assert.Empty(Server.Actions.RunningIn(ActionService.CapitalKey(CapitalService.CapitalRoomId)));
        Assert.False(Server.Actions.IsInAction(asker.RoleId));
        Assert.Null(onlooker.TryRead<GameMsg_S2C_NotifyEndAction>(Quiet));
    }

    /// <summary>
    /// The walker is a role run by the server, so no client answers for it: the start push comes
    /// straight after the request, ahead of the zero result.
    /// </summary>
    [Fact]
    public void The_walker_accepts_at_once_and_stands_still_until_the_action_ends()
    {
        var asker = Player("asker");
        Server.Capital.StartWalker();

        asker.Send(new GameMsg_C2S_ExecuteAction { m_nActionID = Carry, m_nTargetRoleID = CapitalService.WalkerRoleId });

        Assert.Equal((asker.RoleId, CapitalService.WalkerRoleId, Carry), Of(asker.Read<GameMsg_S2C_NotifyExecuteAction>().m_action));
        Assert.Equal(0u, asker.Read<GameMsg_S2C_ExecuteActionRes>().m_nMsgCode);
        var at = Server.Capital.PositionOf(CapitalService.WalkerRoleId);
        // Steps are made by hand. A step during the action must leave the position equal, and the
        // same call after the end must change it.
        Server.Capital.StepWalker();
        Assert.Equal(at, Server.Capital.PositionOf(CapitalService.WalkerRoleId));

        asker.Send(new GameMsg_C2S_EndAction());
        // Reading the end push first ensures that the action is over on the server before the next
        // step is tried.
        asker.Read<GameMsg_S2C_NotifyEndAction>();
        Server.Capital.StepWalker();
        Assert.NotEqual(at, Server.Capital.PositionOf(CapitalService.WalkerRoleId));
    }

    /// <summary>
    /// Running actions are kept by scene. The latecomer enters after the start and so learns of the
    /// carry from the room info, while the capital's own list stays empty.
    /// </summary>
    [Fact]
    public void A_room_keeps_its_own_actions_and_one_who_enters_it_gets_them_with_the_room()
    {
        var host = Player("host");
        var guest = Player("guest", 1);
        var late = Player("late");
        var roomId = MakeRoom(host);
        Enter(guest, roomId);
        guest.Read<GameMsg_S2C_CreateRoomSuc>();

        Accepted(host, guest, Carry);
        Enter(late, roomId);

        Assert.Equal([(host.RoleId, guest.RoleId, Carry)], late.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_setActions.Select(Of));
        Assert.Empty(Server.Actions.RunningIn(ActionService.CapitalKey(CapitalService.CapitalRoomId)));
        // Everyone in the room hears the end, the capital does not.
        host.Send(new GameMsg_C2S_EndAction());
        // The latecomer took no part in the action and still receives its end, because the push
        // goes to those in the room.
        Assert.Equal(Carry, late.Read<GameMsg_S2C_NotifyEndAction>().m_action.m_nActionID);
    }
}
