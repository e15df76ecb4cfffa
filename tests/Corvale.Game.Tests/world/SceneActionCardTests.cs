/*
 * Plays action cards in a loaded scene: sync events are fired into an event module, time is
 * stepped, and the state of the characters on both sides is read back. The constructor publishes
 * the event module and the card table, caches the clips and seats three members. All of this has
 * to stand before Capital enters a scene, since the scene builds its cards and places its players
 * from it. Capital also points the scene's two senders at lists, so a test can compare what the
 * scene asked to send. Announce starts an action and waits for it, and Frames lets its phases run
 * on.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

/// <summary>
/// Action cards in a scene: the announced action played on the two placed characters through its phases, the end,
/// a leaver in the middle, the replay of the room's running actions, and the checks before a card is asked for.
/// </summary>
public sealed class SceneActionCardTests : IDisposable
{
    private const uint Self = 1, Other = 2, Third = 3;
    /// <summary>
    /// Some card ids equal role ids (Carry and Third are both 3), so use the names when reading or
    /// adding an action.
    /// </summary>
    private const uint Carry = 3, Hug = 1, Hand = 2, Ride = 4, Alone = 7;

    private readonly CharacterFixture _f = new();
    private readonly SceneModule _module = new();
    private readonly EventModule _events = new();
    private readonly List<string> _tips = [];
    /// <summary>
    /// A target of 0 stands for no partner, as when a card for one player is used on oneself.
    /// </summary>
    private readonly List<(uint Card, uint Target)> _sent = [];
    private readonly List<Vector3> _reports = [];

    public SceneActionCardTests()
    {
        _events.Start();
        // Announce fires on this same instance, so it must be the published one before the scene
        // module starts; otherwise the fired events would reach no scene.
        AppInterface.EventModule = _events;
        _events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        // f_type sorts a row: 1 becomes an action card, 2 a vehicle card, and the 5 of row 6
        // neither. Of the two pair cards that get clips, Hand (f_anim_type 3) can walk and Carry
        // (2) only holds. Hug, Ride and Alone get no clips, and no test announces them.
        Config_t_animation_card.Instance = Config_t_animation_card.FromRows(
            new Item_t_animation_card { f_id = Hug, f_animation = "hug", f_type = 1, f_anim_type = 1, f_player_count = 2 },
            new Item_t_animation_card { f_id = Hand, f_animation = "hand", f_type = 1, f_anim_type = 3, f_player_count = 2, f_speed = 2 },
            new Item_t_animation_card { f_id = Carry, f_animation = "carry", f_type = 1, f_anim_type = 2, f_player_count = 2 },
            new Item_t_animation_card { f_id = Ride, f_animation = "ride", f_type = 2, f_item = 70, f_anim_type = 3, f_player_count = 2 },
            new Item_t_animation_card { f_id = 6, f_animation = "odd", f_type = 5, f_anim_type = 1, f_player_count = 1 },
            new Item_t_animation_card { f_id = Alone, f_animation = "bow", f_type = 1, f_anim_type = 2, f_player_count = 1 });
        foreach (var phase in (ReadOnlySpan<string>)["qishi", "daiji", "jieshu"])
        {
            // The clip ending in _01 is played by the asker, the one ending in _02 by the
            // receiver.
            _f.CacheClip("Boy/", $"carry_{phase}_bb_01", 1);
            _f.CacheClip("Boy/", $"carry_{phase}_bb_02", 1);
        }

        // Hand has a fourth phase, "zoulu", which plays while the pair walks. Carry has none
        // because it is not movable.
        foreach (var phase in (ReadOnlySpan<string>)["qishi", "daiji", "jieshu", "zoulu"])
        {
            _f.CacheClip("Boy/", $"hand_{phase}_bb_01", 1);
            _f.CacheClip("Boy/", $"hand_{phase}_bb_02", 1);
        }

        _module.Start();
        // The three start more than 4 m apart, so two of them on one spot can only be the work of
        // a card.
        _module.RoomMembers.Add(Member(Self, new Vector3(0, 0, 0)));
        _module.RoomMembers.Add(Member(Other, new Vector3(3, 0, 3)));
        _module.RoomMembers.Add(Member(Third, new Vector3(-3, 0, 3)));
        _module.SelfRoleID = Self;
    }

    public void Dispose()
    {
        _module.QuitScene();
        // The table is static: without the reset these rows would still be there for the next test
        // in the process.
        Config_t_animation_card.Instance = null;
        _f.Dispose();
    }

    private static RoomPlayerInfo Member(uint id, Vector3 at) => new()
    {
        m_nRoleID = id,
        m_listModelItems = [Hair, Coat, Pants, Shoes, Skin],
        m_position = new PlayerPosition { m_fPosX = at.X, m_fPosY = at.Y, m_fPosZ = at.Z },
    };

    private static ExecuteActionInfo Action(uint card, uint asker, uint target) => new() { m_nActionID = card, m_nRoleID = asker, m_nTargetRoleID = target };

    private SceneBase Capital(bool wait = false)
    {
        if (wait)
        {
            _module.EnterWaitScene("WaitRoom_01");
        }
        else
        {
            _module.EnterCapital();
        }

        var scene = _module.CurrentScene!;
        // The senders are swapped right after entry, before the loading is stepped, so requests
        // made while loading land in the lists too.
        scene.ReportPosition = (p, _) => _reports.Add(p);
        scene.SendExecuteAction = (card, target) => _sent.Add((card, target));
        _f.RunUntil(() => scene.IsLoadComplete);
        return scene;
    }

    /// <summary>
    /// Each pass is 0.02 s, so 60 passes are 1.2 s, which is enough for a begin or end phase to
    /// finish. LateUpdate runs after the step and so sees that frame's movement.
    /// </summary>
    private void Frames(SceneBase scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Update();
            _f.Step(1, 0.02f);
            scene.LateUpdate();
        }
    }

    /// <summary>
    /// Needs a role that is placed and has a current state; anything else throws and fails the
    /// test.
    /// </summary>
    private static PlayerStateType StateOf(SceneBase scene, uint role) => scene.GetPlayer(role)!.Player.StateCtrl!.CurrState!.State;

    /// <summary>
    /// Update delivers the fired event, but the action begins only once its clips are in, hence the
    /// wait. The wait looks at the asker alone, so the asker must be in the scene.
    /// </summary>
    private void Announce(SceneBase scene, ExecuteActionInfo action)
    {
        _events.Fire(this, SyncExecuteActionEventArgs.Create(action));
        _events.Update();
        _f.RunUntil(() => scene.GetPlayer(action.m_nRoleID)!.IsPlayingActionCard);
    }

    [Fact]
    public void The_scene_builds_one_card_per_action_and_vehicle_row_and_drops_them_when_left()
    {
        var scene = Capital();

        // The keys come in row order. Row 6 is in neither set, and FindCard answers null for it.
        Assert.Equal([Hug, Hand, Carry, Alone], scene.ActionCards.Keys);
        Assert.Equal([Ride], scene.VehicleCards.Keys);
        Assert.Null(scene.FindCard(6));

        _module.QuitScene();
        Assert.Empty(scene.ActionCards);
        Assert.Empty(scene.VehicleCards);
    }

    [Fact]
    public void An_announced_stay_card_begins_on_both_holds_locks_the_receiver_and_the_end_brings_both_back_to_idle()
    {
        var scene = Capital();
        var asker = scene.GetPlayer(Other)!;
        var receiver = scene.SelfPlayer!;

        // The local player is the receiver here, so the checks below cover being held by someone
        // else's action.
        Announce(scene, Action(Carry, Other, Self));

        Assert.Equal((PlayerStateType.AskerActionBegin, PlayerStateType.ReceiveActionBegin), (StateOf(scene, Other), StateOf(scene, Self)));
        Assert.Equal("carry_qishi_bb_01", asker.Player.CurrentAnimState?.Name);
        Assert.Equal("carry_qishi_bb_02", receiver.Player.CurrentAnimState?.Name);
        // The asker stands where the receiver stood; the clips place the two side by side.
        Assert.Equal(receiver.Player.EntityTransform!.Position, asker.Player.EntityTransform!.Position);
        Assert.Same(asker.Player, receiver.Player.ActionCardPartner);

        Frames(scene, 60);
        Assert.Equal((PlayerStateType.AskerActionIdle, PlayerStateType.ReceiveActionIdle), (StateOf(scene, Other), StateOf(scene, Self)));
        Assert.Equal("carry_daiji_bb_02", receiver.Player.CurrentAnimState?.Name);

        // A held card does not walk: neither the receiver nor the asker of a card that is not movable.
        Assert.False(receiver.MoveTo(new Vector3(5, 0, 5)));
        Assert.False(asker.MoveTo(new Vector3(5, 0, 5)));
        // Stopping a receiver who is not walking must not drop him out of the held state.
        receiver.StopMove();
        Assert.Equal(PlayerStateType.ReceiveActionIdle, StateOf(scene, Self));

        _events.Fire(this, SyncEndActionEventArgs.Create(Action(Carry, Other, Self)));
        // The end needs no wait, unlike the beginning: both sides are in their end phase as soon
        // as the event is delivered.
        _events.Update();
        Assert.Equal((PlayerStateType.AskerActionEnd, PlayerStateType.ReceiveActionEnd), (StateOf(scene, Other), StateOf(scene, Self)));
        Frames(scene, 60);
        Assert.Equal((PlayerStateType.Idle, PlayerStateType.Idle), (StateOf(scene, Other), StateOf(scene, Self)));
        Assert.False(asker.IsPlayingActionCard || receiver.IsPlayingActionCard);
        Assert.True(receiver.MoveTo(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void A_movable_pair_walks_where_its_asker_is_sent_the_receiver_carried_along_and_both_hold_again_on_arrival()
    {
        var scene = Capital();
        var asker = scene.SelfPlayer!;
        var receiver = scene.GetPlayer(Other)!;
        Announce(scene, Action(Hand, Self, Other));
        Frames(scene, 60);
        Assert.Equal((PlayerStateType.AskerActionIdle, PlayerStateType.ReceiveActionIdle), (StateOf(scene, Self), StateOf(scene, Other)));
        var ground = scene.StageRoot!.Find("Ground")!.GetComponent<Corvale.Engine.Physics.Collider>()!;
        // Starting the card put the asker on the receiver's spot, (3, 0, 3), so this target is 3 m
        // ahead of the pair.
        var target = new Vector3(3, 0, 6);

        scene.OnClickScene(new Corvale.Engine.Physics.RaycastHit(ground, target, Vector3.UnitY, 5));

        Assert.Equal([target], _reports);
        Assert.Equal((PlayerStateType.AskerActionMove, PlayerStateType.ReceiveActionMove), (StateOf(scene, Self), StateOf(scene, Other)));
        Assert.Equal("hand_zoulu_bb_02", receiver.Player.CurrentAnimState?.Name);
        Frames(scene, 40);
        // The card's speed of 2 m/s: 0.8 s of the 3 m, the receiver on the asker's spot.
        var walked = asker.Player.EntityTransform!.Position;
        // 40 frames of 0.02 s at 2 m/s give 1.6 m; the range leaves room for the start of the
        // walk.
        Assert.InRange(Vector3.Distance(new Vector3(3, 0, 3), walked), 1.2f, 1.9f);
        Assert.Equal(walked, receiver.Player.EntityTransform!.Position);
        // Together with the 40 before, this makes 2 s, while the 3 m need only 1.5 s, so the pair
        // has arrived and holds again.
        Frames(scene, 60);
        Assert.True(Vector3.Distance(target, asker.Player.EntityTransform!.Position) < 0.15f, $"at {asker.Player.EntityTransform!.Position}");
        Assert.Equal((PlayerStateType.AskerActionIdle, PlayerStateType.ReceiveActionIdle), (StateOf(scene, Self), StateOf(scene, Other)));
    }

    [Fact]
    public void A_ground_click_of_the_receiver_neither_walks_nor_reports()
    {
        var scene = Capital();
        Announce(scene, Action(Hand, Other, Self));
        var ground = scene.StageRoot!.Find("Ground")!.GetComponent<Corvale.Engine.Physics.Collider>()!;

        // Same card as in the walking test with the roles swapped: being the receiver is what
        // blocks the click. No frame runs afterwards, so the begin state must be untouched.
        scene.OnClickScene(new Corvale.Engine.Physics.RaycastHit(ground, new Vector3(1, 0, 1), Vector3.UnitY, 5));

        Assert.Empty(_reports);
        Assert.Equal(PlayerStateType.ReceiveActionBegin, StateOf(scene, Self));
    }

    [Fact]
    public void When_one_of_the_pair_leaves_mid_action_the_other_ends_his_side()
    {
        var scene = Capital();
        Announce(scene, Action(Carry, Other, Self));
        Frames(scene, 60);

        // The receiver goes into his end phase within this call, without an end event for the
        // action.
        scene.OnPlayerQuitScene(Other);

        Assert.Equal(PlayerStateType.ReceiveActionEnd, StateOf(scene, Self));
        Frames(scene, 60);
        Assert.Equal(PlayerStateType.Idle, StateOf(scene, Self));
        Assert.Null(scene.SelfPlayer!.Player.ActionCardPartner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_entered_while_actions_run_replays_them_all_and_ignores_unknown_cards_and_absent_askers(bool waitScene)
    {
        var room = new ClientRoomData(new RoomInfo { m_listPlayers = [.. _module.RoomMembers] });
        room.ActionList.Add(Action(Carry, Third, Other));
        // An unknown card whose asker is Self: skipping it must not keep Self from playing the
        // last entry of the list.
        room.ActionList.Add(Action(99, Self, 0));
        // Role 42 is not in the room. If this entry were played, Self would end up as a receiver
        // instead of an asker.
        room.ActionList.Add(Action(Carry, 42, Self));
        // The same card again before its clips have loaded: both pairs play it once they are in.
        room.ActionList.Add(Action(Carry, Self, 0));
        // The room data has to be set before the scene is entered, because the scene replays the
        // list as part of its loading.
        _module.RoomData = room;
        SceneWaitScene.SendReady = static () => { };

        var scene = Capital(waitScene);
        Assert.Equal(waitScene ? SceneType.Wait : SceneType.Main, scene.SceneParam.type);
        // The wait ends with whichever of the two plays first, yet the checks below want both, so
        // entries sharing a card must start together.
        _f.RunUntil(() => scene.GetPlayer(Third)!.IsPlayingActionCard || scene.SelfPlayer!.IsPlayingActionCard);

        Assert.Equal((PlayerStateType.AskerActionBegin, PlayerStateType.ReceiveActionBegin), (StateOf(scene, Third), StateOf(scene, Other)));
        Assert.Equal(PlayerStateType.AskerActionBegin, StateOf(scene, Self));
        Assert.Null(scene.SelfPlayer!.Player.ActionCardPartner);
    }

    [Fact]
    public void An_end_for_a_card_the_scene_does_not_have_touches_no_one()
    {
        var scene = Capital();
        Announce(scene, Action(Carry, Other, Self));

        // The roles match the running action and only the card differs, so the card id alone must
        // stop this end.
        scene.SyncEndAction(Action(99, Other, Self));

        Assert.Equal(PlayerStateType.AskerActionBegin, StateOf(scene, Other));
    }

    /// <summary>
    /// The last column is flat: [Carry, Other] is one request for card 3 on role 2, and an empty
    /// array means no request.
    /// </summary>
    public static TheoryData<string, uint, uint, bool, bool, string?, uint[]> UseCases => new()
    {
        // case, card, on, self busy, other busy, tip, sent (card, target)
        { "alone on oneself", Alone, Self, false, false, null, [Alone, 0] },
        { "two on another", Carry, Other, false, false, null, [Carry, Other] },
        { "a vehicle not worn, for another: put on, not asked for", Ride, Other, false, false, null, [] },
        { "a vehicle on oneself", Ride, Self, false, false, null, [] },
        { "one busy", Carry, Other, true, false, SceneBase.StopActionFirstKey, [] },
        { "both busy: the own tip", Carry, Third, true, true, SceneBase.StopActionFirstKey, [] },
        { "the other busy", Carry, Third, false, true, SceneBase.TargetBusyKey, [] },
        { "a role not in the scene passes", Carry, 42, false, false, null, [Carry, 42] },
    };

    [Theory]
    [MemberData(nameof(UseCases))]
    public void Using_a_card_is_refused_while_either_side_plays_one_otherwise_it_is_asked_for(string name, uint card, uint on, bool selfBusy, bool otherBusy, string? tip, uint[] sent)
    {
        var scene = Capital();
        if (selfBusy)
        {
            // This makes Other busy as well, as the receiver. In the "one busy" row both sides are
            // therefore playing, and the own tip still wins.
            Announce(scene, Action(Carry, Self, Other));
        }

        if (otherBusy)
        {
            // With target 0 Third plays alone, so no one else becomes busy through this.
            Announce(scene, Action(Carry, Third, 0));
        }

        _tips.Clear();
        // The tip has to arrive within this call, as the event module is not updated again before
        // the check.
        scene.JudgeUseCard(Config_t_animation_card.Instance!.GetConfig(card)!, on);

        Assert.True(tip is null ? _tips.Count == 0 : _tips.SequenceEqual([tip]), name);
        Assert.Equal(sent, _sent.SelectMany(s => new[] { s.Card, s.Target }));
    }
}
