/*
 * Checks how action cards name, collect and play their clips. The tests without a character build
 * a card from Row and read it directly: AnimName works from the two sexes, Name takes the pairing
 * itself, and four asset sets list the clips per role and sex. The tests with a character cache
 * clips in a fixture first, then start the card; it takes hold of the player only after its loads
 * have ended, and moves him through begin, idle and end back to plain idle. Tick stands in for the
 * owner that updates the character each frame.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

/// <summary>Action cards: the clip names of every pairing and phase, the sex sets and their folders, and a card played through.</summary>
public sealed class PlayerActionCardTests
{
    /// <summary>
    /// Builds a one-row card definition whose base name is "hug", which starts every expected clip
    /// name. Item and props are empty unless given, so such a card has nothing but clips to load.
    /// </summary>
    private static Item_t_animation_card Row(ActionCardAnimType anim, byte players, ActionCardType type = ActionCardType.Action, uint item = 0, string prop = "", string passive = "") =>
        new() { f_id = 9, f_animation = "hug", f_type = (byte)type, f_anim_type = (byte)anim, f_player_count = players, f_item = item, f_load_item = prop, f_load_item_passive = passive, f_speed = 1.5f };

    /// <summary>
    /// A name is built from base, phase, pairing and role number. The pairing puts the asker first
    /// even when the receiver is asked about: a boy receiver with a girl partner gives "gb" and
    /// "02".
    /// </summary>
    [Theory]
    [InlineData(ActionCardRole.Asker, SexType.Girl, SexType.Boy, "hug_qishi_gb_01")]
    [InlineData(ActionCardRole.Receiver, SexType.Boy, SexType.Girl, "hug_qishi_gb_02")]
    [InlineData(ActionCardRole.Asker, SexType.Boy, SexType.Boy, "hug_qishi_bb_01")]
    [InlineData(ActionCardRole.Receiver, SexType.Girl, SexType.Boy, "hug_qishi_bg_02")]
    // A character of sex Both counts as a girl.
    [InlineData(ActionCardRole.Asker, SexType.Both, SexType.Both, "hug_qishi_gg_01")]
    public void A_phase_clip_names_the_askers_sex_first(ActionCardRole role, SexType own, SexType partner, string clip) =>
        Assert.Equal(clip, new PlayerActionCard(Row(ActionCardAnimType.Stay, 2)).AnimName(ActionCardPhase.Begin, role, own, partner));

    [Fact]
    public void A_one_player_stay_card_of_a_girl_uses_the_single_names_from_the_girls_folder()
    {
        var card = new PlayerActionCard(Row(ActionCardAnimType.Stay, 1));

        // The partner is null because a one-player card has no pairing; the names therefore carry
        // neither pairing nor role number.
        Assert.Equal(["hug_qishi", "hug_daiji", "hug_jieshu"], new[] { ActionCardPhase.Begin, ActionCardPhase.Idle, ActionCardPhase.End }
            .Select(p => card.AnimName(p, ActionCardRole.Asker, SexType.Girl, null)));
        Assert.Equal(["hug_qishi", "hug_daiji", "hug_jieshu"], card.askerFemaleAnimAssets.Keys);
        // Both sexes use the same clip names here, so only the folder at the start of the path
        // tells the girl's clip from the boy's.
        Assert.All(card.askerFemaleAnimAssets.Values, i => Assert.StartsWith("Animation/Girl/", i.FullPath, StringComparison.Ordinal));
        Assert.All(card.askerMaleAnimAssets.Values, i => Assert.StartsWith("Animation/Boy/", i.FullPath, StringComparison.Ordinal));
        Assert.Empty(card.receiveMaleAnimAssets);
        Assert.Empty(card.receiveFemaleAnimAssets);
    }

    [Fact]
    public void The_sex_sets_hold_the_names_each_role_and_sex_needs()
    {
        var card = new PlayerActionCard(Row(ActionCardAnimType.Movable, 2));

        // A boy asker can meet a girl or a boy, and each pairing has begin, idle, move and end
        // clips: 2 * 4 = 8.
        Assert.Equal(8, card.askerMaleAnimAssets.Count);
        Assert.All(card.askerMaleAnimAssets.Keys, n => Assert.Matches("_(bg|bb)_01$", n));
        // The receiver is the second letter of the pairing, so a boy receiver needs "gb" and "bb",
        // while a girl receiver needs "bg" and "gg".
        Assert.All(card.receiveMaleAnimAssets.Keys, n => Assert.Matches("_(gb|bb)_02$", n));
        Assert.All(card.receiveFemaleAnimAssets.Keys, n => Assert.Matches("_(bg|gg)_02$", n));
        Assert.Contains("hug_zoulu_gb_01", card.askerFemaleAnimAssets.Keys);
    }

    [Fact]
    public void A_vehicle_that_cannot_act_walks_the_pair_with_the_idle_clips_and_has_no_begin_or_end()
    {
        // The card finds this row through its item id 70. The table is static, hence the finally
        // block that clears it even when an assertion fails.
        Config_t_equip.Instance = Config_t_equip.FromRows(new Item_t_equip { f_ItemID = 70, f_CanAction = false });
        try
        {
            var card = new PlayerActionCard(Row(ActionCardAnimType.Movable, 2, ActionCardType.Vehicle, 70));

            Assert.False(card.NeedUseMoveAnim);
            // The Move phase is asked for, yet the name holds "daiji", the idle word, instead of
            // "zoulu".
            Assert.Equal("hug_daiji_bg_01", card.AnimName(ActionCardPhase.Move, ActionCardRole.Asker, SexType.Boy, SexType.Girl));
            Assert.Null(card.Name(ActionCardRole.Asker, ActionCardPairing.B2G, ActionCardPhase.Begin));
            Assert.Null(card.Name(ActionCardRole.Asker, ActionCardPairing.B2G, ActionCardPhase.End));
        }
        finally
        {
            Config_t_equip.Instance = null;
        }
    }

    /// <summary>
    /// Once cards have no phase word, and their single clip is found under Begin. A null marks a
    /// place without a clip: the receiver of a one-player card, or either role of a one-player
    /// Movable card.
    /// </summary>
    [Theory]
    [InlineData(ActionCardAnimType.Once, 2, "hug_bg_01", "hug_gg_02")]
    [InlineData(ActionCardAnimType.Once, 1, "hug", null)]
    [InlineData(ActionCardAnimType.Movable, 1, null, null)]
    public void Once_cards_name_their_only_clip_and_a_movable_card_needs_two_players(ActionCardAnimType anim, byte players, string? boyAsker, string? girlReceiver)
    {
        var card = new PlayerActionCard(Row(anim, players));

        Assert.Equal(boyAsker, card.Name(ActionCardRole.Asker, ActionCardPairing.B2G, ActionCardPhase.Begin));
        Assert.Equal(girlReceiver, card.Name(ActionCardRole.Receiver, ActionCardPairing.G2G, ActionCardPhase.Begin));
    }

    [Fact]
    public void A_card_without_clips_or_props_calls_back_at_once_and_then_again_whenever_asked()
    {
        // Movable with one player yields no clip names and Row adds no props, so there is nothing
        // to wait for and the callback runs inside the LoadAnimation call.
        var card = new PlayerActionCard(Row(ActionCardAnimType.Movable, 1));
        var calls = 0;

        card.LoadAnimation(() => calls++);
        card.LoadAnimation(() => calls++);

        Assert.True(card.isAnimLoaded);
        Assert.Equal((2, 0), (calls, card.totalAnimClipCount));
    }

    [Fact]
    public void A_stay_card_begins_holds_ignores_a_walk_and_ends_back_in_idle()
    {
        using var f = new CharacterFixture();
        f.CacheClip("Boy/", "hug_qishi", 1);
        f.CacheClip("Boy/", "hug_daiji", 2);
        f.CacheClip("Boy/", "hug_jieshu", 1);
        var player = f.Loaded(Data());
        var card = new PlayerActionCard(Row(ActionCardAnimType.Stay, 1));

        // Only the boy's clips exist: the girl's three never load, and the card still plays once they have failed.
        player.PlayActionCard(card, null);
        // ActionCard stays null while the clips load, so its being set is the sign that the card
        // has started.
        f.RunUntil(() => player.ActionCard is not null);
        // Three phases for each of the two asker sexes make 6. Failed loads are counted as well;
        // otherwise the count would stop at 3 and the card would never start.
        Assert.Equal((6, 6), (card.totalAnimClipCount, card.loadAnimClipCount));
        Assert.True(player.ActionAsker);
        Assert.Equal(PlayerStateType.AskerActionBegin, player.StateCtrl!.CurrState!.State);
        Assert.Equal("hug_qishi", player.CurrentAnimState?.Name);

        // 50 frames of 0.02 s make one second, enough to get past the begin clip and into the held
        // idle.
        Tick(f, player, 50);
        Assert.Equal(PlayerStateType.AskerActionIdle, player.StateCtrl.CurrState!.State);
        Assert.Equal("hug_daiji", player.CurrentAnimState?.Name);
        // A free character changes state within the Move call itself, so the state can be checked
        // straight away without a tick.
        player.Move(new Vector3(0, 0, 3));
        Assert.Equal(PlayerStateType.AskerActionIdle, player.StateCtrl.CurrState!.State);

        player.EndActionCard();
        // Ending a stay card only switches to its end phase. The card and the asker flag stay set
        // until that clip has run, which the ticks below allow for.
        Assert.Equal(PlayerStateType.AskerActionEnd, player.StateCtrl.CurrState!.State);
        Tick(f, player, 50);
        Assert.Equal(PlayerStateType.Idle, player.StateCtrl.CurrState!.State);
        Assert.Null(player.ActionCard);
        Assert.False(player.ActionAsker);

        // Loaded once for the scene: a second start begins at once.
        player.PlayActionCard(card, null);
        // No polling is needed this time: the clips are already loaded, so the state changes
        // within the call.
        Assert.Equal(PlayerStateType.AskerActionBegin, player.StateCtrl.CurrState!.State);
        card.Destroy();
    }

    [Fact]
    public void Ending_a_once_card_during_its_begin_returns_to_idle_at_once_and_clears_the_card()
    {
        using var f = new CharacterFixture();
        // A one-player Once card asks for the bare base name, so this is the only clip to cache.
        f.CacheClip("Boy/", "hug", 2);
        var player = f.Loaded(Data());
        var card = new PlayerActionCard(Row(ActionCardAnimType.Once, 1));
        player.PlayActionCard(card, null);
        f.RunUntil(() => player.ActionCard is not null);
        Assert.Equal(PlayerStateType.AskerActionBegin, player.StateCtrl!.CurrState!.State);

        // A Once card has no end clip to play, so unlike a stay card it clears itself and reaches
        // idle within this call.
        player.EndActionCard();

        Assert.Equal(PlayerStateType.Idle, player.StateCtrl.CurrState!.State);
        Assert.Null(player.ActionCard);
    }

    /// <summary>
    /// Runs whole frames in the order update, loop step, late update. The fixture's loop does not
    /// update the character by itself, so without these calls its state would not move on.
    /// </summary>
    private static void Tick(CharacterFixture f, Player player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.Update();
            f.Step(1, 0.02f);
            player.LateUpdate();
        }
    }
}
